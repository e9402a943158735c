using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.Services;

namespace SkerryDash.Tests.AroundRun;

/// <summary>The real game scene in a headless world, with helpers for the screens around a run.</summary>
internal sealed class RunGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameSceneRefs Refs;
    /// <summary>Effects that started on a source, in order.</summary>
    public readonly List<SfxEffect> Effects = new();

    public RunGame(bool tutorialDone = true, string? dataRoot = null, int width = 720, int height = 1280,
        Action? beforeBuild = null, bool autopilot = false, params (string key, string value)[] switches)
    {
        Host = new HeadlessHost(dataRoot);
        Host.SetScreen(width, height);
        var options = new GameSceneOptions { RoadSeed = 7, Autopilot = autopilot };
        foreach (var (k, v) in switches) options.Switches[k] = v;
        if (tutorialDone) PlayData.TutorialCheck = true;
        beforeBuild?.Invoke();
        Refs = Host.Build(() => GameScene.Build(options));
        AudioSourcePool.EffectPlayed += Effects.Add;
        Host.Step();
    }

    public CarControl Car => Refs.Car;
    public RunScreensRefs S => Refs.Screens;

    public void Start() => SceneDriving.TapStart(Host, Refs);

    /// <summary>Starts a normal run, drives a little and crashes it.</summary>
    public void RunAndCrash(int frames = 30)
    {
        Start();
        Host.Step(frames);
        Crash();
    }

    /// <summary>Two right turns before the gear flips always face the car backwards.</summary>
    public void Crash() => SceneDriving.CrashBackwards(Host, Car);

    /// <summary>Continue, and watch the rewarded video to its end if one stays on screen.</summary>
    public void WatchVideo()
    {
        Host.Tap(S.ContinueButton);
        if (S.Ads.videoShowing) S.Ads.FinishVideo(watchedToEnd: true);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
