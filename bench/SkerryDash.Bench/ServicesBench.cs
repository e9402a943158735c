using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Bench;

/// <summary>
/// The runtime services in a steady headless scene: 100 running timers (countdowns and count-ups, half in
/// game time and half in real time, each with a listener) and 50 looping sprite animations (half on sprite
/// renderers, half on UI sprites, some with key frames). One operation is one frame of 1/60 s.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ServicesBench
{
    const int FramesPerInvoke = 2000;

    HeadlessHost _host = null!;
    long _ticks;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var frames = new Sprite[8];
        for (int i = 0; i < frames.Length; i++) frames[i] = new Sprite("f" + i, 64, 64);
        _host.Build(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                var timer = OrbTimer.init();
                bool real = i % 2 == 1;
                if (i % 4 < 2)
                {
                    timer.countdownEvent += s => _ticks += s;
                    timer.countdown(int.MaxValue, real);
                }
                else
                {
                    timer.countUpEvent += s => _ticks += s;
                    timer.countUp(i, real);
                }
            }
            for (int i = 0; i < 50; i++)
            {
                var go = new GameObject("anim" + i);
                bool ui = i % 2 == 0;
                if (ui) go.AddComponent<UISprite>(); else go.AddComponent<SpriteRenderer>();
                var onFrame = new SceneEvent();
                onFrame.AddListener(() => _ticks++);
                var anim = new SpriteAnimator
                {
                    useKit = ui,
                    defaultAnimKey = "loop",
                    animationStartOnEnabled = true,
                    anims = new[]
                    {
                        new SpriteAnimator.OrbAnimation
                        {
                            key = "loop", sprites = frames, loop = true, frameRate = 0.05f + i % 5 * 0.01f,
                            keyframe = i % 3 == 0 ? new[] { 0, 2, 4, 7 } : Array.Empty<int>(),
                            EveryFrameVireoEvent = onFrame,
                        },
                    },
                    AnimationSpeed = i % 4 == 0 ? 2 : 1,
                };
                go.AddComponent(anim);
            }
        });
        _host.Step(600); // grow every list to its steady size
        // Measure only a scene in which everything really runs.
        int timers = 0, playing = 0;
        foreach (var go in _host.World.objects)
        {
            if (go.GetComponent<OrbTimer>() is { } t && (t.nowCountDown || t.nowCountUp)) timers++;
            if (go.GetComponent<SpriteAnimator>() is { animFrame: not null }) playing++;
        }
        if (timers != 100 || playing != 50 || _ticks == 0)
            throw new InvalidOperationException($"services bench: {timers} timers and {playing} animations running, {_ticks} ticks");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerInvoke, Description = "Services frame: 100 timers, 50 sprite animations")]
    public void Frame() => _host.Step(FramesPerInvoke);
}
