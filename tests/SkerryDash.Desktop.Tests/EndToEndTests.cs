using System.Text.RegularExpressions;

namespace SkerryDash.Desktop.Tests;

/// <summary>The real executable in a window under the virtual display.</summary>
public class EndToEndTests
{
    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "skerry-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    static bool CjkFontsInstalled()
    {
        try
        {
            var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("fc-list", ":lang=ko file") { RedirectStandardOutput = true, UseShellExecute = false });
            var o = p!.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return o.Trim().Length > 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// The test scene at two window sizes: a script clicks its button and presses its key binding; the
    /// screenshot has the window's size, is not flat, and every text row shows glyphs.
    /// </summary>
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public async Task TestSceneDrawsTextsInEveryScriptAndTakesInput(int w, int h)
    {
        var display = VirtualDisplay.Get();
        var dir = TempDir();
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var script = Path.Combine(dir, "input.txt");
            // The button's centre: virtual (0, -530) of the 720x1280 root scaled to the window's height.
            float s = h / 1280f;
            float bx = w / 2f, by = h / 2f + 530 * s;
            File.WriteAllLines(script, new[]
            {
                "# click the button, then press its key",
                $"0.5 click {bx:F0} {by:F0}",
                "0.9 key Space",
                "1.1 key Escape",
            });
            var run = await DesktopApp.RunAsync(new[]
            {
                "--test-scene", "--show-log", "--window", $"{w}x{h}", "--data-dir", Path.Combine(dir, "data"),
                "--lang", "ko-KR", "--exit-after", "2", "--script", script, "--screenshot", shot,
            }, display);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("test-scene: presses=2", run.Stdout);
            Assert.Contains("test scene: back key", run.Stdout);
            Assert.Contains("art: no painter for sprite 'no-such-sprite'", run.Stderr);
            Assert.Single(Regex.Matches(run.Stderr, "no painter for sprite"));
            Assert.Matches(@"startup: first frame presented \d+\.\d+ s", run.Stdout);
            // raylib's own information lines come with --show-log, through the game's console.
            Assert.Matches(@"(?m)^raylib: .*(Initializing|GL|DISPLAY)", run.Stdout);
            // Atlases are built for the first frame and grow when the button's label brings new digits: a
            // handful of builds in ~120 frames, not one a frame.
            int builds = Regex.Matches(run.Stdout, "fonts: atlas ").Count;
            Assert.InRange(builds, 1, 20);

            var png = Png.Decode(File.ReadAllBytes(shot));
            Assert.Equal((w, h), (png.Width, png.Height));
            var colours = new HashSet<int>();
            for (int y = 0; y < h; y += 7)
                for (int x = 0; x < w; x += 7)
                {
                    var p = png[x, y];
                    colours.Add(p.r << 16 | p.g << 8 | p.b);
                }
            Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");

            // Inline colour codes: the colours row shows red, green and blue text.
            var (red, green, blue) = ColourRow(png, -150, s);
            Assert.True(red > 20 && green > 20 && blue > 20, $"colour codes: red {red}, green {green}, blue {blue} pixels");

            bool cjk = CjkFontsInstalled();
            foreach (var (name, text, rowY) in TestScene.Rows)
            {
                bool needsCjk = name != "latin";
                if (needsCjk && !cjk)
                {
                    if (VirtualDisplay.Required) Assert.Fail("no CJK font installed (fonts-noto-cjk) but a display is required");
                    Console.WriteLine($"skipped the {name} glyph check: no CJK font installed");
                    continue;
                }
                var ink = Ink(png, rowY, s);
                Assert.True(ink.fraction is > 0.02 and < 0.5, $"{name} '{text}': ink fraction {ink.fraction:F3}");
                // The glyphs spread over the row as the text does (not one box, not a dot).
                Assert.True(ink.spread > 0.3, $"{name}: ink spans {ink.spread:F2} of the row");
                Assert.True(ink.columnsWithGaps >= text.Replace(" ", "").Length / 2, $"{name}: {ink.columnsWithGaps} ink runs for {text.Length} characters");
            }
            if (cjk) Assert.DoesNotContain("no system font has", run.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Ink in a text row: bright pixels over the dark panel, their horizontal spread and runs.</summary>
    static (double fraction, double spread, int columnsWithGaps) Ink(Png png, int rowY, float s)
    {
        int cx = png.Width / 2, cy = (int)(png.Height / 2f - rowY * s);
        int hw = (int)(TestScene.RowWidth / 2f * s) - 4, hh = (int)(TestScene.RowHeight / 2f * s) - 4;
        int inked = 0, total = 0, minX = int.MaxValue, maxX = int.MinValue, runs = 0;
        bool prevCol = false;
        for (int x = cx - hw; x < cx + hw; x++)
        {
            bool col = false;
            for (int y = cy - hh; y < cy + hh; y++)
            {
                var p = png[x, y];
                total++;
                if (p.r + p.g + p.b > 3 * 128) { inked++; col = true; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
            }
            if (col && !prevCol) runs++;
            prevCol = col;
        }
        double spread = maxX >= minX ? (maxX - minX) / (2.0 * hw) : 0;
        return ((double)inked / total, spread, runs);
    }

    static (int red, int green, int blue) ColourRow(Png png, int rowY, float s)
    {
        int cy = (int)(png.Height / 2f - rowY * s), hh = (int)(30 * s);
        int red = 0, green = 0, blue = 0;
        for (int y = cy - hh; y < cy + hh; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                if (p.r > 200 && p.g < 120 && p.b < 120) red++;
                if (p.g > 200 && p.r < 120 && p.b < 120) green++;
                if (p.b > 200 && p.r < 130 && p.g < 180 && p.g > 100) blue++;
            }
        return (red, green, blue);
    }

    /// <summary>
    /// Fewer fonts than the texts need: a Latin face only leaves CJK characters out after one warning; no
    /// font at all falls back to the built-in font after one warning. Either way the run ends normally.
    /// </summary>
    [DisplayTheory]
    [InlineData("latin-only", "no system font has U+")]
    [InlineData("none", "no system font found through fontconfig; using the built-in font")]
    public async Task MissingFontsCostOneWarning(string fonts, string warning)
    {
        var display = VirtualDisplay.Get();
        var dir = TempDir();
        try
        {
            string fontDir = fonts == "none" ? Path.Combine(dir, "no-fonts") : Path.Combine(dir, "fonts");
            Directory.CreateDirectory(fontDir);
            if (fonts == "latin-only")
            {
                var latin = FontFinderFaces().FirstOrDefault(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && f.Contains("DejaVuSans.ttf"))
                    ?? FontFinderFaces().FirstOrDefault(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase));
                if (latin == null)
                {
                    Console.WriteLine("skipped: no .ttf font on this machine to build a Latin-only font set");
                    return;
                }
                File.Copy(latin, Path.Combine(fontDir, Path.GetFileName(latin)));
            }
            var conf = Path.Combine(dir, "fonts.conf");
            File.WriteAllText(conf, $"<?xml version=\"1.0\"?><fontconfig><dir>{fontDir}</dir><cachedir>{Path.Combine(dir, "cache")}</cachedir></fontconfig>");
            var shot = Path.Combine(dir, "shot.png");
            var run = await DesktopApp.RunAsync(new[] { "--test-scene", "--data-dir", Path.Combine(dir, "data"), "--exit-after", "1", "--screenshot", shot },
                display, env: new Dictionary<string, string> { ["FONTCONFIG_FILE"] = conf });
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Single(Regex.Matches(run.Stderr, Regex.Escape(warning)));
            Assert.Single(Regex.Matches(run.Stderr, "fonts: "));
            // The Latin row still shows its text.
            var png = Png.Decode(File.ReadAllBytes(shot));
            var latinRow = TestScene.Rows[0];
            Assert.True(Ink(png, latinRow.Y, png.Height / 1280f).fraction > 0.01, "the Latin row is empty");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static IEnumerable<string> FontFinderFaces() => SkerryDash.Desktop.Text.FontFinder.ListFaces().Select(f => f.File).Distinct();

    [DisplayFact]
    public async Task GameSceneRunsAndPrintsTheSummaryLine()
    {
        var display = VirtualDisplay.Get();
        var dir = TempDir();
        try
        {
            var run = await DesktopApp.RunAsync(new[] { "--data-dir", dir, "--exit-after", "1.5", "--autopilot", "--platform", "desktop" }, display);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Matches(new Regex(@"^run: state=\w+ distance=\d+ best=\d+\r?$", RegexOptions.Multiline), run.Stdout);
            // Without --show-log raylib says nothing on stdout; its warnings (a missing sound device, say) go to stderr.
            Assert.DoesNotContain("raylib:", run.Stdout);
            Assert.DoesNotContain("raylib: Initializing", run.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
