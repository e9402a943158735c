/*
 * Drives a SpriteAnimator through a headless host and compares the pictures shown, the callbacks
 * fired and the warnings logged with fixed expectations. A test builds a Rig from animations made
 * by A, starts one with SetAnim, which draws the first picture at once, and then steps the host to
 * let time pass. Since the rig's step equals the default frame duration, an expected list reads as
 * one picture per step. The tests cover the end of a pass, hand-over, callbacks that restart or
 * stop the animator, speed, key frames, pausing, swapped pictures, allocation and unusable scene
 * data.
 */
using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Tests.Services;

/// <summary>
/// Tests here set static state such as Time.timeScale, and xUnit does not run tests of one
/// collection in parallel.
/// </summary>
[Collection("World")]
public class SpriteAnimatorTests
{
    /// <summary>
    /// SetAnim and SetAnimEndAction find an animation by the enum member's name, so the members
    /// must be spelled exactly like the animation keys.
    /// </summary>
    enum Anim { idle, puff }

    static Sprite[] Frames(string prefix, int n) => Enumerable.Range(0, n).Select(i => new Sprite(prefix + i, 8, 8)).ToArray();

    /// <summary>
    /// An animator on a sprite renderer (or a UI sprite) with frames of 0.1 s, stepped one frame of 0.1 s at a
    /// time, so every step shows the next picture. "shown" lists the picture on screen after each step.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = new() { FrameDuration = 0.1f };
        public SpriteAnimator anim = null!;
        public SpriteRenderer? renderer;
        public UISprite? widget;
        public readonly List<string> events = new();

        /// <summary>
        /// The order matters: the drawing target is added before the animator, and setup runs
        /// before AddComponent, so the settings are in place when the component is enabled. It also
        /// runs after the initializer, which lets it override useKit.
        /// </summary>
        public Rig(bool ui = false, Action<SpriteAnimator>? setup = null, params SpriteAnimator.OrbAnimation[] anims)
        {
            host.Build(() =>
            {
                var go = new GameObject("Puff");
                if (ui) widget = go.AddComponent<UISprite>(); else renderer = go.AddComponent<SpriteRenderer>();
                anim = new SpriteAnimator { anims = anims, useKit = ui };
                setup?.Invoke(anim);
                go.AddComponent(anim);
            });
        }

        /// <summary>
        /// Gives "-" while the target has no sprite.
        /// </summary>
        public string Picture => (renderer != null ? renderer.sprite : widget!.sprite)?.name ?? "-";

        public List<string> Run(int steps)
        {
            var shown = new List<string>();
            for (int i = 0; i < steps; i++) { host.Step(); shown.Add(Picture); }
            return shown;
        }

