/*
 * Plays an OrbSpriteChain on a headless host, where time moves only when the test steps frames,
 * and checks which parts are visible, which sounds were asked for and how often the end callback
 * ran. The nested Rig builds a standard chain, and its Play and Run start the effect and record
 * the visible parts frame by frame. The later tests change one condition each, such as a touch, a
 * restart, a disabled object, frozen time or developer mode. Frames last 0.1 s, so a frame count
 * divided by ten gives the time in seconds.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.Text;

namespace SkerryDash.Tests.Services;

/// <summary>
/// AudioSourcePool.Played and Time.timeScale are static, so these tests must not run beside others
/// that use them.
/// </summary>
[Collection("World")]
public class OrbSpriteChainTests
{
    /// <summary>
    /// A chain of three parts on frames of 0.1 s: "title" shown at 0.2 s, "car" at 0 s and hidden at 0.5 s,
    /// "late" at 1.5 s (after the end at 1.0 s); a start sound at 0.3 s. Skippable from 0.4 s.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = new() { FrameDuration = 0.1f };
        public OrbSpriteChain chain = null!;
        public GameObject title = null!, car = null!, late = null!;
        public TweenPosition slide = null!;
        public GameControl root = null!;
        /// <summary>
        /// Counts the calls of the callback given to Play; the tests use it to tell an end that
        /// calls back from a silent stop.
        /// </summary>
        public int ends;

        public Rig(bool dev = false)
        {
            host.Build(() =>
            {
                root = new GameObject("GameRoot").AddComponent<GameControl>();
                // Developer mode is set on the root while the scene is being built, before the
                // chain exists, because looping, self-start and the seconds counter depend on it.
                root.isDevMode = dev;
                title = Part("title");
                car = Part("car");
                late = Part("late");
                slide = title.AddComponent<TweenPosition>();
                slide.from = new Vector3(0, 700, 0);
                slide.to = new Vector3(0, 400, 0);
                // The tween starts switched off, so that only the chain can set it going.
                slide.enabled = false;
                chain = new GameObject("Intro").AddComponent<OrbSpriteChain>();
                chain.chainObjects = new[]
                {
                    new SpriteChainObject { animObject = title, thisAnimFireTime = 0.2f, Tweener = slide, useTweenOption = true, tweenOption = new TweenOption { duration = 0.5f, TweenReset = true } },
                    new SpriteChainObject { animObject = car, thisAnimFireTime = 0f, thisAnimDeactiveTime = 0.5f },
                    new SpriteChainObject { animObject = late, thisAnimFireTime = 1.5f },
                };
                chain.soundObjects = new[] { new SoundChainObject { soundFireTime = 0.3f, soundSfx = SfxEffect.start } };
                chain.animChainEndTime = 1.0f;
                chain.enableForcedEndTime = 0.4f;
            });
            // Played is static and may still hold sounds from an earlier test, so it is emptied
            // before the chain plays.
            AudioSourcePool.Played.Clear();
        }

        /// <summary>
        /// Parts begin hidden, so a part seen as active was shown by the chain.
        /// </summary>
        static GameObject Part(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            return go;
        }

        public void Play() => chain.AnimChainPlay(() => ends++);

        /// <summary>Which parts are shown, as "title car", after each of <paramref name="steps"/> frames.</summary>
        public List<string> Run(int steps)
        {
            // The state is read after the step, so entry 0 is the picture at 0.1 s. Names follow
            // the fixed order title, car, late, not the order of appearance.
            var seen = new List<string>();
            for (int i = 0; i < steps; i++)
            {
                host.Step();
                seen.Add(string.Join(" ", new[] { title, car, late }.Where(g => g.activeSelf).Select(g => g.name)));
            }
            return seen;
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void PartsAndSoundsComeAtTheirTimesAndTheEndHidesThePartsAndCallsBackOnce()
    {
        using var rig = new Rig();
        rig.Play();
        Assert.Equal(new Vector3(0, 700, 0), rig.title.transform.localPosition); // put at the tween's start first
        Assert.True(rig.chain.nowEvent);
        // 16 frames reach 1.6 s, past both the end at 1.0 s and the late part at 1.5 s.
        var seen = rig.Run(16);
        Assert.Equal(new[]
        {
            "car", "title car", "title car", "title car", "title",      // 0.1 .. 0.5 s: the car goes at 0.5 s
            "title", "title", "title", "title", "",                     // 1.0 s: the end hides every part
            "", "", "", "", "late", "late",                             // a step due after the end still runs
        }, seen);
        Assert.Equal(1, rig.ends);
        Assert.False(rig.chain.nowEvent);
        Assert.Equal(new[] { SfxEffect.start }, AudioSourcePool.Played);
        // The duration comes from the part's tweenOption, which the chain has written into the
        // tween. With a start at 0.2 s it is done at 0.7 s, before the end hides the title.
        Assert.Equal(0.5f, rig.slide.duration);
        Assert.Equal(new Vector3(0, 400, 0), rig.title.transform.localPosition); // the tween ran to its end
    }

    [Fact]
    public void TouchEndsTheEffectOnlyOnceItIsSkippable()
    {
        using var rig = new Rig();
        rig.Play();
        rig.Run(3);
        rig.chain.Touched(); // 0.3 s: too early
        Assert.Equal(0, rig.ends);
        Assert.True(rig.car.activeSelf);
        // The fourth frame reaches 0.4 s, the time from which a touch counts.
        rig.Run(1);
        Assert.True(rig.chain.canForcedEnd);
        rig.chain.Touched();
        Assert.Equal(1, rig.ends);
        Assert.False(rig.title.activeSelf || rig.car.activeSelf);
        Assert.False(rig.chain.canForcedEnd);
        // The first touch has already ended the effect and cleared canForcedEnd, so another one
        // must not call back again.
        rig.chain.Touched();
        rig.Run(20); // the scheduled end was cancelled: no second call
        Assert.Equal(1, rig.ends);
    }

    [Fact]
    public void PlayingAgainWhileRunningMovesTheEndToTheNewStart()
    {
        using var rig = new Rig();
        rig.Play();
        // 0.5 s is past the skip time of the first start, so canForcedEnd is already set and the
        // second Play has to clear it.
        rig.Run(5);
        rig.Play(); // at 0.5 s: the end of the first start must not cut this one short
        rig.Run(3);
        Assert.False(rig.chain.canForcedEnd); // 0.8 s: skippable again only 0.4 s after the new start
        rig.Run(6);
        Assert.Equal(0, rig.ends); // 1.4 s: the first start's end (1.0 s) did not come
        // This frame reaches 1.5 s, which is the new start at 0.5 s plus the end time of 1.0 s.
        rig.Run(1);
        Assert.Equal(1, rig.ends);
    }

    /// <summary>
    /// Zero and negative skip times both mean that the effect cannot be skipped; it then ends only
    /// on schedule.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutASkipTimeATouchNeverEndsTheEffect(float skipFrom)
    {
        using var rig = new Rig();
        rig.chain.enableForcedEndTime = skipFrom;
        rig.Play();
        // Nine frames stop at 0.9 s, one short of the scheduled end, with a touch tried after
        // each.
        for (int i = 0; i < 9; i++) { rig.Run(1); rig.chain.Touched(); }
        Assert.Equal(0, rig.ends);
        rig.Run(1);
        Assert.Equal(1, rig.ends);
    }

    [Fact]
    public void DisablingMidEffectHidesRewindsAndNeverCallsBack()
    {
        using var rig = new Rig();
        rig.Play();
        // At 0.4 s the tween has run 0.2 s of its 0.5 s, so the rewind below has something to
        // undo.
        rig.Run(4); // the title's tween is under way
        Assert.True(rig.slide.enabled);
        rig.chain.gameObject.SetActive(false);
        Assert.False(rig.title.activeSelf || rig.car.activeSelf);
        Assert.False(rig.slide.enabled);
        // Disabling puts the title back at the tween's start, whereas a normal end leaves it where
        // the tween finished.
        Assert.Equal(new Vector3(0, 700, 0), rig.title.transform.localPosition);
        // 30 frames go well past the end at 1.0 s and the late part at 1.5 s, so a step that was
        // still pending would show up here.
        rig.Run(30);
        Assert.Equal(0, rig.ends);
        Assert.False(rig.late.activeSelf); // pending steps went with it
        // The start sound was due at 0.3 s and may have played once before the chain was disabled;
        // Skip(1) lets that one pass and catches a repeat.
        Assert.Empty(AudioSourcePool.Played.Where(e => e == SfxEffect.start).Skip(1));
        // Switching the object on again does not resume the effect, and neither a touch nor a
        // direct end may reach the old callback.
        rig.chain.gameObject.SetActive(true);
        rig.chain.Touched();
        rig.chain.animChainEnd();
        Assert.Equal(0, rig.ends);
    }

    [Fact]
    public void ReverseOptionTogglesATweenAndADisabledChainTurnsItBack()
    {
        using var rig = new Rig();
        var part = rig.chain.chainObjects[0];
        part.tweenOption = new TweenOption { duration = 0.2f, reverse = true };
        // The tween is placed at its far end, so that running it in reverse has a way to go.
        rig.slide.tweenFactor = 1;
        rig.Play();
        rig.Run(2);
        Assert.Equal(TweenDirection.Reverse, rig.slide.direction);
        // At 0.5 s the reversed tween, started at 0.2 s and lasting 0.2 s, is over and the title
        // stands at the from position.
        rig.Run(3);
        Assert.Equal(new Vector3(0, 700, 0), rig.title.transform.localPosition);
        rig.chain.gameObject.SetActive(false);
        Assert.Equal(TweenDirection.Forward, rig.slide.direction);
        Assert.False(rig.slide.enabled);
    }

    [Fact]
    public void FrozenGameHoldsTheEffect()
    {
        using var rig = new Rig();
        rig.Play();
        Time.timeScale = 0;
        // Only the part due at once comes; the rest, the hiding and the end wait for the game to go on.
        Assert.All(rig.Run(30), s => Assert.Equal("car", s));
        Assert.Equal(0, rig.ends);
        // The first two frames after the freeze show the pictures of 0.1 s and 0.2 s, so the 30
        // frozen frames added nothing to the schedule.
        Time.timeScale = 1;
        Assert.Equal(new[] { "car", "title car" }, rig.Run(2));
    }

    /// <summary>
    /// The effect ends at 1.0 s and the test watches for 1.5 s. In a developer build the end starts
    /// the chain again without calling back, so the car appears twice; otherwise it appears once
    /// and the callback runs.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void LoopRestartsOnlyInDeveloperBuilds(bool dev, int passesOfTheCar)
    {
        using var rig = new Rig(dev);
        rig.chain.loop = true;
        rig.chain.enableForcedEndTime = 0;
        int carShown = 0;
        bool before = false;
        rig.Play();
        for (int i = 0; i < 15; i++)
        {
            rig.Run(1);
            // Counts changes from hidden to shown, not frames in which the car is visible.
            if (rig.car.activeSelf && !before) carShown++;
            before = rig.car.activeSelf;
        }
        Assert.Equal(passesOfTheCar, carShown);
        Assert.Equal(dev ? 0 : 1, rig.ends);
        Assert.Equal(dev, rig.chain.nowEvent);
    }

    [Fact]
    public void DeveloperCounterShowsSecondsOnceAndOtherBuildsHideTheLabel()
    {
        // The developer rig sits in its own block, so its host is disposed before the plain rig
        // builds a second one.
        using (var dev = new Rig(dev: true))
        {
            var label = Counter();
            label.gameObject.SetActive(false);
            dev.chain.ShowSecLabel = label;
            dev.chain.ShowSecLog = true;
            dev.Play();
            Assert.True(label.gameObject.activeSelf);
            dev.Run(4);
            Assert.Equal("0.5", label.text);
            Assert.Equal("0.5", label.label!.text);
            // Starting the counter clears the ShowSecLog request, so the second Play below finds
            // none, though it still sets currentSec back to 0.
            Assert.False(dev.chain.ShowSecLog);
            dev.Play(); // the counter starts once per component
            Assert.Equal(0, dev.chain.currentSec);
        }
        using var plain = new Rig(dev: false);
        var other = Counter();
        plain.chain.ShowSecLabel = other;
        plain.chain.ShowSecLog = true;
        plain.Play();
        // This label was active when made, so finding it inactive shows that Play hid it.
        Assert.False(other.gameObject.activeSelf);
        plain.Run(4);
        Assert.Equal("", other.label!.text);
    }

    static OrbLabel Counter()
    {
        // The UILabel goes on first, so it is already there when OrbLabel is added to the same
        // object.
        var go = new GameObject("Sec");
        go.AddComponent<UILabel>();
        return go.AddComponent<OrbLabel>();
    }

    [Fact]
    public void DeveloperBuildCanStartTheEffectByItself()
    {
        using var host = new HeadlessHost { FrameDuration = 0.1f };
        OrbSpriteChain chain = null!;
        var shown = new GameObject("p");
        host.Build(() =>
        {
            new GameObject("GameRoot").AddComponent<GameControl>().isDevMode = true;
            shown.SetActive(false);
            chain = new GameObject("c").AddComponent<OrbSpriteChain>();
            chain.testAnimPlayForDev = true;
            chain.chainObjects = new[] { new SpriteChainObject { animObject = shown } };
            // The end lies far beyond the single step below, so the effect is still running when
            // it is checked.
            chain.animChainEndTime = 5;
        });
        host.Step();
        Assert.True(chain.nowEvent && shown.activeSelf);
    }

    /// <summary>
    /// Broken chain data must neither stop the effect nor log an error: bad times and an empty
    /// animation give warnings, null entries are passed over, and the callback still comes once.
    /// </summary>
    [Fact]
    public void PartsWithoutAnObjectSpriteOrClipAndBadTimesPlayWithWarnings()
    {
        using var host = new HeadlessHost { FrameDuration = 0.1f };
        OrbSpriteChain chain = null!, bare = null!;
        SpriteAnimator empty = null!;
        int ends = 0, bareEnds = 0;
        host.Build(() =>
        {
            var pool = RunScreensPool();
            // A chain with nothing in it at all still ends and calls back.
            bare = new GameObject("bare").AddComponent<OrbSpriteChain>();
            bare.chainObjects = null!;
            bare.soundObjects = null!;
            bare.animChainEndTime = 0.2f;
            empty = new GameObject("emptyAnim").AddComponent<SpriteAnimator>();
            empty.anims = new[] { new SpriteAnimator.OrbAnimation { key = "none" } };
            chain = new GameObject("c").AddComponent<OrbSpriteChain>();
            chain.chainObjects = new[]
            {
                new SpriteChainObject(),                                                   // nothing at all
                new SpriteChainObject { spriteAnim = empty, animObjectActiveNone = true }, // an animation without frames
                new SpriteChainObject { thisAnimFireTime = float.NaN, thisAnimDeactiveTime = float.NaN },
                null!,
            };
            chain.soundObjects = new[] { new SoundChainObject { soundSfx = (SfxEffect)42 }, new SoundChainObject { soundFireTime = float.NaN, soundSfx = SfxEffect.popup } };
            chain.animChainEndTime = float.NaN;
        });
        chain.AnimChainPlay(() => ends++);
        bare.AnimChainPlay(() => bareEnds++);
        // Five frames make 0.5 s, enough for the bare chain's end at 0.2 s. The other chain has
        // NaN as its end time and must have ended by then as well.
        host.Step(5);
        Assert.Equal((1, 1), (ends, bareEnds));
        Assert.Contains(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("animChainEndTime NaN"));
        Assert.Contains(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("thisAnimFireTime NaN"));
        Assert.Contains(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("'none' has no frames"));
        // Played lists what was asked for, so it includes the effect number 42 although the pool
        // holds only one clip.
        Assert.Equal(new[] { (SfxEffect)42, SfxEffect.popup }, AudioSourcePool.Played);
        Assert.DoesNotContain(host.Log, l => l.Level == LogLevel.Error);

        static AudioSourcePool RunScreensPool()
        {
            var obj = new GameObject("Audio");
            var template = new GameObject("src", obj.transform);
            var src = template.AddComponent<AudioSource>();
            // The template source is inactive, so it serves only as the pool's audioObject and is
            // not itself a playing source.
            template.SetActive(false);
            var pool = obj.AddComponent<AudioSourcePool>();
            pool.audioObject = src;
            pool.BGMSource = new GameObject("bgm", obj.transform).AddComponent<AudioSource>();
            pool.SfxEffectClips = new[] { new AudioClip("p", 0.1f) };
            return pool;
        }
    }
}
