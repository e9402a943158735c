using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.Services;

namespace SkerryDash.Tests;

/// <summary>How a <see cref="TestGame"/> is made; the defaults are a finished tutorial on an Android phone.</summary>
internal sealed class TestGameOptions
{
    public int Seed { get; init; } = 7;
    public bool Autopilot { get; init; }
    /// <summary>The start-up intro plays when the scene starts.</summary>
    public bool Intro { get; init; }
    public bool TutorialDone { get; init; } = true;
    public string? DataRoot { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public float Dpi { get; init; } = 320;
    /// <summary>The developer switch ("dev"), which also shows the on-screen log.</summary>
    public bool Dev { get; init; }
    /// <summary>Developer switches of the game root ("show-log", "delete-save", ...).</summary>
    public Dictionary<string, string> Switches { get; init; } = new();
    /// <summary>Settings set before the scene is built ("ads.vireo.ready" = false, ...).</summary>
    public Dictionary<string, JsonNode?> Settings { get; init; } = new();
    /// <summary>Runs in the new world before the scene is built (stored data, records).</summary>
    public Action? BeforeBuild { get; init; }
}

/// <summary>
/// The real game scene in a headless world. Ads load and the game service answers at once, so a test
/// decides what they answer through the settings rather than by waiting.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameSceneRefs Refs;
    /// <summary>Effects that started on a source, in order.</summary>
    public readonly List<SfxEffect> Effects = new();

    public TestGame(TestGameOptions? options = null)
    {
        var o = options ?? new TestGameOptions();
        Host = new HeadlessHost(o.DataRoot, o.Platform);
        Host.SetScreen(o.Width, o.Height, o.Dpi);
        Settings.Set("ads.loadSeconds", 0);
        Settings.Set("gameService.answerSeconds", 0);
        foreach (var (k, v) in o.Settings) Settings.Set(k, v);
        if (o.TutorialDone) PlayData.TutorialCheck = true;
        o.BeforeBuild?.Invoke();
        var scene = new GameSceneOptions { RoadSeed = o.Seed, Autopilot = o.Autopilot, Intro = o.Intro };
        if (o.Dev) scene.Switches["dev"] = "true";
        foreach (var (k, v) in o.Switches) scene.Switches[k] = v;
        Refs = Host.Build(() => GameScene.Build(scene));
        AudioSourcePool.EffectPlayed += Effects.Add;
        Host.Step(3);
    }

    public CarControl Car => Refs.Car;
    public Transform CarT => Refs.Car._transform;
    public RunScreensRefs S => Refs.Screens;
    public ServiceObjects.Refs Svc => Refs.Services;

    /// <summary>Taps whichever start-button variant the start screen shows.</summary>
    public void Start()
    {
        foreach (var b in Refs.StartButtons)
            if (b.activeInHierarchy) { Host.Tap(b); return; }
        throw new InvalidOperationException("no start button shown");
    }

    /// <summary>Starts a normal run, drives a little and crashes it.</summary>
    public void RunAndCrash(int frames = 30)
    {
        Start();
        Host.Step(frames);
        Crash();
    }

    /// <summary>Right turns before the gear flips face the car backwards from any heading.</summary>
    public void Crash()
    {
        for (int i = 0; i < 4 && Car.gStat != GameStatus.Result; i++)
        {
            Car.RightBtnPress();
            Host.Step();
        }
        Assert.Equal(GameStatus.Result, Car.gStat);
    }

    /// <summary>Continue, and watch the rewarded video to its end if one stays on screen.</summary>
    public void WatchVideo()
    {
        Host.Tap(S.ContinueButton);
        if (S.Ads.videoShowing) S.Ads.FinishVideo(watchedToEnd: true);
        Host.Step();
    }

    /// <summary>The app goes to the background and comes back.</summary>
    public void PauseAndResume() { Host.PauseApp(true); Host.PauseApp(false); }

    /// <summary>The on-screen developer log, oldest entry first (it writes the newest at the top).</summary>
    public List<string> DeviceLog()
    {
        var text = S.DeviceLog.logLabel.text;
        var entries = text.Split("\n\n", StringSplitOptions.RemoveEmptyEntries).ToList();
        entries.Reverse();
        return entries;
    }

    public void Dispose() => Host.Dispose();
}
