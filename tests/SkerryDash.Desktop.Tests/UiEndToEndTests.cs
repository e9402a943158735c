using System.Globalization;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;

namespace SkerryDash.Desktop.Tests;

/// <summary>The settings panel from the start screen and the component gallery, in the window.</summary>
[Collection("Console")]
public class UiEndToEndTests
{
    static string NewDir() => Path.Combine(Path.GetTempPath(), "skerry-ui-e2e-" + Guid.NewGuid().ToString("N"));

    static async Task<AppRun> Run(string dir, string script, double exitAfter, params string[] extra)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--data-dir", dir, "--script", file, "--exit-after", exitAfter.ToString(CultureInfo.InvariantCulture), "--show-log" };
        args.AddRange(extra);
        var run = await DesktopApp.RunAsync(args, VirtualDisplay.Get(), TimeSpan.FromSeconds(exitAfter + 60));
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    // Window pixels at 540x960 (the UI's 1280 virtual pixels high at 0.75): the settings card stands at
    // (0, -20); music (170, 230) and effects (170, 95) on it, Japanese at (-125, -190).
    const string SettingsScript = "0.8 key G\n1.6 click 397 322\n2.1 click 397 424\n2.6 click 176 637\n3.2 key Esc\n";

    [DisplayFact]
    public async Task Settings_from_the_start_screen_switch_music_effects_and_language_and_a_restart_keeps_them()
    {
        var dir = NewDir();
        try
        {
            var first = await Run(dir, SettingsScript, 4.2, "--screenshot", Path.Combine(dir, "closed.png"));
            Assert.DoesNotContain("Quit Game", first.Stdout); // Escape closed the panel only
            Assert.Contains("run: state=Ready", first.Stdout);

            var second = await Run(dir, "0.6 key G\n", 1.6, "--screenshot", Path.Combine(dir, "kept.png"));
            Assert.Contains("run: state=Ready", second.Stdout);
            using var host = new HeadlessHost(dir);
            host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
            host.Step();
            Assert.True(GameData.musicOff, first.ToString());
            Assert.True(GameData.sfxOff, first.ToString());
            Assert.Equal("Japanese", PlayerPrefs.GetString(Localize.currentLanKey, ""));
            Assert.True(File.Exists(Path.Combine(dir, "kept.png")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public async Task Three_queued_dialogs_close_with_the_back_key_in_order()
    {
        var dir = NewDir();
        try
        {
            // Page 2 is the dialogs; its seventh button queues three.
            var run = await Run(dir, "0.6 key Right\n1.0 key 7\n2.0 key Esc\n3.0 key Esc\n4.0 key Esc\n", 5, "--gallery");
            var answers = run.Stdout.Split('\n').Where(l => l.StartsWith("gallery: answered ", StringComparison.Ordinal)).Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Equal(new[] { "gallery: answered 1 no", "gallery: answered 2 OK", "gallery: answered 3 no" }, answers);
            Assert.Contains("gallery: page=Popups depth=0 popup=down queued=0", run.Stdout);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Page, its title, what the script presses on it, and whether a card (panel or dialog) is then up.
    public static TheoryData<int, string, string, bool> Pages => new()
    {
        { 0, "Panels", "0 key 1\n", true },
        { 1, "Popups", "0 key 3\n", true },
        { 2, "Toasts", "0 key 2\n", false },
        { 3, "Loading", "0 key 3\n", true },
        { 4, "Touch", "0 key 1\n", false },
        { 5, "Widgets", "0 key 1\n0 key 3\n", false },
        { 6, "Floating texts", "0 key 5\n", false },
        { 7, "Settings", "0 key 1\n", true },
        { 8, "Timers", "0 key 1\n0 key 3\n", false },
        { 9, "Animation", "0 key 2\n", false },
        { 10, "Chain", "0 key 1\n", false },
    };

    [DisplayTheory]
    [MemberData(nameof(Pages))]
    public async Task Every_gallery_page_shows_and_drives_its_component(int index, string title, string script, bool card)
    {
        var dir = NewDir();
        try
        {
            // A turn every 0.3 s (two presses in one slow frame would count once); other helpers' pages
            // follow these, so the way there is always to the right.
            int n = index;
            var turns = string.Concat(Enumerable.Range(0, n).Select(i => string.Create(CultureInfo.InvariantCulture, $"{0.3 + 0.3 * i:0.0} key Right\n")));
            var at = 0.6 + 0.3 * n;
            var pressed = string.Concat(script.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select((line, i) => string.Create(CultureInfo.InvariantCulture, $"{at + 0.2 * i:0.0} {line[(line.IndexOf(' ') + 1)..]}\n")));
            var shot = Path.Combine(dir, "page.png");
            var run = await Run(dir, turns + pressed, at + 1.0, "--gallery", "--screenshot", shot);
            Assert.Contains($"gallery: page={title} ", run.Stdout);
            Assert.DoesNotContain("error", run.Stderr, StringComparison.OrdinalIgnoreCase);
            var png = Png.Decode(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (png.Width, png.Height));
            // A card's paper in the middle of the screen, or else the page title in white at the top.
            int paper = 0, bright = 0;
            for (int y = 300; y < 600; y += 2)
                for (int x = 120; x < 420; x += 2)
                    if (png[x, y] is var p && p.r > 240 && p.g > 240 && p.b > 230 && p.b < 250) paper++;
            for (int y = 30; y < 90; y++)
                for (int x = 150; x < 390; x++)
                    if (png[x, y] is var p && p.r > 200 && p.g > 200 && p.b > 200) bright++;
            if (card) Assert.True(paper > 2000, $"page {title}: no card up ({paper} paper pixels)");
            else
            {
                Assert.True(paper < 200, $"page {title}: a card is up");
                Assert.True(bright > 50, $"page {title}: no title drawn");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
