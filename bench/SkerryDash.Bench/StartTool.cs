/*
 * Compares how fast the programs start and how much memory they hold, by launching them as child
 * processes and watching them from outside. Run reads the options, finds or publishes the builds,
 * wraps them in Program objects, then calls Measure on them in turns and prints medians and
 * ratios. Measure joins two sources: the child's standard output tells when its first frame came,
 * and ReadMemory polls its /proc status file. Results gather in the lists of each Program, so
 * Print and the ratios must come after the measuring loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SkerryDash.Bench;

/// <summary>
/// Cold start and memory of the published game against a bare Raylib-cs window, paired in one run: the two
/// programs are started in turn (game, bare, game, bare, ...) so a busy machine weighs on both alike. Each
/// start is timed from just before the process is started to the line it prints once its first frame was
/// presented; its resident memory is sampled from /proc while it runs: the peak (VmHWM) and the settled
/// resident size (VmRSS) a few seconds after that first frame.
/// </summary>
public static class StartTool
{
    const string Usage = "usage: start [--runs N] [--settle SECONDS] [--window WxH] [--game DIR] [--bare DIR] [--before DIR] [--game-args \"...\"]";

    /// <summary>
    /// Returns 2 for bad options or a machine it cannot measure on, 1 when a build or a start
    /// failed, and 0 when every start succeeded.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = 10;
        double settle = 3;
        string window = "540x960";
        string? gameDir = null, bareDir = null, beforeDir = null, gameArgs = null;
        if (!Desktop.ReadOptions(args, Usage, new Dictionary<string, Action<string>>
        {
            ["--runs"] = v => runs = int.Parse(v, CultureInfo.InvariantCulture),
            ["--settle"] = v => settle = Desktop.Number(v),
            ["--window"] = v => window = v,
            ["--game"] = v => gameDir = v,
            ["--bare"] = v => bareDir = v,
            ["--game-args"] = v => gameArgs = v,
            // Another build of the game (an older one, say) started in the same turns, for a before/after.
            ["--before"] = v => beforeDir = v,
        })) return 2;
        if (runs < 1 || settle < 0.5) { Console.Error.WriteLine(Usage); return 2; }
        if (!OperatingSystem.IsLinux()) { Console.Error.WriteLine("start: reads memory from /proc, so it runs on Linux only"); return 2; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("start: needs a display (DISPLAY; an Xvfb will do)"); return 2; }

        var repo = Desktop.FindRepo();
        var outRoot = Desktop.OutRoot;
        // The repository is needed only when one of the two folders was not passed; a folder that
        // was passed is used as it is, without publishing.
        if (gameDir == null || bareDir == null)
        {
            if (repo == null) { Console.Error.WriteLine("start: cannot find the repository; pass --game and --bare"); return 2; }
            gameDir ??= Desktop.PublishGame(repo);
            bareDir ??= Desktop.Publish(Path.Combine(repo, "bench", "SkerryDash.BareWindow", "SkerryDash.BareWindow.csproj"), Path.Combine(outRoot, "bare"));
            if (gameDir == null || bareDir == null) return 1;
        }
        var data = Path.Combine(outRoot, "data");
        Directory.CreateDirectory(data);
        // The extra half second keeps the program running past the settled reading: a settle of 3
        // gives "3.5". The invariant culture keeps the decimal point whatever the machine's
        // locale.
        var exitAfter = (settle + 0.5).ToString(CultureInfo.InvariantCulture);
        var game = new Program("game", Path.Combine(gameDir, "skerry-dash"), "startup: first frame presented",
            new[] { "--frame-report", "--window", window, "--data-dir", data, "--exit-after", exitAfter }.Concat(Split(gameArgs)).ToArray());
        var bare = new Program("bare", Path.Combine(bareDir, "bare-window"), "bare: first frame presented",
            new[] { "--window", window, "--exit-after", exitAfter });
        // Its own data and cache folders: an older build need not read what a newer one saved, and the art
        // cache holds the pages of one build only (two builds in turn would each paint every start).
        var before = beforeDir == null ? null : new Program("before", Path.Combine(beforeDir, "skerry-dash"), "startup: first frame presented",
            new[] { "--frame-report", "--window", window, "--data-dir", data + "-before", "--exit-after", exitAfter }.Concat(Split(gameArgs)).ToArray(),
            new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(outRoot, "cache-before") });

        Console.Out.WriteLine($"start: {runs} runs each, alternating, {window}, settled memory read {settle:F1} s after the first frame; load average before: {Desktop.LoadAverage()}");
        // One start of each first, not counted: the files are then in the page cache for every counted run.
        game.Measure(settle, count: false);
        bare.Measure(settle, count: false);
        before?.Measure(settle, count: false);
        for (int r = 0; r < runs; r++)
        {
            game.Measure(settle);
            bare.Measure(settle);
            before?.Measure(settle);
        }
        Console.Out.WriteLine($"start: load average after: {Desktop.LoadAverage()}");
        game.Print();
        bare.Print();
        before?.Print();
        // Median cannot take an empty list, so the ratios below need at least one counted start of
        // both programs.
        if (game.Starts.Count == 0 || bare.Starts.Count == 0) { Console.Error.WriteLine("start: a program never showed its first frame"); return 1; }
        var c = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Format(c, "start: game/bare medians: first frame {0:F2}x, peak resident {1:F2}x, settled resident {2:F2}x",
            Median(game.Starts) / Median(bare.Starts), Median(game.Peaks) / Median(bare.Peaks), Median(game.Settled) / Median(bare.Settled)));
        // The pattern covers both no third build and one with no counted start; either way only
        // its ratio line is left out.
        if (before is { Starts.Count: > 0 })
            Console.Out.WriteLine(string.Format(c, "start: before/bare medians: first frame {0:F2}x, peak resident {1:F2}x, settled resident {2:F2}x",
                Median(before.Starts) / Median(bare.Starts), Median(before.Peaks) / Median(bare.Peaks), Median(before.Settled) / Median(bare.Settled)));
        // Failures of the uncounted first starts are included, so the exit code can be 1 even when
        // every counted run succeeded.
        return game.Failures + bare.Failures + (before?.Failures ?? 0) > 0 ? 1 : 0;
    }

    /// <summary>
    /// One program to start and its results: Starts in seconds, Peaks and Settled in MiB. A
    /// successful counted run adds one value to each list and a failed run adds to none, so the
    /// three stay the same length.
    /// </summary>
    sealed class Program(string name, string path, string firstFrameLine, string[] args, Dictionary<string, string>? env = null)
    {
        public readonly List<double> Starts = new(), Peaks = new(), Settled = new();
        public int Failures;

        /// <summary>
        /// Starts the program once and blocks until it has exited. With count false the run is made
        /// in full but its numbers are dropped.
        /// </summary>
        public void Measure(double settle, bool count = true)
        {
            // Redirected output and a changed environment both require UseShellExecute to be off.
            var psi = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
            // Carries the time from the output handler's thread to the polling loop. The handler
            // takes the time as the line arrives, so the 5 ms sleep of the loop does not blur it.
            var firstFrame = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            var errors = new StringBuilder();
            // Started before the process, so creating it counts towards the first frame.
            var clock = Stopwatch.StartNew();
            using var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && e.Data.StartsWith(firstFrameLine, StringComparison.Ordinal)) firstFrame.TrySetResult(clock.Elapsed.TotalSeconds);
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            double? shown = null;
            long peak = 0, settled = 0;
            var statusFile = $"/proc/{p.Id}/status";
            // A program that never shows its first frame is given up after 60 seconds.
            while (!p.HasExited && clock.Elapsed.TotalSeconds < 60)
            {
                var (hwm, rss) = ReadMemory(statusFile);
                // The kernel's high-water mark already covers the moments between samples, so the
                // last reading is enough; the zero of a process that has gone must not replace it.
                if (hwm > 0) peak = hwm;
                if (shown == null && firstFrame.Task.IsCompleted) shown = firstFrame.Task.Result;
                // With a first frame at 0.8 s and a settle of 3, this takes the first sample at or
                // after 3.8 s. Sampling stops here, so the peak covers the run up to this point
                // only.
                if (shown != null && settled == 0 && clock.Elapsed.TotalSeconds >= shown + settle) { settled = rss; break; }
                Thread.Sleep(5);
            }
            // The program should end by itself through its exit option; one still running after 30
            // seconds is killed with its children.
            if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
            // The call without a timeout also waits for the redirected output to be read to its
            // end, so the error text is complete when it is printed below.
            p.WaitForExit();
            // A run counts only with both a first frame and a settled reading; a program that
            // exits too early leaves settled at zero.
            if (shown == null || settled == 0)
            {
                Failures++;
                Console.Error.WriteLine($"start: {name} run failed (exit {(p.HasExited ? p.ExitCode.ToString(CultureInfo.InvariantCulture) : "?")}): {errors}");
                return;
            }
            if (!count) return;
            Starts.Add(shown.Value);
            // /proc gives KiB; dividing by 1024 makes MiB.
            Peaks.Add(peak / 1024.0);
            Settled.Add(settled / 1024.0);
        }

        public void Print()
        {
            if (Starts.Count == 0) return;
            var c = CultureInfo.InvariantCulture;
            Console.Out.WriteLine(string.Format(c, "start: {0}: first frame median {1:F3} s (min {2:F3}, max {3:F3}); peak resident median {4:F1} MiB (max {5:F1}); settled resident median {6:F1} MiB (max {7:F1})",
                name, Median(Starts), Starts.Min(), Starts.Max(), Median(Peaks), Peaks.Max(), Median(Settled), Settled.Max()));
        }
    }

    /// <summary>VmHWM and VmRSS in KiB; zeros once the process is gone.</summary>
    static (long hwm, long rss) ReadMemory(string statusFile)
    {
        long hwm = 0, rss = 0;
        try
        {
            foreach (var line in File.ReadLines(statusFile))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line);
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (hwm, rss);

        // Both labels are six characters long, so one slice serves for either: "VmRSS:   183500
        // kB" gives 183500.
        static long Kib(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Splits at spaces only and knows no quotes, so a game argument cannot itself contain a space.
    /// </summary>
    static string[] Split(string? text) => text == null ? Array.Empty<string>() : text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Sorts a copy, leaving the list in run order. An even count takes the mean of the middle two:
    /// 0.8, 1.0, 1.2 and 1.6 give 1.1. The list must not be empty.
    /// </summary>
    static double Median(List<double> values)
    {
        var s = values.ToArray();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
