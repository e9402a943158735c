using System.Diagnostics;
using System.Globalization;

namespace SkerryDash.Bench;

/// <summary>
/// A long autopilot run of the published game in its window, with the game's own frame report: from a
/// fresh save (so the tutorial, then normal runs at top speed), ending in a crash a few seconds before the
/// end so the game over, its result screen and its save are in the figures too.
/// </summary>
public static class RunTool
{
    const string Usage = "usage: run [--seconds N] [--window WxH] [--lang LANGUAGE] [--game DIR]";

    public static int Run(string[] args)
    {
        double seconds = 300;
        string window = "540x960", lang = "en-US";
        string? gameDir = null;
        if (!Desktop.ReadOptions(args, Usage, new Dictionary<string, Action<string>>
        {
            ["--seconds"] = v => seconds = Desktop.Number(v),
            ["--window"] = v => window = v,
            ["--lang"] = v => lang = v,
            ["--game"] = v => gameDir = v,
        })) return 2;
        if (seconds < 20) { Console.Error.WriteLine("run: at least 20 seconds (the tutorial comes first)\n" + Usage); return 2; }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("run: needs a display (DISPLAY; an Xvfb will do)"); return 2; }
        if (gameDir == null)
        {
            var repo = Desktop.FindRepo();
            if (repo == null) { Console.Error.WriteLine("run: cannot find the repository; pass --game"); return 2; }
            gameDir = Desktop.PublishGame(repo);
            if (gameDir == null) return 1;
        }

        var work = Path.Combine(Desktop.OutRoot, "run-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(work)) Directory.Delete(work, true);
        Directory.CreateDirectory(work);
        try
        {
            // Three quick right turns drive any heading into the sea: the run ends there.
            var c = CultureInfo.InvariantCulture;
            double crash = seconds - 8;
            var script = Path.Combine(work, "crash.txt");
            File.WriteAllText(script, string.Format(c, "{0:F3} key Right\n{1:F3} key Right\n{2:F3} key Right\n", crash, crash + 0.035, crash + 0.07));
            var psi = new ProcessStartInfo(Path.Combine(gameDir, "skerry-dash")) { UseShellExecute = false, RedirectStandardOutput = true };
            foreach (var a in new[] { "--autopilot", "--frame-report", "--window", window, "--lang", lang, "--data-dir", Path.Combine(work, "data"), "--script", script, "--exit-after", seconds.ToString(c) })
                psi.ArgumentList.Add(a);
            Console.Out.WriteLine($"run: {seconds:F0} s of autopilot from a fresh save, {window}, {lang}, a crash at {crash:F0} s; load average before: {Desktop.LoadAverage()}");
            using var p = Process.Start(psi)!;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null) Console.Out.WriteLine(line);
            p.WaitForExit();
            Console.Out.WriteLine($"run: exit {p.ExitCode}; load average after: {Desktop.LoadAverage()}");
            return p.ExitCode;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }
}
