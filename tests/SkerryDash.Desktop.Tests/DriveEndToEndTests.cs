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
            var run = await DesktopApp.RunAsync(new[] { "--data-dir", dir, "--autopilot", "--exit-after", "30" }, display, TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, run.ToString());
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
}
