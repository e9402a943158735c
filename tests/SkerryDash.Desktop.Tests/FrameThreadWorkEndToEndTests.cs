using System.Text.RegularExpressions;

namespace SkerryDash.Desktop.Tests;

/// <summary>A run paints every sprite and packs every glyph its texts need before the first frame.</summary>
public class FrameThreadWorkEndToEndTests
{
    [DisplayTheory]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    public async Task A_run_paints_no_sprite_and_rebuilds_no_glyph_atlas_after_the_start(string language)
    {
        var display = VirtualDisplay.Get();
        var dir = Path.Combine(Path.GetTempPath(), "skerry-warm-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A right turn into the sea at 12 s ends the autopilot's run: the crash, the result screen and its
            // numbers are drawn too.
            var script = Path.Combine(dir, "crash.txt");
            File.WriteAllText(script, "12.0 key Right\n12.035 key Right\n12.07 key Right\n");
            var run = await DesktopApp.RunAsync(new[] { "--data-dir", dir, "--lang", language, "--autopilot", "--show-log", "--script", script, "--exit-after", "16" }, display, TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Matches(@"art: \d+ sprites (painted|read from the cache)", run.Stdout);
            Assert.DoesNotContain("painted late", run.Stdout);
            // Each atlas (face and size) is built once: a later build of the same one is a rebuild for a
            // character that was not warmed.
            var builds = Regex.Matches(run.Stdout, @"^fonts: atlas (\S+) (\d+) px:", RegexOptions.Multiline)
                .Select(m => m.Groups[1].Value + " " + m.Groups[2].Value).ToList();
            Assert.NotEmpty(builds);
            var twice = builds.GroupBy(b => b).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            Assert.True(twice.Count == 0, "rebuilt: " + string.Join(", ", twice) + "\n" + run);
            // Only the faces of the language's own script are read: an English run reads no CJK font.
            var read = Regex.Matches(run.Stdout, @"^fonts: read (\S+?)( bold)?:", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Distinct().ToList();
            Assert.Equal(new[] { language == "en-US" ? "Latin" : "Japanese" }, read);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
