/*
 * Drives GlyphAtlas with a real Latin system font and recorded pages, so packing is judged by the
 * pages made, the areas written and the places reported. Each test adds characters, takes a
 * snapshot with Places, adds more and compares the snapshot again, because a packed glyph must
 * keep its page and rectangle. AssertApart then checks that the final layout has no two glyphs too
 * close together.
 */
using Raylib_cs;
using SkerryDash.Desktop.Text;

namespace SkerryDash.Desktop.Tests;

/// <summary>Glyph atlases grow by packing new glyphs into free room, without a window (pages are recorded).</summary>
public class GlyphAtlasTests
{
    sealed class RecordedPages : IAtlasPages
    {
        public readonly List<(int w, int h)> Made = new();
        public readonly List<(uint page, Rectangle area)> Writes = new();
        public int Freed;

        public Texture2D Create(int width, int height)
        {
            Made.Add((width, height));
            // Ids run 1, 2, 3 in the order of creation, so a page's id is its index in Made plus
            // one.
            return new Texture2D { Id = (uint)Made.Count, Width = width, Height = height };
        }

        public void Write(Texture2D page, Rectangle area, ReadOnlySpan<byte> grayAlpha)
        {
            // Two bytes a pixel: an area of 10x12 must bring 240 bytes.
            Assert.Equal((int)(area.Width * area.Height * 2), grayAlpha.Length);
            Assert.InRange(area.X + area.Width, 0, page.Width);
            Assert.InRange(area.Y + area.Height, 0, page.Height);
            Writes.Add((page.Id, area));
        }

        public void Free(Texture2D page) => Freed++;
    }

    /// <summary>
    /// Null means that no Latin font is installed, and the calling test then returns early and
    /// passes. Where a display is required, the missing font fails the test instead.
    /// </summary>
    static byte[]? LatinFace()
    {
        var f = FontFinder.Choose(FontFinder.ListFaces(), WritingSystem.Latin);
        if (f == null)
        {
            if (VirtualDisplay.Required) Assert.Fail("no Latin system font");
            return null;
        }
        return OpenTypeFile.ReadFace(f.File, f.Index);
    }

    /// <summary>
    /// Takes UTF-16 units, so it suits only characters up to U+FFFF; one beyond that would come out
    /// as two surrogates.
    /// </summary>
    static int[] Cps(string s) => s.Select(c => (int)c).ToArray();

    static Dictionary<int, (int page, Rectangle rect)> Places(GlyphAtlas atlas, IEnumerable<int> cps) =>
        cps.ToDictionary(c => c, c =>
        {
            Assert.True(atlas.TryPlace(c, out var p, out var r), $"U+{c:X4} not packed");
            return (p, r);
        });

    static void AssertApart(Dictionary<int, (int page, Rectangle rect)> places)
    {
        // A place without width has no pixels to disturb, so it is left out.
        var list = places.Values.Where(v => v.rect.Width > 0).ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                if (list[i].page != list[j].page) continue;
                Rectangle a = list[i].rect, b = list[j].rect;
                // Padding included: bilinear filtering must never reach a neighbour.
                bool overlap = a.X - GlyphAtlas.Padding < b.X + b.Width + GlyphAtlas.Padding && b.X - GlyphAtlas.Padding < a.X + a.Width + GlyphAtlas.Padding
                    && a.Y - GlyphAtlas.Padding < b.Y + b.Height + GlyphAtlas.Padding && b.Y - GlyphAtlas.Padding < a.Y + a.Height + GlyphAtlas.Padding;
                // Both rectangles were widened, so two neighbours need a gap of at least twice the
                // padding along x or y. A gap of exactly that much passes, since the comparisons
                // are strict.
                Assert.False(overlap, $"glyphs overlap: {a.X},{a.Y} {a.Width}x{a.Height} and {b.X},{b.Y} {b.Width}x{b.Height}");
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_new_character_adds_one_glyph_and_the_others_stay_where_they_are(int outline)
    {
        var face = LatinFace();
        if (face == null) return;
        var pages = new RecordedPages();
        using var atlas = new GlyphAtlas(40, outline, pages);
        var first = Cps("SKERRY DASH0123456789m");
        atlas.Add(face, first);
        // Distinct is needed because Places builds a dictionary, which throws on a repeated key,
        // and R and S occur twice in the text.
        var before = Places(atlas, first.Distinct());
        int writes = pages.Writes.Count;
        Assert.Single(pages.Made);

        atlas.Add(face, Cps("Q"));
        Assert.Equal(first.Length + 1, atlas.Packed);
        Assert.Single(pages.Made);
        // The new glyph costs one write of its own area; the page is not painted again.
        Assert.Equal(writes + 1, pages.Writes.Count);
        Assert.Equal(before, Places(atlas, first.Distinct()));
        Assert.True(atlas.TryGet('Q', out var q) && q.Visible && q.BaseSize == 40);
        AssertApart(Places(atlas, first.Append('Q').Distinct()));
    }

    [Fact]
    public void A_full_page_gets_a_page_beside_it()
    {
        var face = LatinFace();
        if (face == null) return;
        var pages = new RecordedPages();
        using var atlas = new GlyphAtlas(64, 0, pages);
        atlas.Add(face, Cps("0123456789"));
        var digits = Places(atlas, Cps("0123456789"));
        // Latin letters and more, one at a time, as texts bring them.
        var more = Enumerable.Range(0x41, 26).Concat(Enumerable.Range(0x61, 26)).Concat(Enumerable.Range(0xC0, 64)).ToArray();
        foreach (var cp in more) atlas.Add(face, new[] { cp });
        // Guards the test itself: with everything on one page, the checks below would say nothing
        // about a second one.
        Assert.True(pages.Made.Count > 1, "one page held them all");
        Assert.Equal(pages.Made.Count, atlas.PageCount);
        Assert.Equal(digits, Places(atlas, Cps("0123456789")));
        var all = Places(atlas, Cps("0123456789").Concat(more));
        // Page numbers count from zero: with three pages the highest must be 2, so the last page
        // made is really in use.
        Assert.Equal(pages.Made.Count - 1, all.Values.Max(v => v.page));
        AssertApart(all);
        // Disposed here so that the freed pages can be counted; the using declaration disposes
        // again at the end, so a second call has to be harmless.
        atlas.Dispose();
        Assert.Equal(pages.Made.Count, pages.Freed);
    }
}