        /// <summary>
        /// The frame callback reads Picture when it fires, so an entry such as "frame puff0" also
        /// proves that the picture was already drawn by then.
        /// </summary>
        public SpriteAnimator.OrbAnimation Logged(SpriteAnimator.OrbAnimation a)
        {
            a.animEndEvent = () => events.Add("end " + a.key);
            a.AnimAndVireoEvent = new SceneEvent();
            a.AnimAndVireoEvent.AddListener(() => events.Add("scene end " + a.key));
            a.EveryFrameVireoEvent = new SceneEvent();
            a.EveryFrameVireoEvent.AddListener(() => events.Add("frame " + Picture));
            return a;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Names the pictures after the key, so A("puff", 3) has puff0, puff1 and puff2. An empty
    /// keyframe array means the pictures simply follow one another.
    /// </summary>
    static SpriteAnimator.OrbAnimation A(string key, int frames, bool loop = false, string next = "", float rate = 0.1f, int[]? keyframe = null) =>
        new() { key = key, sprites = Frames(key, frames), loop = loop, nextAnimKey = next, frameRate = rate, keyframe = keyframe ?? Array.Empty<int>() };

    [Fact]
    public void PassShowsEachFrameThenEndsOneIntervalAfterTheLastAndHandsOver()
    {
        var rig = new Rig();
        using var _ = rig;
        var puff = rig.Logged(A("puff", 3, next: "smoke"));
        var smoke = rig.Logged(A("smoke", 2, loop: true));
        rig.anim.anims = new[] { puff, smoke };
        rig.anim.SetAnim(Anim.puff);
        Assert.Equal("puff0", rig.Picture);
        // puff0 is up before the first step. Steps 1 and 2 show puff1 and puff2, and step 3 ends
        // the pass and draws smoke0 within the same step, so the hand-over costs no extra
        // interval.
        Assert.Equal(new[] { "puff1", "puff2", "smoke0", "smoke1", "smoke0", "smoke1" }, rig.Run(6));
        Assert.Equal(new[]
        {
            "frame puff0", "frame puff1", "frame puff2", "end puff", "scene end puff",
            "frame smoke0", "frame smoke1", "end smoke", "scene end smoke", "frame smoke0", "frame smoke1",
        }, rig.events);
        // Both values now come from smoke: the hand-over replaces the loop flag and the next key,
        // or puff would be announced as leading to smoke again.
        Assert.True(rig.anim.loop);
        Assert.Equal("", rig.anim.nextAnimKey);
    }

    /// <summary>
    /// In the first case step 1 shows a1, and step 2 ends the pass, where the callback starts b and
    /// b0 appears in that same step. The animation chosen by the callback wins over the hand-over
    /// to c. In the last case c's first frame event starts b before the step is over, so c0 is
    /// never seen between steps.
    /// </summary>
    [Theory]
    [InlineData("end starts another", new[] { "a1", "b0", "b1", "b0", "b1" })]
    [InlineData("end stops", new[] { "a1", "a1", "a1", "a1", "a1" })]
    [InlineData("loop's end starts it again", new[] { "b1", "b0", "b1", "b0", "b1" })]
    [InlineData("hand-over's first frame starts another", new[] { "a1", "b0", "b1", "b0", "b1" })]
    public void CallbackFromInsideThePassStartsOrStopsAnAnimation(string callback, string[] shown)
    {
        var rig = new Rig(anims: new[] { A("a", 2, next: "c"), A("b", 2, loop: true), A("c", 2, loop: true) });
        using var _ = rig;
        var (a, b, c) = (rig.anim.anims[0], rig.anim.anims[1], rig.anim.anims[2]);
        int bEnds = 0;
        b.animEndEvent = () => bEnds++;
        string start = "a";
        switch (callback)
        {
            case "end starts another": a.animEndEvent = () => rig.anim.SetAnim("b"); break;
            case "end stops": a.animEndEvent = rig.anim.stopAnim; break;
            case "loop's end starts it again":
                start = "b";
                b.AnimAndVireoEvent = new SceneEvent();
                b.AnimAndVireoEvent.AddListener(() => rig.anim.SetAnim("b"));
                break;
            case "hand-over's first frame starts another":
                c.EveryFrameVireoEvent = new SceneEvent();
                c.EveryFrameVireoEvent.AddListener(() => rig.anim.SetAnim("b"));
                break;
        }
        rig.anim.SetAnim(start);
        Assert.Equal(shown, rig.Run(shown.Length));
        if (callback == "end stops")
        {
            Assert.Null(rig.anim.animFrame);
            // Stopping from the end callback leaves the counter at 2, one past the last index of
            // the two pictures. A pass that ends by itself rests on the last index instead.
            Assert.Equal(2, rig.anim.currentFrame);
            return;
        }
        // One routine goes on with the animation started: it plays every picture once per frame duration.
        Assert.NotNull(rig.anim.animFrame);
        Assert.Equal("b", rig.anim.sprites[0].name[..1]);
        // Two steps are exactly one pass of b's two pictures, so one more end is due. A leftover
        // second routine would advance the pictures faster and raise the count further.
        int endsBefore = bEnds;
        Assert.Equal(shown[^2..], rig.Run(2));
        Assert.Equal(endsBefore + 1, bEnds);
    }

    [Fact]
    public void PreparedAnimatorStartsLoopsAndHandsOverWithoutAllocating()
    {
        // Frames of different durations: the hand-over changes the wait.
        var rig = new Rig(anims: new[] { A("puff", 3, next: "smoke"), A("smoke", 2, loop: true, rate: 0.2f) });
        using var _ = rig;
        rig.anim.PrepareToPlay();
        rig.host.Step(2);

        // At 0.1 s a step, three steps take puff to smoke0, and eight steps cover four smoke
        // pictures of 0.2 s. The closing six steps carry the resumed puff past its end, which is
        // why smoke is on screen afterwards.
        void Play()
        {
            rig.anim.SetAnim("puff");
            rig.host.Step(3); // the pass, then its end hands over to smoke
            rig.host.Step(8); // smoke loops twice
            rig.anim.SetAnim("puff"); // started again from outside, mid-pass
            rig.host.Step(1);
            rig.anim.stopAnim();
            rig.anim.playAnim();
            rig.host.Step(6);
        }

        // Prepared but never played (the crash's puff at the first game over), then warm.
        for (int round = 0; round < 2; round++)
        {
            // The counter covers the current thread only, and it is read again before the
            // assertions so that their own allocations stay out of the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            Assert.True(rig.anim.loop);
            Assert.NotNull(rig.anim.animFrame);
            Assert.StartsWith("smoke", rig.Picture);
        }
    }

    [Fact]
    public void PassWithoutHandOverRestsOnItsLastPicture()
    {
        var rig = new Rig(anims: A("puff", 3));
        using var _ = rig;
        rig.anim.SetAnim("puff");
        Assert.Equal(new[] { "puff1", "puff2", "puff2", "puff2" }, rig.Run(4));
        // With no next key the routine ends, while the counter stays on index 2, the last of three
        // pictures.
        Assert.Null(rig.anim.animFrame);
        Assert.Equal(2, rig.anim.currentFrame);
        Assert.True(rig.anim.gameObject.activeSelf);
    }

    [Fact]
    public void KeyframesChangeThePictureOnlyOnTheirFrames()
    {
        // The numbers serve both as times and as picture indexes: k3 appears three frame durations
        // after the start, and stays until k5 at five. The pass ends one duration after the last
        // key, at six, not after three pictures.
        var rig = new Rig(anims: A("k", 6, keyframe: new[] { 0, 3, 5 }));
        using var _ = rig;
        var ends = 0;
        rig.anim.anims[0].animEndEvent = () => ends++;
        rig.anim.SetAnim("k");
        Assert.Equal("k0", rig.Picture);
        Assert.Equal(new[] { "k0", "k0", "k3", "k3", "k5" }, rig.Run(5));
        Assert.Equal(0, ends);
        rig.Run(1); // six frame durations after the start
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// The base duration of 0.1 s is divided by the speed: 0.1 / 2 gives 0.05 and 0.1 / 0.5 gives
    /// 0.2. Zero and negative speeds leave 0.1 as it is.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.05f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(1f, 0.1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(-3f, 0.1f)]
    public void SpeedDividesTheFrameDurationUnlessItIsNotPositive(float speed, float expected)
    {
        var rig = new Rig(anims: A("a", 20, loop: true));
        using var _ = rig;
        rig.anim.AnimationSpeed = speed;
        Assert.Equal(expected, rig.anim.frameRate, 5);
        // Steps of 0.05 s match the shortest duration tested, so no picture is skipped. After 0.4
        // s the expected pictures are a8, a2 and a4, all below 20, so the loop never wraps and
        // hides an error.
        rig.host.FrameDuration = 0.05f;
        rig.anim.SetAnim("a");
        rig.host.Step(8); // 0.4 s
        Assert.Equal("a" + (int)MathF.Round(0.4f / expected), rig.Picture);
    }

    [Fact]
    public void HiddenObjectIgnoresSetAnimAndAnUnknownKeyPlaysTheFirst()
    {
        var rig = new Rig(anims: new[] { A("idle", 2, loop: true), A("puff", 3) });
        using var _ = rig;
        rig.anim.gameObject.SetActive(false);
        rig.anim.SetAnim("puff");
        // The working pictures are filled by SetAnim, so an empty list shows that the call
        // returned before selecting anything.
        Assert.Empty(rig.anim.sprites); // not even selected
        rig.anim.gameObject.SetActive(true);
        rig.anim.SetAnim("nothing-by-this-name");
        Assert.Equal("idle0", rig.Picture);
        // Only idle loops, so the flag confirms the fallback took over the first animation's
        // settings as well as its picture. An empty key falls back the same way.
        Assert.True(rig.anim.loop);
        rig.anim.SetAnim("");
        Assert.Equal(new[] { "idle1", "idle0" }, rig.Run(2));
    }

    [Fact]
    public void WidgetTargetIsDrawnWithoutFrameEvents()
    {
        var rig = new Rig(ui: true);
        using var _ = rig;
        var a = rig.Logged(A("gull", 2, loop: true));
        rig.anim.anims = new[] { a };
        rig.anim.SetAnim("gull");
        Assert.Equal(new[] { "gull1", "gull0" }, rig.Run(2));
        // Logged subscribed to the frame event too, yet with a widget only the two end callbacks
        // arrive.
        Assert.Equal(new[] { "end gull", "scene end gull" }, rig.events);
    }

    [Fact]
    public void MissingTargetKindFallsBackToTheOther()
    {
        // Set to draw through the kit but the object only has a renderer, and the other way round.
        var onRenderer = new Rig(ui: false, setup: a => a.useKit = true, anims: A("a", 2));
        using (onRenderer)
        {
            // The flag is already corrected once the object is built, before an animation is
            // started.
            Assert.False(onRenderer.anim.useKit);
            onRenderer.anim.SetAnim("a");
            Assert.Equal("a0", onRenderer.Picture);
        }
        var onWidget = new Rig(ui: true, setup: a => a.useKit = false, anims: A("b", 2));
        using (onWidget)
        {
            Assert.True(onWidget.anim.useKit);
            onWidget.anim.SetAnim("b");
            Assert.Equal("b0", onWidget.Picture);
        }
    }

    [Fact]
    public void HidingAtTheEndKeepsTheHandOverFromStarting()
    {
        var rig = new Rig(setup: a => a.deactiveOnAnimEnd = true, anims: new[] { A("puff", 2, next: "smoke"), A("smoke", 2, loop: true) });
        using var _ = rig;
        rig.anim.SetAnim("puff");
        // Step 1 shows puff1 and step 2 ends the pass and hides the object. The third step would
        // reveal a smoke picture if the hand-over had still started.
        rig.Run(3);
        Assert.False(rig.anim.gameObject.activeSelf);
        Assert.Equal("puff1", rig.Picture);
        Assert.Equal(1, rig.anim.currentFrame);
    }

    [Fact]
    public void StartsOnEnableStallsWhileFrozenAndResumesWhereItStopped()
    {
        var rig = new Rig(setup: a => { a.animationStartOnEnabled = true; a.defaultAnimKey = "run"; }, anims: new[] { A("idle", 1), A("run", 8, loop: true) });
        using var _ = rig;
        Assert.Equal("run0", rig.Picture);
        // The host keeps stepping, but the animator waits in scaled time, so no interval elapses
        // while the scale is 0.
        Time.timeScale = 0;
        Assert.Equal(new[] { "run0", "run0" }, rig.Run(2));
        Time.timeScale = 1;
        Assert.Equal(new[] { "run1", "run2" }, rig.Run(2));
        rig.anim.stopAnim();
        Assert.Equal(new[] { "run2", "run2" }, rig.Run(2));
        rig.anim.playAnim();
        rig.anim.playAnim(); // a second play must not add a second routine
        // Stopped on run2, the animator shows run4 after the first step. Two routines would move
        // on by more than one picture per step.
        Assert.Equal(new[] { "run4", "run5" }, rig.Run(2));
        rig.anim.gameObject.SetActive(false);
        rig.anim.gameObject.SetActive(true); // enabled again: the default animation starts over
        Assert.Equal("run0", rig.Picture);
    }

    [Fact]
    public void PicturesSwappedAtRunTime()
    {
        var rig = new Rig(setup: a => a.defaultAnimKey = "idle", anims: new[] { A("idle", 2, loop: true), A("puff", 2) });
        using var _ = rig;
        var fresh = Frames("new", 3);
        // Null key frames leave the animation with an empty array, so its three new pictures play
        // in sequence.
        rig.anim.setSpriteAnim("idle", fresh, null);
        Assert.NotSame(fresh, rig.anim.anims[0].sprites);
        Assert.Equal(fresh, rig.anim.anims[0].sprites);
        Assert.Equal(fresh, rig.anim.sprites); // the default animation's working pictures follow
        Assert.Empty(rig.anim.anims[0].keyframe);

        var other = Frames("o", 4);
        int ends = 0;
        rig.anim.setSpriteAnim("puff", other, new[] { 1, 3 }, 0.2f, () => ends++);
        Assert.Same(other, rig.anim.anims[1].sprites);
        Assert.Equal((0.2f, 3), (rig.anim.anims[1].frameRate, rig.anim.anims[1].keyframe[^1]));
        Assert.Equal(fresh, rig.anim.sprites); // not the default: the working copy stays

        // No animation has this key, and the call must pass without an exception or a change to
        // the others.
        rig.anim.setSpriteAnim("ghost", other, new[] { 0 }, 1, null);
        rig.anim.SetDefalutsKeyFrame("idle");
        Assert.Equal(new[] { 0, 1, 2 }, rig.anim.anims[0].keyframe);
        rig.anim.SetAnimEndAction(Anim.idle, () => ends += 10);
        rig.anim.SetAnim("puff");
        // The last key is 3, so the pass takes four intervals of 0.2 s, which is eight steps of
        // 0.1 s. Seven steps must therefore not end it.
        rig.host.Step(7); // four frames of 0.2 s
        Assert.Equal(0, ends);
        rig.host.Step(1);
        Assert.Equal(1, ends);
        rig.anim.SetAnim("idle");
        // idle now has three pictures of 0.1 s, so its first pass ends on the third step and adds
        // 10 to the 1 from puff.
        rig.host.Step(3);
        Assert.Equal(11, ends);
    }

    [Fact]
    public void CopyOfAnAnimatedObjectHasAnimationsOfItsOwn()
    {
        var rig = new Rig(anims: A("a", 2));
        using var _ = rig;
        var copy = GameObject.Instantiate(rig.anim.gameObject).GetComponent<SpriteAnimator>()!;
        // If the copy shared its animation objects with the source, this swap would change the
        // source's pictures as well.
        copy.setSpriteAnim("a", Frames("c", 2), null);
        Assert.Equal("a0", rig.anim.anims[0].sprites[0].name);
        Assert.Equal("c0", copy.anims[0].sprites[0].name);
    }

    [Fact]
    public void AnimationWithoutFramesWarnsEndsItsPassAndDoesNotSpin()
    {
        var rig = new Rig(anims: A("empty", 0, loop: true));
        using var _ = rig;
        int ends = 0;
        rig.anim.anims[0].animEndEvent = () => ends++;
        // No pictures, no duration and a loop together would repeat without time ever passing. The
        // pass has to end once and not start again, however many steps follow.
        rig.anim.anims[0].frameRate = 0;
        rig.anim.SetAnim("empty");
        rig.host.Step(50);
        Assert.Equal(1, ends);
        Assert.True(rig.anim.gameObject.activeSelf);
        Assert.Single(rig.host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("'empty' has no frames"));
        rig.anim.SetAnim("empty"); // warned once per animation
        Assert.Single(rig.host.Log, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// NaN needs a case of its own because it compares false with everything, so a plain test for
    /// negative values would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void UnusableFrameDurationWarnsAndPlaysAtTheDefault(float rate)
    {
        var rig = new Rig(anims: A("a", 4, loop: true, rate: rate));
        using var _ = rig;
        rig.anim.SetAnim("a");
        Assert.Equal(new[] { "a1", "a2", "a3", "a0" }, rig.Run(4));
        Assert.Single(rig.host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("frame duration"));
    }

    [Fact]
    public void BadSceneContentWarnsInsteadOfFailing()
    {
        // A key frame past the pictures, then an animator with no animations and an object with nothing to draw on.
        var rig = new Rig(anims: A("k", 2, keyframe: new[] { 0, 4 }));
        using (rig)
        {
            rig.anim.SetAnim("k");
            // Key 4 falls due on the fourth step, within the six run here. There is no such
            // picture among the two, so k0 stays up.
            rig.Run(6);
            Assert.Equal("k0", rig.Picture);
            Assert.Contains(rig.host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("keyframe 4"));
        }
        using var host = new HeadlessHost();
        SpriteAnimator none = null!, bare = null!;
        host.Build(() =>
        {
            none = new GameObject("none").AddComponent<SpriteAnimator>();
            bare = new GameObject("bare").AddComponent<SpriteAnimator>();
            bare.anims = new[] { A("x", 2, loop: true) };
        });
        none.SetAnim("x");
        bare.SetAnim("x");
        host.Step(30);
        Assert.Null(none.animFrame);
        Assert.Contains(host.Log, l => l.Text.Contains("none: no animations"));
        // The looping animation goes on for 30 steps, and the missing target must still be
        // reported a single time.
        Assert.Single(host.Log, l => l.Text.Contains("bare: no sprite renderer or sprite widget"));
    }
}
