/*
 * Runs the real game scene on a headless host and checks the timed effects by the state they leave
 * after a given number of frames or seconds. The nested Scene class wraps a TestGame and gives the
 * tests short names for the objects they watch. The intro tests meet in AssertStartScreenComplete,
 * so playing to the end and skipping are held to the same result. Time moves when the host is
 * stepped, so the order of input, step and assert decides which frame a test sees.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.Services;

namespace SkerryDash.Tests.Scenes;

/// <summary>The timed effects in the real game scene: the start-up intro, the crash puff, the gulls and the developer run clock.</summary>
[Collection("World")]
public class ServiceEffectsTests
{
    /// <summary>
    /// Owns one TestGame, built with a fixed seed so that runs repeat, and ends it on Dispose. The
    /// properties read through Refs on each access, so they show the state of the current frame.
    /// </summary>
    sealed class Scene : IDisposable
    {
        readonly TestGame _game;
        public HeadlessHost Host => _game.Host;
        public GameSceneRefs Refs => _game.Refs;

        public Scene(bool intro = false, bool dev = false) => _game = new TestGame(new() { Seed = 3, Intro = intro, Dev = dev });

        /// <summary>
        /// Null when the scene was built without the intro, so this and AssertStartScreenComplete
        /// are for scenes made with intro: true.
        /// </summary>
        public StartUpIntro Intro => Refs.Effects.Intro!;
        public GameObject Title => Refs.Car.GameViewObject[0];
        public UILabel Subtitle => Refs.Car.GameViewObject[1].GetComponent<UILabel>()!;
        public Transform Body => Refs.Car._carTransform;
        /// <summary>
        /// Single throws unless exactly one start button is showing, so reading this property is a
        /// check in itself.
        /// </summary>
        public GameObject ShownStart => Refs.StartButtons.Single(b => b.activeInHierarchy);

        /// <summary>The start screen as the player must see it once the intro is over.</summary>
        public void AssertStartScreenComplete()
        {
            Assert.True(Intro.ended);
            Assert.False(Intro.chain.nowEvent);
            // Compared with the exact end values: an intro that stops a little short of its last
            // position or scale fails.
            Assert.Equal(new Vector3(0, 400, 0), Title.transform.localPosition);
            Assert.Equal(Vector3.zero, Body.localPosition);
            Assert.Equal(1f, Subtitle.alpha);
            Assert.Equal(Vector3.one, ShownStart.transform.localScale);
            Assert.False(Intro.catcher.activeSelf);
            Assert.False(Body.Find("IntroDust")!.gameObject.activeSelf);
            Assert.Equal(GameStatus.Ready, Refs.Car.gStat);
        }

        public void TapStart() => _game.Start();
        public void Crash() => _game.Crash();

        public void Dispose() => _game.Dispose();
    }

    [Fact]
    public void IntroRollsTheTitleAndTheCarInAndEndsOnTheStartScreen()
    {
        using var s = new Scene(intro: true);
        // The list is static and may hold sounds from before this point, so it is emptied to make
        // the comparison below exact.
        AudioSourcePool.Played.Clear();
        s.Host.StepSeconds(0.5f);
        // A quarter of the way into the two seconds the test allows, the title is still above its
        // place, the car still below its own and the start button less than half grown.
        Assert.True(s.Title.transform.localPosition.y > 400);
        Assert.True(s.Body.localPosition.y < -1);
        Assert.True(s.ShownStart.transform.localScale.x < 0.5f);
        Assert.True(s.Body.Find("IntroDust")!.gameObject.activeSelf);
        Assert.False(s.Intro.ended);
        s.Host.StepSeconds(1.5f);
        s.AssertStartScreenComplete();
        Assert.False(s.Intro.skipped);
        // The filter keeps the effects whose enum value is rollIn or higher. What is left must be
        // these two, once each and in this order.
        Assert.Equal(new[] { SfxEffect.rollIn, SfxEffect.titleDrop }, AudioSourcePool.Played.Where(e => e >= SfxEffect.rollIn));
        Assert.Contains(s.Host.ConsoleLines, l => l.StartsWith("intro: played to its end"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("tap")]
    public void KeyOrTapEndsTheIntroInTheSameFrameAndStartsNothing(string how)
    {
        using var s = new Scene(intro: true);
        s.Host.StepSeconds(0.4f);
        // The input is set without stepping a frame. PressKey steps frames of its own, and then
        // the single Step below would no longer be the frame that has to end the intro.
        if (how == "key") s.Host.World.input.KeyDown(KeyCode.Space); // also the start button's key
        else s.Host.World.input.AddTouch(0, s.Refs.UIRoot.UIToScreen(new Vector2(0, -330)), TouchPhase.Began); // on the start button
        // Taken before the step: if the count is 24 now, Step runs frame 25, and the log line must
        // name 25.
        int frame = Time.frameCount + 1;
        s.Host.Step();
        s.AssertStartScreenComplete();
        Assert.True(s.Intro.skipped);
        Assert.Contains(s.Host.ConsoleLines, l => l == $"intro: skipped by {(how == "key" ? "a key" : "a touch")}; start screen on frame {frame}");
        // The release is checked too: letting go of the key or the finger over the start button
        // must not start a run.
        if (how == "key") s.Host.KeyUp(KeyCode.Space);
        else s.Host.Touch(s.Refs.UIRoot.UIToScreen(new Vector2(0, -330)), TouchPhase.Ended);
        s.Host.Step(5);
        Assert.Equal(GameStatus.Ready, s.Refs.Car.gStat);
        // Now the start button works as ever.
        s.Host.PressKey(KeyCode.Space);
        Assert.Equal(GameStatus.Start, s.Refs.Car.gStat);
    }

    [Fact]
    public void KeyInTheIntrosFirstMomentIsIgnored()
    {
        using var s = new Scene(intro: true);
        s.Host.PressKey(KeyCode.Return); // frames 2 and 3: before the intro may be skipped
        Assert.False(s.Intro.ended);
        Assert.Equal(GameStatus.Ready, s.Refs.Car.gStat);
        s.Host.StepSeconds(0.1f);
        s.Host.PressKey(KeyCode.Return);
        Assert.True(s.Intro.ended);
    }

    [Fact]
    public void BackKeyDuringTheIntroOnlyEndsIt()
    {
        using var s = new Scene(intro: true);
        s.Host.PressKey(KeyCode.Escape); // too early to skip: used up all the same
        Assert.False(s.Intro.ended);
        s.Host.StepSeconds(0.2f);
        s.Host.PressKey(KeyCode.Escape);
        s.AssertStartScreenComplete();
        // Ten frames leave the quit dialog time to appear, had the key press that ended the intro
        // been passed on to the start screen as well.
        s.Host.Step(10);
        Assert.False(s.Refs.Services.PopUpObject.activeSelf);
        s.Host.PressKey(KeyCode.Escape); // on the start screen itself the back key asks whether to quit
        s.Host.Step(10);
        Assert.True(s.Refs.Services.PopUpObject.activeSelf);
    }

    [Fact]
    public void WithoutTheIntroTheStartScreenIsThereAtOnce()
    {
        using var s = new Scene(intro: false);
        Assert.Null(s.Refs.Effects.Intro);
        Assert.Null(s.Host.World.Find("IntroCatcher"));
        Assert.Equal(new Vector3(0, 400, 0), s.Title.transform.localPosition);
        s.Host.PressKey(KeyCode.Space);
        Assert.Equal(GameStatus.Start, s.Refs.Car.gStat);
    }

    [Theory]
    [InlineData(null, false, true)]   // a player's own start
    [InlineData(null, true, false)]   // a script, the autopilot, a timed run
    [InlineData("on", true, true)]
    [InlineData("", true, true)]      // --set intro
    [InlineData("off", false, false)]
    [InlineData("maybe", false, true)]
    [InlineData("maybe", true, false)]
    public void IntroSwitchDecidesOverTheDefault(string? value, bool driven, bool expected)
    {
        using var host = new HeadlessHost();
        var switches = new Dictionary<string, string>();
        if (value != null) switches["intro"] = value;
        // "on" and an empty value give true and "off" gives false, whatever driven says. With no
        // value or an unknown one the answer is the opposite of driven: "maybe" with driven true
        // gives false.
        Assert.Equal(expected, ServiceEffects.IntroWanted(switches, driven));
        // Holds in both directions: the unknown value must log a warning, and the known ones must
        // not.
        Assert.Equal(value == "maybe", host.Log.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("switch intro: 'maybe'")));
    }

    [Fact]
    public void CrashPuffsWhereTheCarStoppedThenSmokesUntilTheCarIsBackAtItsStart()
    {
        using var s = new Scene();
        var puff = s.Refs.Effects.CrashPuff;
        Assert.False(puff.gameObject.activeSelf);
        s.TapStart();
        s.Host.StepSeconds(1);
        s.Crash();
        s.Host.Step();
        var car = s.Refs.Car.transform.position;
        Assert.True(puff.gameObject.activeSelf);
        // The depth is left out of the comparison, since the puff need not share the car's z.
        Assert.Equal((car.x, car.y), (puff.transform.position.x, puff.transform.position.y));
        var picture = puff.GetComponent<SpriteRenderer>()!;
        Assert.StartsWith("fx_puff_", picture.sprite!.name);
        // By now the puff pictures must have given way to smoke. The renderer was fetched once,
        // but its sprite is read anew for each check.
        s.Host.StepSeconds(0.6f);
        Assert.StartsWith("fx_smoke_", picture.sprite!.name);
        // An animation frame source that is still set, together with loop, means the smoke goes on
        // by itself until the restart hides it.
        Assert.True(puff.animFrame != null && puff.loop);
        Assert.NotNull(s.Refs.Effects.Wreck.animFrame); // the wreck on the result card smokes too
        s.Host.PressKey(KeyCode.R); // restart
        s.Host.Step(2);
        Assert.Equal(GameStatus.Ready, s.Refs.Car.gStat);
        Assert.False(puff.gameObject.activeSelf);
    }

    [Fact]
    public void GullsFlapOverTheStartScreenOnly()
    {
        using var s = new Scene();
        var gull = s.Refs.Effects.Gulls[0];
        var widget = gull.GetComponent<UISprite>()!;
        var seen = new HashSet<string>();
        var at = gull.transform.localPosition;
        // Collects the sprite name of each of 30 frames. The sets must be equal, so every gull
        // frame has to turn up in that time and no other picture may.
        for (int i = 0; i < 30; i++) { s.Host.Step(); seen.Add(widget.sprite!.name); }
        Assert.Equal(ServiceEffects.GullFrames.Select(f => f.name).ToHashSet(), seen);
        Assert.NotEqual(at, gull.transform.localPosition);
        s.TapStart();
        s.Host.Step();
        Assert.False(gull.gameObject.activeInHierarchy);
    }

    [Fact]
    public void DeveloperRunClockCountsGameTimeAndStallsWhilePaused()
    {
        using var s = new Scene(dev: true);
        var clock = s.Refs.Effects.Clock;
        Assert.False(clock.label.gameObject.activeSelf);
        s.TapStart();
        Assert.True(clock.label.gameObject.activeSelf);
        Assert.Equal("0:00", clock.label.text);
        // The extra 0.05 seconds keep the reading away from the moment the second changes, where
        // one frame more or less would alter the text.
        s.Host.StepSeconds(2.05f);
        Assert.Equal("0:02", clock.label.text);
        s.Host.PressKey(KeyCode.P); // pause: the game is frozen
        // A clock on real time would read 0:05 after this.
        s.Host.StepSeconds(3);
        Assert.Equal("0:02", clock.label.text);
    }

    [Fact]
    public void DeveloperRunClockStopsWithTheRun()
    {
        using var s = new Scene(dev: true);
        var clock = s.Refs.Effects.Clock;
        s.TapStart();
        s.Host.StepSeconds(1.05f);
        s.Crash();
        // Had the clock gone on after the crash, it would read 0:03 instead of 0:01.
        s.Host.StepSeconds(2);
        Assert.False(clock.timer.nowCountUp);
        Assert.Equal("0:01", clock.label.text);
    }

    [Fact]
    public void RunClockStaysAwayOutsideDeveloperMode()
    {
        using var s = new Scene(dev: false);
        s.TapStart();
        s.Host.StepSeconds(1.5f);
        Assert.False(s.Refs.Effects.Clock.label.gameObject.activeSelf);
        Assert.False(s.Refs.Effects.Clock.timer.nowCountUp);
    }
}
