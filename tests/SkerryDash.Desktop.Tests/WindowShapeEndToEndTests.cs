using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// The start, run, pause, result and video screens drawn in windows of every shape, checked by their
/// pixels: the banner in its band across the top, the texts and buttons inside the window and below the
/// banner, the dim layers over the whole window, nothing in the letterbox bands.
/// </summary>
[Collection("Console")]
public class WindowShapeEndToEndTests
{
    static readonly Dictionary<string, string> Scripts = new()
    {
        ["start"] = "",
        ["run"] = "0.6 key Space\n",
        ["pause"] = "0.6 key Space\n1.2 key P\n",
        // Driving straight on, the car meets the first corner's wall about 4.5 s after the start, whatever
        // the frame times.
        ["result"] = "0.6 key Space\n",
        ["video"] = "0.6 key Space\n6.2 key C\n",
    };

    public static readonly TheoryData<int, int, string> Cases = Build();

    static TheoryData<int, int, string> Build()
    {
        var d = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1080, 2400), (270, 480), (1280, 720), (2000, 600) })
            foreach (var s in Scripts.Keys) d.Add(w, h, s);
        return d;
    }

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public async Task Every_screen_is_inside_the_window_and_clear_of_the_banner(int w, int h, string screen)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-shape-e2e-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(dir))
        {
            host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
            host.Step();
            PlayData.TutorialCheck = true;
            SaveData.SaveActucal();
        }
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var args = new List<string> { "--data-dir", dir, "--window", $"{w}x{h}", "--exit-after", screen switch { "result" => "6.2", "video" => "7.0", _ => "2.0" }, "--screenshot", shot };
            if (Scripts[screen].Length > 0)
            {
                var file = Path.Combine(dir, "script.txt");
                File.WriteAllText(file, Scripts[screen]);
                args.AddRange(new[] { "--script", file });
            }
            // Big windows drawn in software take every core Mesa can find; one is enough for a screenshot, and
            // the tests running beside these keep their frame rate.
            var run = await DesktopApp.RunAsync(args, VirtualDisplay.Get(), env: new Dictionary<string, string> { ["LP_NUM_THREADS"] = "1" });
            Assert.True(run.ExitCode == 0, run.ToString());
            var png = Png.Decode(File.ReadAllBytes(shot));
            Assert.Equal((w, h), (png.Width, png.Height));
            Check(png, screen);
        }
        finally { Directory.Delete(dir, true); }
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
                break;
            case "run":
                Inside(png, where, "distance label", White, top, top + (bottom - top) / 3, top, bottom);
                Inside(png, where, "turn buttons", White, bottom - (bottom - top) / 4, bottom, top, bottom);
                break;
            case "pause":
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
