/*
 * Starts the real game on a data folder whose achievements file has control characters, written as
 * JSON escapes, in a name. A headless host first saves a finished tutorial and a best distance of
 * 42, then a scripted V key opens the achievements. The run must end normally without reporting a
 * fault, and its summary line must show 42, which proves that the prepared save was read.
 */
using System.Text.RegularExpressions;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>Files other programs wrote, shown by the real game in the window.</summary>
[Collection("Console")]
public class HostileFilesEndToEndTests
{
    /// <summary>
    /// With Multiline, $ matches only before a line feed, so the optional \r lets lines with
    /// Windows endings match too. Group 3 is the best distance.
    /// </summary>
    static readonly Regex Summary = new(@"^run: state=(\w+) distance=(\d+) best=(\d+)\r?$", RegexOptions.Multiline);

    [DisplayFact]
    public async Task Control_characters_in_an_achievement_name_draw_nothing_and_the_game_goes_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-hostile-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the headless host before the game starts on the same folder.
            using (var host = new HeadlessHost(dir))
            {
                host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
                host.Step();
                PlayData.TutorialCheck = true;
                PlayData.MaxDistance = 42;
                SaveData.SaveActucal();
            }
            File.WriteAllText(Path.Combine(dir, LocalGameService.FileName),
                "{\"signedIn\":true,\"achievements\":{\"bell\\u0007tab\\ttext\\u001b[31m\\u0085\":{\"progress\":1}}}");
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, "1.0 key V\n"); // the achievements button
            var shot = Path.Combine(dir, "achievements.png");
            var run = await DesktopApp.RunAsync(new[] { "--data-dir", dir, "--script", script, "--exit-after", "3", "--screenshot", shot },
                VirtualDisplay.Get(), TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("fault", run.Stderr);
            var m = Summary.Match(run.Stdout);
            Assert.True(m.Success && m.Groups[3].Value == "42", run.ToString());
            Assert.True(new FileInfo(shot).Length > 0);
        }
        finally { Directory.Delete(dir, true); }
    }
}
