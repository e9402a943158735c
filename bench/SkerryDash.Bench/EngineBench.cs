/*
 * Measures the cost of one frame of a headless scene holding a fixed mix of work. Setup builds the
 * scene once and steps it until its lists stop growing; Frame then advances that same host, so
 * scene state carries over between invocations. The nested behaviours supply the load, and their
 * fields keep only small running values.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SkerryDash.Platform;

namespace SkerryDash.Bench;

/// <summary>
/// A steady headless scene: 100 behaviours (updates, after-update callbacks, repeating calls, routines),
/// 300 trigger boxes and one moving body that drives back and forth across them, so contacts keep
/// beginning and ending. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class EngineBench
{
    /// <summary>
    /// Used both as the step count and as OperationsPerInvoke; the two must agree, or the figures
    /// would not be per frame.
    /// </summary>
    const int FramesPerInvoke = 2000;

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Build(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                var go = new GameObject("b" + i);
                // The remainder deals the 100 objects out evenly, 25 to each behaviour.
                switch (i % 4)
                {
                    case 0: go.AddComponent<Spinner>(); break;
                    case 1: go.AddComponent<Follower>(); break;
                    case 2: go.AddComponent<Repeater>(); break;
                    default: go.AddComponent<Looper>(); break;
                }
            }
            var road = new GameObject("road");
            for (int i = 0; i < 300; i++)
            {
                var tile = new GameObject("t" + i, road.transform) { tag = i % 10 == 0 ? "Wall" : "Tile" };
                // Thirty columns by ten rows, 1.5 apart: tile 149 lands at x 43.5, y 6.
                tile.transform.localPosition = new Vector3(i % 30 * 1.5f, i / 30 * 1.5f, 0);
                if (i % 3 == 0) tile.transform.localEulerAngles = new Vector3(0, 0, 90);
                tile.AddComponent<BoxCollider2D>().size = new Vector2(1.2f, 0.8f);
            }
            var car = new GameObject("car") { tag = "Player" };
            car.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
            car.AddComponent<Rigidbody2D>();
            car.AddComponent<Car>();
        });
        _host.Step(600); // grow every list to its steady size
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerInvoke, Description = "Engine frame: 100 behaviours, 300 boxes, 1 body")]
    public void Frame() => _host.Step(FramesPerInvoke);

    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Cycles through 0, 90, 180 and 270 degrees, so each frame writes a different rotation.
        /// </summary>
        public override void Update() => transform.localEulerAngles = new Vector3(0, 0, (Time.frameCount % 4) * 90);
    }

    sealed class Follower : Behaviour
    {
        float _sum;
        public override void Update() => _sum += Time.deltaTime;
        /// <summary>
        /// Halving after each addition keeps the sum bounded however long the run.
        /// </summary>
        public override void LateUpdate() => _sum *= 0.5f;
    }

    sealed class Repeater : Behaviour
    {
        int _ticks;
        Action? _tick;
        public override void Start() { _tick = Tick; InvokeRepeating(_tick, 0.1f, 0.25f); }
        void Tick() => _ticks++;
    }

    sealed class Looper : Behaviour
    {
        /// <summary>
        /// One wait object shared by all loopers, so a lap creates no new one.
        /// </summary>
        static readonly WaitForSeconds Pause = new(0.2f);
        int _laps;
        public override void Start() => StartCoroutine(Run());
        IEnumerator Run()
        {
            while (true)
            {
                yield return null;
                _laps++;
                yield return Pause;
            }
        }
    }

    sealed class Car : Behaviour
    {
        int _contacts;
        float _x;
        float _dir = 1;
        public override void Update()
        {
            _x += _dir * 6 * Time.deltaTime;
            // Sets the sign rather than flipping it, so a second frame past an edge cannot reverse
            // the car again.
            if (_x > 44) _dir = -1; else if (_x < 0) _dir = 1;
            // At y 6.2 the car spans 5.95 to 6.45, which meets only the row at y 6; the next row's
            // rotated boxes begin at 6.9.
            transform.position = new Vector3(_x, 6.2f, 0);
        }
        public override void OnTriggerEnter2D(Collider2D other) => _contacts++;
        public override void OnTriggerExit2D(Collider2D other) => _contacts--;
    }
}
