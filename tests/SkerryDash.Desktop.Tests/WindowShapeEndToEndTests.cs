using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// The start, run, pause, settings, quit, result and video screens drawn in windows of every shape, checked by their
/// pixels: the banner in its band across the top, the texts and buttons inside the window and below the
/// banner, the dim layers over the whole window, nothing in the letterbox bands.
/// </summary>
[Collection(nameof(WindowShapeEndToEndTests))]
public class WindowShapeEndToEndTests
{
    // Three right turns before the gear flips face the car backwards: the run ends at once, whatever the
    // frame times of a busy machine. Each shot is taken a second or more after its last key, so that on a
    // loaded machine a big window's popup has finished coming in.
    const string Crash = "0.6 key Space\n1.6 key Right\n1.635 key Right\n1.67 key Right\n";

    static readonly Dictionary<string, (string script, double seconds, string state)> Screens = new()
    {
        ["start"] = ("", 2.0, "Ready"),
        ["run"] = ("0.6 key Space\n", 2.0, "Start"),
        ["pause"] = ("0.6 key Space\n1.2 key P\n", 3.2, "Start"),
        ["settings"] = ("0.6 key Space\n1.2 key P\n1.8 key G\n", 4.0, "Start"),
        ["quit"] = ("1.0 key Escape\n", 3.0, "Ready"),
        ["result"] = (Crash, 3.4, "Result"),
        ["video"] = (Crash + "2.4 key C\n", 4.0, "Result"),
    };

    static readonly (int w, int h)[] Windows = { (540, 960), (1080, 2400), (720, 1600), (270, 480), (1280, 720), (2000, 600) };

