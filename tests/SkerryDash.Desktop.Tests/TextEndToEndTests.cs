using System.Text.RegularExpressions;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// The game's screens in the window in each of the five languages: every text row shows glyphs. A run in
/// a language the tables hold no texts for (French is a reserved language: every bound label is empty)
/// draws the same screen without them, so the pixels that differ are the texts.
/// </summary>
[Collection(nameof(TextEndToEndTests))]
public class TextEndToEndTests
{
    public static readonly string[] Languages = { "Korean", "English", "Japanese", "ChineseSimplified", "ChineseTraditional" };

    // Text rows: name, centre and size in virtual UI pixels.
    static readonly (string name, int x, int y, int w, int h)[] StartRows =
        { ("title", 0, 400, 700, 124), ("hint", 0, 300, 660, 44), ("start", 0, -330, 240, 80) };
    static readonly (string name, int x, int y, int w, int h)[] TutorialRows = { ("caption", 0, 220, 600, 130) };
    // The result title's row keeps below the pulsing best badge, which stands in a different phase in each shot.
    static readonly (string name, int x, int y, int w, int h)[] ResultRows =
    {
        ("title", 0, 338, 360, 56), ("distance", 0, 245, 400, 42), ("best", 0, 65, 400, 42),
        ("continue", 30, -110, 340, 68), ("restart", -45, -245, 240, 60),
    };
    static readonly (string name, int x, int y, int w, int h)[] PauseRows =
        { ("title", 0, 270, 330, 99), ("restart", -170, -220, 160, 34), ("sound", 0, -220, 160, 34), ("music", 170, -220, 160, 34) };

    enum Screen { Start, Tutorial, Result, Pause, PauseAfterChange }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public async Task Start_tutorial_and_result_screens_show_every_text_row_in_each_language(int w, int h)
    {
        var display = VirtualDisplay.Get();
        var root = NewDir();
        try
        {
            // The tutorial's corner check counts frames, which keep their pace on a slow machine, but a stall
            // longer than a few frames is dropped and can carry the car past the corner: such a run (it ends
            // in the result screen) is repeated.
            async Task<(AppRun run, Png png)> Tutorial(string language)
            {
                var shot = await Shoot(display, root, language, Screen.Tutorial, w, h);
                for (int attempt = 1; attempt < 3 && !shot.run.Stdout.Contains("run: state=Tutorial"); attempt++)
                    shot = await Shoot(display, root, language, Screen.Tutorial, w, h);
                return shot;
            }
            var jobs = new List<(string language, Screen screen, Task<(AppRun run, Png png)> task)>();
            foreach (var language in Languages.Append("French"))
            {
                jobs.Add((language, Screen.Tutorial, Tutorial(language)));
                foreach (var screen in new[] { Screen.Start, Screen.Result })
                    jobs.Add((language, screen, Shoot(display, root, language, screen, w, h)));
            }
            await Task.WhenAll(jobs.Select(j => j.task));
            var shots = jobs.ToDictionary(j => (j.language, j.screen), j => j.task.Result);
            foreach (var ((language, screen), (run, _)) in shots)
            {
                Assert.DoesNotContain("does not fit its", run.Stderr);
                Assert.DoesNotContain("no system font has", run.Stderr);
                var state = Regex.Match(run.Stdout, @"^run: state=(\w+)", RegexOptions.Multiline).Groups[1].Value;
                Assert.True(state == (screen switch { Screen.Tutorial => "Tutorial", Screen.Result => "Result", _ => "Ready" }), $"{language} {screen}: {run}");
            }
            foreach (var language in Languages)
                foreach (var (screen, rows) in new[] { (Screen.Start, StartRows), (Screen.Tutorial, TutorialRows), (Screen.Result, ResultRows) })
                {
                    var png = shots[(language, screen)].png;
                    var bare = shots[("French", screen)].png;
                    foreach (var row in rows)
                    {
                        var ink = Ink(png, bare, row, clearOfRocks: screen != Screen.Result);
                        Assert.True(ink.fraction > 0.01 && ink.runs >= 2, $"{language} {screen} {row.name}: ink {ink.fraction:F3} in {ink.runs} runs");
                    }
                }
        }
        finally { Directory.Delete(root, true); }
    }

    [DisplayFact]
    public async Task A_language_change_during_a_run_redraws_every_visible_text_at_once()
    {
        var display = VirtualDisplay.Get();
        var root = NewDir();
        try
        {
            var english = Shoot(display, root, "English", Screen.Pause, 540, 960);
            var changed = Shoot(display, root, "English", Screen.PauseAfterChange, 540, 960);
            var japanese = Shoot(display, root, "Japanese", Screen.Pause, 540, 960);
            await Task.WhenAll(english, changed, japanese);
            Assert.Contains("\"Japanese\"", File.ReadAllText(Path.Combine(root, "English-PauseAfterChange-540", "prefs.json")));
            foreach (var row in PauseRows)
            {
                var fromEnglish = Ink(changed.Result.png, english.Result.png, row, clearOfRocks: false);
                var fromJapanese = Ink(changed.Result.png, japanese.Result.png, row, clearOfRocks: false);
                Assert.True(fromEnglish.fraction > 0.01, $"{row.name}: the text did not change ({fromEnglish.fraction:F3})");
                Assert.True(fromJapanese.fraction < 0.002, $"{row.name}: not drawn as a Japanese start draws it ({fromJapanese.fraction:F3})");
            }
        }
        finally { Directory.Delete(root, true); }
    }

