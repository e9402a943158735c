/*
 * Samples per-thread and process-wide counters around each frame, stores one row per frame in
 * parallel arrays, and turns them into a text report at the end. Begin takes the baselines once;
 * then each frame goes through BeforeFrame, WorkDone and AfterFrame in that order, and Print reads
 * the rows after the last one. These calls belong on the frame thread, because the allocation, JIT
 * and CPU counters are those of the calling thread. AfterFrame finds events by comparing the game
 * and host with what it saw last time, so skipping Begin would make earlier atlas builds and
 * collections look like the first frame's.
 */
using System.Diagnostics;
using System.Globalization;
using SkerryDash.Drive;

namespace SkerryDash.Desktop;

/// <summary>
/// The figures of a whole run (`--frame-report`): what each frame allocated on the frame thread, the
/// collections, and each frame's work (input, the world's frames, sound, building the draw lists; the
/// present is timed apart because it also waits for the next picture) with what happened in it, both as
/// the time it took and as the frame thread's own CPU time, which a busy machine does not inflate.
/// Everything is kept in arrays made before the first frame, so measuring allocates nothing itself.
/// </summary>
internal sealed class FrameReport
{
    /// <summary>
    /// Powers of two, because one frame can carry several: a run start with a collection is 1 | 128
    /// = 129. The corner and flip flags are set at most once per report; the others are set each
    /// time they occur.
    /// </summary>
    [Flags]
    enum Happened : short
    {
        None = 0,
        RunStart = 1,
        FirstCorner = 2,
        FirstFlip = 4,
        FirstFlipBack = 8,
        AtlasBuild = 16,
        SpritePainted = 32,
        GameOver = 64,
        Collection = 128,
    }

    // A normal run this long is warm: its pools, lists and atlases have met everything a run shows.
    const double WarmAfterRunStart = 5, WarmWithoutRun = 10;

    /// <summary>
    /// Parallel columns: index i is the same frame in each of them, so none may be sorted or
    /// shifted on its own.
    /// </summary>
    readonly double[] _at;
    readonly float[] _workMs, _cpuMs, _presentMs;
    readonly long[] _alloc;
    readonly Happened[] _what;
    readonly GameStatus[] _status;
    readonly byte[] _steps;
    // Methods the JIT compiled on the frame thread in each frame (code that ran for the first time).
    readonly short[] _jitted;
    /// <summary>
    /// Rows filled so far, and frames that came after the arrays were full.
    /// </summary>
    int _count, _dropped;

    long _allocBefore;
    /// <summary>
    /// Values seen at the last comparison; a difference from the current ones is what marks an
    /// event.
    /// </summary>
    int _gen0, _gen1, _gen2, _atlasBuilds, _sprites;
    float _heading;
    bool _cornerSeen, _flipSeen, _flipBackSeen, _wasReverse, _inRun;
    GameStatus _lastStatus = GameStatus.Ready;
    /// <summary>
    /// Negative until a run with status Start begins; a tutorial does not set it, so it does not
    /// move the warm limit.
    /// </summary>
    double _firstRunAt = -1;
    /// <summary>
    /// Indexed by generation, 0 to 2, each collection counted only under the highest generation it
    /// reached.
    /// </summary>
    readonly int[] _playCollections = new int[3], _otherCollections = new int[3];

    public FrameReport(double? seconds)
    {
        // A quarter more frames than the expected count, plus 600, so short runs have room too. At
        // 60 frames a second and no given length this is 600 * 60 * 1.25 + 600 = 45600 rows. The
        // cap of two million bounds the memory of a very long run.
        int capacity = (int)Math.Min(2_000_000, (seconds ?? 600) * DesktopHost.GameFrameRate * 1.25) + 600;
        _at = new double[capacity];
        _workMs = new float[capacity];
        _cpuMs = new float[capacity];
        _presentMs = new float[capacity];
        _alloc = new long[capacity];
        _what = new Happened[capacity];
        _status = new GameStatus[capacity];
        _steps = new byte[capacity];
        _jitted = new short[capacity];
    }

    /// <summary>Before the first frame: the counters the frames are compared with.</summary>
    public void Begin(DesktopHost host)
    {
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _atlasBuilds = host.Fonts.AtlasBuilds;
        _sprites = host.Textures.Count;
        if (CarControl.current is { } car) { _heading = car._transform.rotationZ; _lastStatus = car.gStat; }
    }

