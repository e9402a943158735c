using Raylib_cs;
using SkerryDash.Desktop.Text;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// A text's outline is its glyphs grown once by the radius: a clean round contour, no offset copies. The
/// grown image keeps the glyph's own ink beside it (gray the ink, alpha the outline).
/// </summary>
public unsafe class OutlineTests
{
    static GlyphInfo Glyph(int w, int h, Func<int, int, byte> ink)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(w * h));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) data[y * w + x] = ink(x, y);
        return new GlyphInfo { Image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale }, OffsetX = 5, OffsetY = 7 };
    }

    static byte At(GlyphInfo g, int x, int y) => ((byte*)g.Image.Data)[2 * (y * g.Image.Width + x) + 1];

    static byte Ink(GlyphInfo g, int x, int y) => ((byte*)g.Image.Data)[2 * (y * g.Image.Width + x)];

    [Fact]
    public void A_dot_grows_into_a_round_disc_of_the_radius()
    {
        var g = Glyph(1, 1, (_, _) => 255);
        Outline.Grow(ref g, 3);
        try
        {
            Assert.Equal((7, 7), (g.Image.Width, g.Image.Height));
            Assert.Equal((2, 4), (g.OffsetX, g.OffsetY));
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, g.Image.Format);
            for (int y = 0; y < 7; y++)
                for (int x = 0; x < 7; x++) Assert.Equal((x, y) == (3, 3) ? 255 : 0, Ink(g, x, y));
            // Round: full within the radius, the edge at the radius half covered. Eight copies of the dot at
            // (±3, 0), (0, ±3) and (±3, ±3) would leave (2, 2) and (1, 3) empty and the far corner (3, 3) full.
            foreach (var (dx, dy) in new[] { (0, 0), (2, 0), (0, -2), (-1, 2) })
                Assert.True(At(g, 3 + dx, 3 + dy) >= 250, $"({dx}, {dy}) from the dot is {At(g, 3 + dx, 3 + dy)}");
            Assert.InRange(At(g, 3 + 2, 3 + 2), 150, 200);
            Assert.InRange(At(g, 3 - 1, 3 + 3), 40, 120);
            foreach (var (dx, dy) in new[] { (3, 0), (0, 3), (-3, 0) })
                Assert.InRange(At(g, 3 + dx, 3 + dy), 110, 145);
            foreach (var (dx, dy) in new[] { (3, 3), (-3, 3), (3, -3), (-3, -3) })
                Assert.Equal(0, At(g, 3 + dx, 3 + dy));
        }
        finally { Raylib.UnloadImage(g.Image); }
    }

    [Fact]
    public void A_stroke_grows_by_the_radius_on_both_sides_with_a_half_covered_edge()
    {
        // A vertical bar two pixels wide with a faint column beside it (too faint to count as ink).
        var g = Glyph(5, 6, (x, _) => x is 1 or 2 ? (byte)255 : x == 3 ? (byte)100 : (byte)0);
        Outline.Grow(ref g, 2);
        try
        {
            Assert.Equal((9, 10), (g.Image.Width, g.Image.Height));
            for (int y = 2; y < 8; y++)
            {
                for (int x = 2; x <= 5; x++) Assert.True(At(g, x, y) >= 250, $"({x}, {y}) is {At(g, x, y)}");
                Assert.InRange(At(g, 1, y), 110, 145);
                Assert.InRange(At(g, 6, y), 110, 145);
                foreach (var x in new[] { 0, 7, 8 }) Assert.Equal(0, At(g, x, y));
                // The ink as it was, two pixels in: the faint column too.
                for (int x = 0; x < 9; x++) Assert.Equal(x is 3 or 4 ? 255 : x == 5 ? 100 : 0, Ink(g, x, y));
            }
        }
        finally { Raylib.UnloadImage(g.Image); }
    }
}
