using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Tests.Online;

/// <summary>The real game scene with its service objects in a headless world.</summary>
internal sealed class ServiceGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameSceneRefs Refs;
    public readonly ServiceObjects.Refs Svc;

    /// <param name="settings">Settings set before the scene is built ("ads.vireo.ready" = false, ...).</param>
    public ServiceGame(RuntimePlatform platform = RuntimePlatform.Android, int width = 720, int height = 1280, float dpi = 320,
        bool dev = false, Action? beforeBuild = null, string? dataRoot = null, params (string key, JsonNode? value)[] settings)
    {
        Host = new HeadlessHost(dataRoot, platform);
        Host.SetScreen(width, height, dpi);
        Settings.Set("ads.loadSeconds", 0);
        Settings.Set("gameService.answerSeconds", 0);
        foreach (var (k, v) in settings) Settings.Set(k, v);
        PlayData.TutorialCheck = true;
        beforeBuild?.Invoke();
        var options = new GameSceneOptions { RoadSeed = 7 };
        if (dev) options.Switches["dev"] = "true";
        Refs = Host.Build(() => GameScene.Build(options));
        Svc = Refs.Services;
        Host.Step(3);
    }

    public CarControl Car => Refs.Car;
    public RunScreensRefs S => Refs.Screens;

    public void Start() => SceneDriving.TapStart(Host, Refs);

    /// <summary>Starts a run, drives a little and crashes it (two right turns before the gear flips face the car backwards).</summary>
    public void RunAndCrash(int frames = 30)
    {
        Start();
        Host.Step(frames);
        SceneDriving.CrashBackwards(Host, Car);
    }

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
