using System.Globalization;
using System.Text.RegularExpressions;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>The timed effects in the window: the start-up intro skipped with a key, and the crash seen on the result screen.</summary>
[Collection("Console")]
public class EffectsEndToEndTests
{
    static readonly Regex Summary = new(@"^run: state=(\w+) distance=(\d+) best=(\d+)\r?$", RegexOptions.Multiline);

    /// <summary>A data folder whose save has the tutorial done.</summary>
    static string SeededData()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-fx-e2e-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(dir))
        {
            host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
            host.Step();
            PlayData.TutorialCheck = true;
            SaveData.SaveActucal();
        }
        return dir;
    }

    static async Task<(AppRun run, Png shot)> Play(string dir, string script, double exitAfter, params string[] extra)
    {
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var shotFile = Path.Combine(dir, "shot.png");
        var args = new List<string>
        {
            "--data-dir", dir, "--script", scriptFile, "--show-log", "--screenshot", shotFile,
            "--exit-after", exitAfter.ToString(CultureInfo.InvariantCulture),
        };
        args.AddRange(extra);
        var run = await DesktopApp.RunAsync(args, VirtualDisplay.Get(), TimeSpan.FromSeconds(exitAfter + 60));
        Assert.True(run.ExitCode == 0, run.ToString());
        return (run, Png.Decode(File.ReadAllBytes(shotFile)));
    }

    /// <summary>Pixels in the box around (cx, cy) within a small distance of the colour.</summary>
    static int CountNear(Png png, int cx, int cy, int half, (int r, int g, int b) colour)
    {
        int n = 0;
        for (int y = Math.Max(0, cy - half); y < Math.Min(png.Height, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(png.Width, cx + half); x++)
            {
                var p = png[x, y];
                if (Math.Abs(p.r - colour.r) + Math.Abs(p.g - colour.g) + Math.Abs(p.b - colour.b) < 40) n++;
            }
        return n;
    }

    static readonly (int, int, int) CarYellow = (255, 200, 61);

    /// <summary>Pixels of the box around (cx, cy) that differ clearly between two pictures.</summary>
    static int CountDifferent(Png a, Png b, int cx, int cy, int half)
    {
        int n = 0;
        for (int y = cy - half; y < cy + half; y++)
            for (int x = cx - half; x < cx + half; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) n++;
            }
        return n;
    }

    [DisplayFact]
    public async Task Intro_skipped_with_a_key_shows_the_whole_start_screen_at_once_and_starts_nothing()
    {
        // Three starts from the same save at the same moment, 0.5 s in: the intro skipped with a key at
        // 0.35 s, the intro left to run, and no intro at all (the start screen as it must look).
        var dirs = new[] { SeededData(), SeededData(), SeededData() };
        try
        {
            var (skipped, afterKey) = await Play(dirs[0], "0.35 key Space\n", 0.5, "--set", "intro");
            var (played, midIntro) = await Play(dirs[1], "# nothing\n", 0.5, "--set", "intro");
            var (plain, startScreen) = await Play(dirs[2], "# nothing\n", 0.5);
            Assert.Matches(@"intro: skipped by a key; start screen on frame \d+", skipped.Stdout);
            Assert.Equal("Ready", Summary.Match(skipped.Stdout).Groups[1].Value); // the key started no run
            Assert.DoesNotContain("intro:", played.Stdout);
            Assert.DoesNotContain("intro:", plain.Stdout);
            // 540x960: the UI is scaled by 0.75; the start button stands 330 below the centre, the car in the middle.
            // The title has nearly landed by then; the car and the start button come much later.
            (int x, int y, int half, string what, bool late)[] boxes = { (270, 727, 60, "start button", true), (270, 480, 40, "car", true), (270, 180, 40, "title", false) };
            foreach (var (x, y, half, what, late) in boxes)
            {
                Assert.True(CountDifferent(afterKey, startScreen, x, y, half) < 40, $"the {what} is not in place after the skip");
                if (late) Assert.True(CountDifferent(midIntro, startScreen, x, y, half) > 400, $"the {what} is in place mid-intro already");
            }
        }
        finally { foreach (var d in dirs) Directory.Delete(d, true); }
    }

    [DisplayFact]
    public async Task Crashed_run_shows_the_smoking_wreck_on_the_result_card()
    {
        var dir = SeededData();
        try
        {
            // Straight on into the first corner's wall, about 4.5 s after the start.
            var (run, shot) = await Play(dir, "1.0 key Space\n", 7);
            Assert.Equal("Result", Summary.Match(run.Stdout).Groups[1].Value);
            // The wreck beside the card's title: card at 40 above the centre, the wreck at (-232, 292) on it.
            // The UI's 720x1280 fit the play area under the banner's band (the top 7 %): 0.6975 pixels a
            // virtual pixel, the centre 446 pixels above the window's bottom edge.
            const float s = 960 * 0.93f / 1280;
            float cx = 270 - 232 * s, cy = (960 - 960 * 0.93f / 2) - 332 * s;
            Assert.True(CountNear(shot, (int)cx, (int)cy, 34, CarYellow) > 300, "no wreck on the result card");
            Assert.DoesNotContain("intro:", run.Stdout); // a scripted run starts without the intro
        }
        finally { Directory.Delete(dir, true); }
    }
}
