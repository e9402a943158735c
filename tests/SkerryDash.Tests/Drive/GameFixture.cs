/*
 * Builds the real game scene on a headless host for one test, which drives it through the host,
 * the scene references and the car shortcuts, then disposes it and with it the host.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Tests.Drive;

/// <summary>The real game scene in a headless world.</summary>
internal sealed class Game : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameSceneRefs Refs;

    public Game(int seed = 1, bool autopilot = false, bool tutorialDone = true, string? dataRoot = null)
    {
        Host = new HeadlessHost(dataRoot);
        var options = new GameSceneOptions { Autopilot = autopilot, RoadSeed = seed };
        // Set before the build, so the scene starts with the tutorial done.
        if (tutorialDone) PlayData.TutorialCheck = true;
        Refs = Host.Build(() => GameScene.Build(options));
        Host.Step();
    }

    public CarControl Car => Refs.Car;
    public Transform CarT => Refs.Car._transform;

    public void Start() => SceneDriving.TapStart(Host, Refs);

    public void Dispose() => Host.Dispose();
}