    /// <summary>
    /// Every shot of the table, a few windows at a time on the shared display; the failures are reported
    /// together, each with its window and screen.
    /// </summary>
    [DisplayFact]
    public async Task Every_screen_is_inside_the_window_and_clear_of_the_banner()
    {
        var display = VirtualDisplay.Get();
        var dir = Path.Combine(Path.GetTempPath(), "skerry-shape-e2e-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(Path.Combine(dir, "template")))
        {
            host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
            host.Step();
            PlayData.TutorialCheck = true;
            SaveData.SaveActucal();
        }
        // The ads load at once: on a loaded machine a big window's first frames come late, and the banner
        // must be up by the time of the shot.
        var config = Path.Combine(dir, "config", "skerry-dash");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), "{\"ads\": {\"loadSeconds\": 0}}");
        try
        {
            using var slots = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 4, 2, 4));
            var shots = Windows.SelectMany(win => Screens.Keys.Select(screen => ShootUntilSeen(display, dir, win.w, win.h, screen, slots))).ToList();
            var failures = (await Task.WhenAll(shots)).Where(f => f != null).ToList();
            Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A shot is taken again when it fails: under a heavy load a big window drawn in software can be so
    /// slow that its popup is still coming in at the time of the shot. A fault of the layout fails every time.
    /// </summary>
    static async Task<string?> ShootUntilSeen(string? display, string dir, int w, int h, string screen, SemaphoreSlim slots)
    {
        string? failure = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            failure = await Shoot(display, dir, w, h, screen, slots);
            if (failure == null) return null;
        }
        return failure;
    }

    /// <summary>One shot and its checks; null when it passed, else what went wrong.</summary>
    static async Task<string?> Shoot(string? display, string dir, int w, int h, string screen, SemaphoreSlim slots)
    {
        var own = Path.Combine(dir, $"{screen}-{w}x{h}");
        if (Directory.Exists(own)) Directory.Delete(own, true);
        Directory.CreateDirectory(own);
        foreach (var f in Directory.GetFiles(Path.Combine(dir, "template"))) File.Copy(f, Path.Combine(own, Path.GetFileName(f)));
        var (script, seconds, state) = Screens[screen];
        var shot = Path.Combine(own, "shot.png");
        var args = new List<string> { "--data-dir", own, "--window", $"{w}x{h}", "--exit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot };
        if (script.Length > 0)
        {
            var file = Path.Combine(own, "script.txt");
            File.WriteAllText(file, script);
            args.AddRange(new[] { "--script", file });
        }
        await slots.WaitAsync();
        AppRun run;
        // Big windows drawn in software take every core Mesa can find; one is enough for a screenshot, and
        // the windows running beside it keep their frame rate.
        try { run = await DesktopApp.RunAsync(args, display, env: new Dictionary<string, string> { ["LP_NUM_THREADS"] = "1", ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config") }); }
        finally { slots.Release(); }
        string where = $"{screen} at {w}x{h}";
        try
        {
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.True(run.Stdout.Contains($"run: state={state} "), $"{where}: not in {state}: {run}");
            var png = Png.Decode(File.ReadAllBytes(shot));
            Assert.Equal((w, h), (png.Width, png.Height));
            Check(png, screen);
            return null;
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException or IOException)
        {
            return where + ": " + e.Message;
        }
    }

    static void Check(Png png, string screen)
    {
        int w = png.Width, h = png.Height;
        bool tall = (float)w / h < 0.5f;
        // The play area the camera fit leaves: 7 % at the top for the banner; on tall screens 12 % at the
        // top and 5 % at the bottom.
        int top = (int)MathF.Ceiling(h * (tall ? 0.12f : 0.07f)), bottom = tall ? (int)(h * 0.95f) : h;
        string where = $"{screen} at {w}x{h}";

        // The banner's cream runs across the middle row of its band (a video's screen covers everything).
        if (screen != "video")
        {
            int bandRow = top - (int)(h * 0.035f);
            int cream = Count(png, 0, w, bandRow, bandRow + 1, c => c.r > c.b + 40 && c.g > c.b + 20);
            Assert.True(cream > w * 0.5, $"{where}: the banner does not fill its band ({cream} of {w} pixels)");
            // and ends where the play area begins.
            int below = Count(png, 0, w, top + 3, top + 4, c => c.r > c.b + 40 && c.g > c.b + 20 && c.r > 200);
            Assert.True(below < w * 0.2, $"{where}: the banner reaches into the play area ({below} of {w} pixels)");
        }
        // Nothing at all in the letterbox band at the bottom of a tall screen.
        if (tall) Assert.Equal(0, Count(png, 0, w, bottom + 2, h, c => c.r + c.g + c.b > 60));

        bool White((byte r, byte g, byte b, byte a) c) => c.r >= 250 && c.g >= 250 && c.b >= 250;
        switch (screen)
        {
            case "start":
                // Title and subtitle: white letters in the upper half.
                Inside(png, where, "title", White, top, (top + bottom) / 2, top, bottom);
                // The start button (a green, an orange or a blue variant) in the lower half.
                Inside(png, where, "start button", c => Near(c, 76, 196, 96) || Near(c, 255, 168, 40) || Near(c, 74, 132, 236), (top + bottom) / 2, bottom, top, bottom);
                // The row of service buttons at the foot, by the light blue of its second button from the right.
                Inside(png, where, "service buttons", c => Near(c, 29, 161, 242), (top + bottom) / 2, bottom, top, bottom);
                break;
            case "run":
                Inside(png, where, "distance label", White, top, top + (bottom - top) / 3, top, bottom);
                Inside(png, where, "turn buttons", White, bottom - (bottom - top) / 4, bottom, top, bottom);
                break;
            case "pause":
            case "settings":
            case "quit":
            case "result":
            case "video":
                // The dim reaches every corner of the window: no channel as bright as the sea or a rock's rim.
                foreach (var (x, y) in new[] { (1, top + 2), (w - 2, top + 2), (1, h - 3), (w - 2, h - 3) })
                {
                    var c = png[x, y];
                    Assert.True(Math.Max(c.r, Math.Max(c.g, c.b)) < 120, $"{where}: not dimmed at ({x}, {y}): {c}");
                }
                if (screen == "video")
                    Inside(png, where, "video close button", c => Near(c, 240, 240, 236), top, bottom, top, bottom);
                else
                    Inside(png, where, screen + " card", c => c.r >= 240 && c.g >= 236 && c.b >= 220, top, bottom, top, bottom);
                break;
        }
    }

    static bool Near((byte r, byte g, byte b, byte a) c, int r, int g, int b) => Math.Abs(c.r - r) <= 6 && Math.Abs(c.g - g) <= 6 && Math.Abs(c.b - b) <= 6;

    static int Count(Png png, int x0, int x1, int y0, int y1, Func<(byte r, byte g, byte b, byte a), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
                if (match(png[x, y])) n++;
        return n;
    }

    /// <summary>The pixels of one kind in rows [y0, y1) are there, clear of the window's sides, and within rows [top, bottom).</summary>
    static void Inside(Png png, string where, string what, Func<(byte r, byte g, byte b, byte a), bool> match, int y0, int y1, int top, int bottom)
    {
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, n = 0;
        for (int y = Math.Max(0, y0 - 2); y < Math.Min(png.Height, y1); y++)
            for (int x = 0; x < png.Width; x++)
            {
                if (!match(png[x, y])) continue;
                n++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        Assert.True(n > 20, $"{where}: no {what} to be seen");
        Assert.True(minX > 0 && maxX < png.Width - 1, $"{where}: the {what} touches a side of the window (x {minX}..{maxX})");
        Assert.True(minY >= top && maxY < bottom, $"{where}: the {what} reaches under the banner or out of the play area (y {minY}..{maxY}, play area {top}..{bottom})");
    }
}
