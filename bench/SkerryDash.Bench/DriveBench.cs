using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Bench;

/// <summary>
/// The real game scene in a steady normal run driven by the autopilot, headless. One operation is one
/// frame; the only allocation expected is the distance text, once every third frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class DriveBench
{
    const int FramesPerInvoke = 3000;
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        PlayData.TutorialCheck = true;
        _host.Build(() => GameScene.Build(new GameSceneOptions { Autopilot = true, RoadSeed = 42 }));
        _host.StepUntil(() => CarControl.current!.gStat == GameStatus.Start, 200);
        _host.Step(60 * 60); // reach top speed; every pool and list at its steady size
        _host.KeepLog = false; // the host keeps console lines and sound calls for tests; a player's game does not
        _host.Audio = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (CarControl.current!.gStat != GameStatus.Start) throw new InvalidOperationException("the benchmark run crashed");
        _host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke, Description = "Game frame: steady run at top speed")]
    public void Frame() => _host.Step(FramesPerInvoke);
}
