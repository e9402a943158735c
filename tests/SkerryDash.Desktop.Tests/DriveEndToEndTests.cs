/*
 * Runs the built executable on the virtual display, mostly with the autopilot driving, and judges
 * each run by its exit code and the lines it prints. Each test makes its own data folder with a
 * GUID in the name, passes it as --data-dir and deletes it in a finally block, so no test reads
 * another's save. DesktopApp.RunAsync returns the output only after the process has ended, and
 * regular expressions then pick the state, distances or benchmark figures out of it.
 */
using System.Text.RegularExpressions;

namespace SkerryDash.Desktop.Tests;

/// <summary>The game itself in the window, driven by the autopilot.</summary>
public class DriveEndToEndTests
{
    [DisplayFact]
    public async Task Autopilot_plays_the_tutorial_and_keeps_a_normal_run_going_for_30_seconds()
    {
        var display = VirtualDisplay.Get();
        var dir = Path.Combine(Path.GetTempPath(), "skerry-drive-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The process ends itself after 30 s of play; the 90 s limit covers start-up too, and
            // passing it kills the process and throws instead of returning a run.
            var run = await DesktopApp.RunAsync(new[] { "--data-dir", dir, "--autopilot", "--exit-after", "30" }, display, TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, run.ToString());
            // With Multiline, $ matches only before \n, so \r? is needed to accept Windows line
            // ends.
            var m = Regex.Match(run.Stdout, @"^run: state=(\w+) distance=(\d+) best=(\d+)\r?$", RegexOptions.Multiline);
            Assert.True(m.Success, run.ToString());
            Assert.Equal("Start", m.Groups[1].Value);
            Assert.True(int.Parse(m.Groups[2].Value) > 300, run.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public async Task A_scripted_wrong_turn_ends_the_autopilot_run_and_the_best_survives_a_restart()
    {
        var display = VirtualDisplay.Get();
        var dir = Path.Combine(Path.GetTempPath(), "skerry-drive-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Three right turns within a tenth of a second, before the gear flips, face the car backwards
            // from any heading; the autopilot leaves the result screen alone.
            var script = Path.Combine(dir, "wrong-turn.txt");
            // The last key falls at 20.07 s and the exit at 23 s, which leaves almost three
            // seconds for the result state to be reached before the summary is printed.
            File.WriteAllText(script, "20.0 key Right\n20.035 key Right\n20.07 key Right\n");
            var run = await DesktopApp.RunAsync(new[] { "--data-dir", dir, "--autopilot", "--script", script, "--exit-after", "23" }, display, TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, run.ToString());
            var m = Regex.Match(run.Stdout, @"^run: state=(\w+) distance=(\d+) best=(\d+)\r?$", RegexOptions.Multiline);
            Assert.True(m.Success && m.Groups[1].Value == "Result", run.ToString());
            var best = m.Groups[3].Value;
            // The data folder started empty, so this first run's distance must itself be the best.
            Assert.Equal(m.Groups[2].Value, best);
            Assert.True(int.Parse(best) > 0, run.ToString());

            // A new process on the same folder, without autopilot or script, can only know the
            // best from the save.
            var again = await DesktopApp.RunAsync(new[] { "--data-dir", dir, "--exit-after", "1" }, display);
            Assert.True(again.ExitCode == 0, again.ToString());
            Assert.Contains("best=" + best, again.Stdout);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public async Task The_run_benchmark_plays_through_the_tutorial_to_top_speed_and_replays_each_frame_it_measured()
    {
        var display = VirtualDisplay.Get();
        var dir = Path.Combine(Path.GetTempPath(), "skerry-drive-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // No --exit-after here: the benchmark has to end the program by itself within 120 s.
            var run = await DesktopApp.RunAsync(new[] { "--data-dir", dir, "--autopilot", "--bench-frames", "40" }, display, TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Matches(@"bench: a run at top speed \(8\) after \d+ frames of play", run.Stdout);
            Assert.Contains("bench: the run was still going at top speed at the end", run.Stdout);
            // The bare loops drew what the scene drew, frame by frame: a run's car, road and distance text.
            Assert.DoesNotContain("warning", run.Stderr);
            var m = Regex.Match(run.Stdout, @"the bare loops replay each scene frame: ([\d.]+) quads \((\d+) px\) and ([\d.]+) glyph quads");
            Assert.True(m.Success, run.ToString());
            // The output uses a decimal point; under a culture such as German, "12.5" would parse
            // as 125 and pass wrongly.
            Assert.True(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 10, run.ToString());
            Assert.True(double.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, run.ToString());
            Assert.Matches(@"bench: bare, scene's textures: median [\d.]+ ms, p99 [\d.]+ ms; ratio median [\d.]+, p99 [\d.]+", run.Stdout);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