    /// <summary>
    /// Negative means no such collection was reported, and Print then leaves its line out.
    /// </summary>
    double _startCollectionMs = -1;

    /// <summary>The collection of the start's garbage, between the first and the second frame.</summary>
    public void StartCollected(double ms) => _startCollectionMs = ms;

    long _cpuBefore, _cpuWorkDone, _jitBefore;

    public void BeforeFrame()
    {
        // The allocation counter is read last here and first in AfterFrame, so that what the other
        // readings might allocate stays out of the frame's figure.
        _jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _cpuBefore = ThreadCpuNs();
        _allocBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The frame's work is done; the present comes next.</summary>
    public void WorkDone() => _cpuWorkDone = ThreadCpuNs();

    /// <summary>
    /// Field order and sizes must match the C timespec that clock_gettime fills on 64-bit Linux.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// The clock number used below is Linux's own; elsewhere the test short-circuits, libc is never
    /// called and the CPU columns stay at 0.
    /// </summary>
    static readonly bool HasThreadClock = OperatingSystem.IsLinux();

    /// <summary>The calling thread's CPU time in nanoseconds, or 0 where the system does not tell it.</summary>
    static long ThreadCpuNs()
    {
        const int ThreadCpuTimeClock = 3;
        return HasThreadClock && ClockGetTime(ThreadCpuTimeClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
    }

    /// <summary>
    /// Compares the counters with the last frame's, then stores the row. Allocations and JIT counts
    /// run from BeforeFrame to here, so they include the present, while the CPU time ends at
    /// WorkDone.
    /// </summary>
    public void AfterFrame(DesktopHost host, double at, long workTicks, long presentTicks, int steps)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocBefore;
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jitBefore;
        var what = Happened.None;
        // Without a current car the last known status carries on, and no run, corner or flip event
        // is looked for.
        var status = _lastStatus;
        if (CarControl.current is { } car)
        {
            status = car.gStat;
            bool inRun = status is GameStatus.Start or GameStatus.Tutorial;
            if (inRun && !_inRun)
            {
                what |= Happened.RunStart;
                if (status == GameStatus.Start && _firstRunAt < 0) _firstRunAt = at;
            }
            if (status == GameStatus.Result && _lastStatus != GameStatus.Result) what |= Happened.GameOver;
            _inRun = inRun;
            float heading = car._transform.rotationZ;
            // The heading is updated outside runs too, so a turn of the car between runs is not
            // taken for the first corner of the next one.
            if (inRun && heading != _heading && !_cornerSeen) { _cornerSeen = true; what |= Happened.FirstCorner; }
            _heading = heading;
            bool reverse = car.reverse;
            if (reverse && !_wasReverse && !_flipSeen) { _flipSeen = true; what |= Happened.FirstFlip; }
            if (!reverse && _wasReverse && !_flipBackSeen) { _flipBackSeen = true; what |= Happened.FirstFlipBack; }
            _wasReverse = reverse;
        }
        // Compared with the previous AfterFrame, not with BeforeFrame, so a build or paint that
        // falls between two frames is charged to the later one.
        if (host.Fonts.AtlasBuilds != _atlasBuilds) { _atlasBuilds = host.Fonts.AtlasBuilds; what |= Happened.AtlasBuild; }
        if (host.Textures.Count != _sprites) { _sprites = host.Textures.Count; what |= Happened.SpritePainted; }
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        // A collection of a higher generation also raises the counts of those below it, so
        // generation 0 alone tells whether any happened. The counts are process-wide: another
        // thread's garbage can set this flag.
        if (g0 != _gen0)
        {
            what |= Happened.Collection;
            // The collections of this frame, by the highest generation each reached.
            var into = status is GameStatus.Start or GameStatus.Tutorial ? _playCollections : _otherCollections;
            // Subtracting the next generation's rise leaves those that stopped at this one. One
            // gen1 and one gen2 collection raise the counts by 2, 2 and 1, which gives gen2 1,
            // gen1 2 - 1 = 1 and gen0 2 - 2 = 0.
            into[2] += g2 - _gen2;
            into[1] += g1 - _gen1 - (g2 - _gen2);
            into[0] += g0 - _gen0 - (g1 - _gen1);
            _gen0 = g0; _gen1 = g1; _gen2 = g2;
        }
        _lastStatus = status;

        // Checked only after the state above is updated, so collection totals stay complete even
        // for frames that get no row.
        if (_count == _at.Length) { _dropped++; return; }
        int i = _count++;
        _at[i] = at;
        _workMs[i] = (float)(workTicks * 1000.0 / Stopwatch.Frequency);
        _cpuMs[i] = (_cpuWorkDone - _cpuBefore) / 1e6f;
        _presentMs[i] = (float)(presentTicks * 1000.0 / Stopwatch.Frequency);
        _alloc[i] = allocated;
        _what[i] = what;
        _status[i] = status;
        // Capped before the cast, which would otherwise wrap: 256 steps would be stored as 0.
        _steps[i] = (byte)Math.Min(255, steps);
        _jitted[i] = (short)Math.Min(short.MaxValue, jitted);
    }

    /// <summary>
    /// Needs at least one row, as the code below indexes the last one; hence the early return.
    /// </summary>
    public void Print(TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        if (_count == 0) { o.WriteLine("frames: no frame ran"); return; }
        // With the first run at 3.2 s, frames from 8.2 s on count as warm; with no run, those from
        // 10 s on.
        double warmAt = _firstRunAt >= 0 ? _firstRunAt + WarmAfterRunStart : WarmWithoutRun;
        // Rows are in time order, so one index splits cold from warm. It equals the row count when
        // the run ended too early, and the warm lines are then skipped.
        int warmFrom = 0;
        while (warmFrom < _count && _at[warmFrom] < warmAt) warmFrom++;
        long coldBytes = 0, warmBytes = 0, warmMax = 0;
        int warmAllocating = 0;
        for (int i = 0; i < _count; i++)
        {
            if (i < warmFrom) { coldBytes += _alloc[i]; continue; }
            warmBytes += _alloc[i];
            warmMax = Math.Max(warmMax, _alloc[i]);
            if (_alloc[i] > 0) warmAllocating++;
        }
        int warmFrames = _count - warmFrom;
        long playBytes = 0;
        int playFrames = 0;
        for (int i = warmFrom; i < _count; i++)
            if (_status[i] is GameStatus.Start or GameStatus.Tutorial) { playBytes += _alloc[i]; playFrames++; }
        o.WriteLine(string.Format(c, "frames: {0} over {1:F1} s{2}", _count, _at[_count - 1], _dropped > 0 ? $" ({_dropped} more not recorded)" : ""));
        o.WriteLine(string.Format(c, "frames: allocated on the frame thread before warm (the first {0:F1} s): {1} B in {2} frames", warmAt, coldBytes, warmFrom));
        if (warmFrames > 0)
            o.WriteLine(string.Format(c, "frames: allocated once warm: {0:F2} B per frame ({1} B over {2} frames; {3} frames allocated, the most {4} B)",
                (double)warmBytes / warmFrames, warmBytes, warmFrames, warmAllocating, warmMax));
        if (playFrames > 0)
            o.WriteLine(string.Format(c, "frames: of those, during play: {0:F2} B per frame ({1} B over {2} frames)", (double)playBytes / playFrames, playBytes, playFrames));
        // Which warm frames allocated, the largest first: where to look next (those of play apart, as the
        // result screen's would hide them).
        foreach (var i in Enumerable.Range(warmFrom, warmFrames).Where(i => _alloc[i] > 0).OrderByDescending(i => _alloc[i]).Take(8))
            o.WriteLine(string.Format(c, "frames:   allocating frame at {0:F2} s: {1} B, {2}", _at[i], _alloc[i], Describe(i)));
        // The "or" belongs to the pattern after "is", so the allocation test applies to both
        // statuses.
        foreach (var i in Enumerable.Range(warmFrom, warmFrames).Where(i => _alloc[i] > 0 && _status[i] is GameStatus.Start or GameStatus.Tutorial).OrderByDescending(i => _alloc[i]).Take(8))
            o.WriteLine(string.Format(c, "frames:   allocating frame during play at {0:F2} s: {1} B, {2}", _at[i], _alloc[i], Describe(i)));
        o.WriteLine(string.Format(c, "frames: collections during play: gen0 {0}, gen1 {1}, gen2 {2}; outside play (start and result screens): gen0 {3}, gen1 {4}, gen2 {5}",
            _playCollections[0], _playCollections[1], _playCollections[2], _otherCollections[0], _otherCollections[1], _otherCollections[2]));
        if (_startCollectionMs >= 0)
            o.WriteLine(string.Format(c, "frames:   of those, the start's garbage collected once after the first frame: {0:F1} ms (not in any frame's CPU work below)", _startCollectionMs));
        PrintSpread(o, "frames: work per frame, time taken", _workMs);
        PrintSpread(o, "frames: work per frame, the frame thread's CPU time", _cpuMs);
        foreach (var i in Enumerable.Range(0, _count).OrderByDescending(i => _cpuMs[i]).Take(8))
            o.WriteLine(string.Format(c, "frames:   long frame at {0:F2} s: CPU {1:F3} ms (took {2:F3} ms), {3}", _at[i], _cpuMs[i], _workMs[i], Describe(i)));
        // The first frame is left out because it would usually hide the rest; with a single row
        // the range is empty and index 0 stands in.
        int longestAfterFirst = Enumerable.Range(1, _count - 1).DefaultIfEmpty(0).MaxBy(i => _cpuMs[i]);
        o.WriteLine(string.Format(c, "frames: the longest frame after the first: CPU {0:F3} ms at {1:F2} s (took {2:F3} ms), {3}", _cpuMs[longestAfterFirst], _at[longestAfterFirst], _workMs[longestAfterFirst], Describe(longestAfterFirst)));
        foreach (var (flag, name) in Firsts)
        {
            int i = Array.FindIndex(_what, 0, _count, w => (w & flag) != 0);
            if (i >= 0) o.WriteLine(string.Format(c, "frames:   {0} at {1:F2} s: CPU {2:F3} ms (took {3:F3} ms), {4}", name, _at[i], _cpuMs[i], _workMs[i], Describe(i)));
        }
        if (Resident() is { } mem) o.WriteLine(string.Format(c, "frames: resident memory at the end {0} MiB, peak {1} MiB", mem.rss >> 10, mem.hwm >> 10));
    }

    void PrintSpread(TextWriter o, string what, float[] values)
    {
        // Sorts a copy, since the column itself must stay in frame order. With 150 rows the median
        // is index 75, and p99 is ceil(148.5) - 1 = index 148, one below the maximum.
        var sorted = values.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        o.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: median {1:F3} ms, p99 {2:F3} ms, max {3:F3} ms",
            what, sorted[_count / 2], sorted[(int)Math.Ceiling(0.99 * _count) - 1], sorted[^1]));
    }

    /// <summary>
    /// Sets the order of the lines in Print and of the events in Describe; a flag without an entry
    /// here appears in neither.
    /// </summary>
    static readonly (Happened flag, string name)[] Firsts =
    {
        (Happened.RunStart, "first run start"), (Happened.FirstCorner, "first corner"), (Happened.FirstFlip, "first flip"),
        (Happened.FirstFlipBack, "first flip back"), (Happened.GameOver, "first game over"), (Happened.AtlasBuild, "first atlas build"),
        (Happened.SpritePainted, "first late paint"), (Happened.Collection, "first collection"),
    };

    string Describe(int i)
    {
        var parts = new List<string> { _status[i].ToString(), $"{_steps[i]} world frame{(_steps[i] == 1 ? "" : "s")}", $"present {_presentMs[i]:F3} ms", $"{_alloc[i]} B" };
        if (_jitted[i] > 0) parts.Add($"{_jitted[i]} method{(_jitted[i] == 1 ? "" : "s")} compiled by the JIT");
        // Repeating events get a name without "first", since this row may be a later one; the
        // corner and flip flags keep the table's name.
        foreach (var (flag, name) in Firsts)
            if ((_what[i] & flag) != 0) parts.Add(flag switch
            {
                Happened.RunStart => "run start",
                Happened.GameOver => "game over",
                Happened.AtlasBuild => "glyph atlas built",
                Happened.SpritePainted => "sprite painted",
                Happened.Collection => "collection",
                _ => name,
            });
        return string.Join(", ", parts);
    }

    /// <summary>VmRSS and VmHWM in KiB, where /proc tells them.</summary>
    static (long rss, long hwm)? Resident()
    {
        try
        {
            long rss = 0, hwm = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line);
            }
            // Zero means the line was not found, so the caller prints no memory line.
            return rss > 0 ? (rss, hwm) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        // Both labels are six characters long, so "VmRSS:   204800 kB" becomes 204800, which Print
        // shifts by 10 to 200 MiB.
        static long Kib(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    }
}