    static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "skerry-text-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    // A few windows at a time: the tutorial's corner check needs the frames to come at their pace.
    static readonly SemaphoreSlim Windows = new(3);

    /// <summary>Runs the game on a data folder of its own in the language and takes the screen's shot.</summary>
    static async Task<(AppRun run, Png png)> Shoot(string? display, string root, string language, Screen screen, int w, int h)
    {
        await Windows.WaitAsync();
        try { return await ShootNow(display, root, language, screen, w, h); }
        finally { Windows.Release(); }
    }

    static async Task<(AppRun run, Png png)> ShootNow(string? display, string root, string language, Screen screen, int w, int h)
    {
        var dir = Path.Combine(root, $"{language}-{screen}-{w}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Prepare(dir, language, tutorialDone: screen != Screen.Tutorial);
        var shot = Path.Combine(dir, "shot.png");
        var script = Path.Combine(dir, "script.txt");
        // The settings panel's Japanese button: its card stands at (0, -20), the button at (-125, -190) on it.
        var (jx, jy) = ToPixel(w, h, -125, -210);
        var (lines, seconds) = screen switch
        {
            Screen.Start => (Array.Empty<string>(), 1.5),
            Screen.Tutorial => (new[] { "0.6 key Space" }, 8.0),
            Screen.Result => (new[] { "0.6 key Space", "1.6 key Right", "1.635 key Right", "1.67 key Right" }, 3.5),
            Screen.Pause => (new[] { "0.6 key Space", "1.5 key P", "1.8 key G", "2.8 key Escape" }, 3.6),
            _ => (new[] { "0.6 key Space", "1.5 key P", "1.8 key G", $"2.4 click {jx:F0} {jy:F0}", "2.8 key Escape" }, 3.6),
        };
        File.WriteAllLines(script, lines);
        var run = await DesktopApp.RunAsync(new[]
        {
            "--data-dir", dir, "--window", $"{w}x{h}", "--show-log", "--script", script,
            "--exit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
        }, display, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.ToString());
        var keep = Environment.GetEnvironmentVariable("SKERRYDASH_SHOTS_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, $"text-{language}-{screen}-{w}x{h}.png"), overwrite: true);
        }
        return (run, Png.Decode(File.ReadAllBytes(shot)));
    }

    /// <summary>
    /// The UI's fit in a portrait window: the 720x1280 virtual screen fitted whole into the play area below
    /// the banner's band (the top 7 % of the window).
    /// </summary>
    static (float scale, float cx, float cy) Fit(int w, int h)
    {
        float area = h * 0.93f;
        float scale = Math.Min(w / 720f, area / 1280f);
        return (scale, w / 2f, h - area / 2f);
    }

    /// <summary>A virtual UI position (+y up from the centre) as a window pixel (origin top left).</summary>
    static (float x, float y) ToPixel(int w, int h, float x, float y)
    {
        var (scale, cx, cy) = Fit(w, h);
        return (cx + x * scale, cy - y * scale);
    }

    static readonly object PrepareLock = new();

    /// <summary>A data folder with the chosen language stored and, when asked, the tutorial already played.</summary>
    static void Prepare(string dir, string language, bool tutorialDone)
    {
        Directory.CreateDirectory(dir);
        lock (PrepareLock)
        {
            using var host = new HeadlessHost(dir);
            host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
            host.Step();
            if (tutorialDone) PlayData.TutorialCheck = true;
            SaveData.SaveActucal();
            PlayerPrefs.SetString("currentLan", language);
            PlayerPrefs.Save();
        }
    }

    /// <summary>
    /// Pixels of a row that differ clearly between two shots, as a fraction of the row, and the number of
    /// runs of such columns. Rows over the world keep clear of the rocks beside the road, which lie
    /// differently in every start.
    /// </summary>
    static (double fraction, int runs) Ink(Png a, Png b, (string name, int x, int y, int w, int h) row, bool clearOfRocks)
    {
        float s = Fit(a.Width, a.Height).scale;
        var (px, py) = ToPixel(a.Width, a.Height, row.x, row.y);
        int cx = (int)px, cy = (int)py;
        int hw = (int)(Math.Min(row.w / 2f, clearOfRocks ? 210 : 9999) * s), hh = (int)(row.h / 2f * s);
        int differ = 0, total = 0, runs = 0;
        bool prev = false;
        for (int x = Math.Max(0, cx - hw); x < Math.Min(a.Width, cx + hw); x++)
        {
            bool col = false;
            for (int y = Math.Max(0, cy - hh); y < Math.Min(a.Height, cy + hh); y++)
            {
                var p = a[x, y];
                var q = b[x, y];
                total++;
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 120) { differ++; col = true; }
            }
            if (col && !prev) runs++;
            prev = col;
        }
        return (total == 0 ? 0 : (double)differ / total, runs);
    }
}

// Alone: its windows load the machine, and the tutorial and autopilot runs of other tests need their frames on time.
[CollectionDefinition(nameof(TextEndToEndTests), DisableParallelization = true)]
public sealed class TextEndToEndCollection { }
