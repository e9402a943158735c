/*
 * Runs the test scene once, reads the screenshot back and compares the boxes of TestScene.HanForms
 * pair by pair, so two languages drawn with the same forms are noticed. Ink cuts a box out as a
 * set of bright pixels, and Difference counts the pixels two such sets do not share. The places of
 * the boxes come from the scene's own layout values, scaled to the picture.
 */
namespace SkerryDash.Desktop.Tests;

/// <summary>The same Chinese characters drawn for four languages come out in four different forms.</summary>
public class GlyphFormsEndToEndTests
{
    [DisplayFact]
    public async Task Each_language_draws_chinese_characters_in_its_own_forms()
    {
        var display = VirtualDisplay.Get();
        var dir = Path.Combine(Path.GetTempPath(), "skerry-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var run = await DesktopApp.RunAsync(new[]
            {
                "--test-scene", "--window", "1080x1920", "--data-dir", Path.Combine(dir, "data"), "--exit-after", "1", "--screenshot", shot,
            }, display);
            Assert.True(run.ExitCode == 0, run.ToString());
            if (run.Stderr.Contains("no system font has"))
            {
                if (VirtualDisplay.Required) Assert.Fail("no CJK font installed (fonts-noto-cjk) but a display is required");
                return;
            }
            var png = Png.Decode(File.ReadAllBytes(shot));
            // The layout is 1280 units high, so a picture 1920 pixels high gives 1.5 pixels a
            // unit.
            float s = png.Height / 1280f;
            var inks = TestScene.HanForms.Select(f => Ink(png, f.X, s)).ToArray();
            foreach (var ink in inks) Assert.True(ink.Count > 200, "a box of the forms row is nearly empty");
            for (int a = 0; a < inks.Length; a++)
                for (int b = a + 1; b < inks.Length; b++)
                {
                    int differ = Difference(inks[a], inks[b]);
                    int ink = Math.Max(inks[a].Count, inks[b].Count);
                    // More than a twentieth of the larger ink count must differ: with 1000 pixels,
                    // 51 pass and 50 fail.
                    Assert.True(differ > ink / 20, $"{TestScene.HanForms[a].Language} and {TestScene.HanForms[b].Language}: only {differ} of {ink} ink pixels differ");
                }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Bright pixels of one box of the row, relative to the top left corner of their bounds.</summary>
    static HashSet<(int x, int y)> Ink(Png png, int x, float s)
    {
        // Scene y grows upwards from the centre while picture rows grow downwards, hence the
        // minus.
        int cx = (int)(png.Width / 2f + x * s), cy = (int)(png.Height / 2f - TestScene.HanFormsY * s);
        // Two pixels less on each side keep the rim of the box out of the ink.
        int hw = (int)(TestScene.HanFormsWidth / 2f * s) - 2, hh = (int)((TestScene.HanFormsSize + 16) / 2f * s) - 2;
        var ink = new List<(int x, int y)>();
        for (int y = cy - hh; y < cy + hh; y++)
            for (int px = cx - hw; px < cx + hw; px++)
            {
                var p = png[px, y];
                // The channels must average above 128: (200, 150, 50) adds up to 400 and counts,
                // (128, 128, 128) gives exactly 384 and does not.
                if (p.r + p.g + p.b > 3 * 128) ink.Add((px, y));
            }
        // Min throws on an empty list, so an empty box returns here and fails the caller's count
        // check.
        if (ink.Count == 0) return new();
        int minX = ink.Min(p => p.x), minY = ink.Min(p => p.y);
        return ink.Select(p => (p.x - minX, p.y - minY)).ToHashSet();
    }

    /// <summary>Pixels inked in one and not the other, at the best relative shift of up to two pixels.</summary>
    static int Difference(HashSet<(int x, int y)> a, HashSet<(int x, int y)> b)
    {
        int best = int.MaxValue;
        for (int dx = -2; dx <= 2; dx++)
            for (int dy = -2; dy <= 2; dy++)
            {
                // Counted both ways, so that a missing stroke weighs as much as an added one. The
                // same shape set one pixel to the side gives 0 at the matching shift.
                int d = a.Count(p => !b.Contains((p.x + dx, p.y + dy))) + b.Count(p => !a.Contains((p.x - dx, p.y - dy)));
                best = Math.Min(best, d);
            }
        return best;
    }
}
