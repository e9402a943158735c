using SkerryDash.Desktop.Render;

namespace SkerryDash.Desktop.Tests;

/// <summary>Packing the painted sprites into atlas pages (no window needed).</summary>
public class SpriteTexturesTests
{
    [Fact]
    public void Every_sprite_gets_its_own_padded_place_on_a_page_no_larger_than_allowed()
    {
        var art = Art.ArtBook.CreateDefault();
        var sizes = art.Names.Select(n => art.SizeOf(n)!.Value).Select(s => (w: s.width, h: s.height)).ToArray();
        // The game's own sprites, and a small page size that forces several pages and one sprite larger than a page.
        foreach (var (list, max) in new[] { (sizes, SpriteTextures.MaxPageSize), (sizes.Append((w: 700, h: 90)).ToArray(), 512) })
        {
            const int pad = SpriteTextures.Extrude;
            var pages = AtlasLayout.Pack(list, pad, max);
            Assert.Equal(Enumerable.Range(0, list.Length), pages.SelectMany(p => p.Members.Select(m => m.Index)).Order());
            foreach (var (size, members) in pages)
            {
                // Only a sprite larger than a page makes a page larger.
                Assert.True(size.Width <= Math.Max(max, list.Max(s => s.w) + 2 * pad) && size.Height <= Math.Max(max, list.Max(s => s.h) + 2 * pad), $"page {size}");
                var rects = members.Select(m => (x0: m.X - pad, y0: m.Y - pad, x1: m.X + list[m.Index].w + pad, y1: m.Y + list[m.Index].h + pad)).ToArray();
                foreach (var r in rects) Assert.True(r.x0 >= 0 && r.y0 >= 0 && r.x1 <= size.Width && r.y1 <= size.Height, $"{r} outside {size}");
                for (int i = 0; i < rects.Length; i++)
                    for (int j = i + 1; j < rects.Length; j++)
                        Assert.False(rects[i].x0 < rects[j].x1 && rects[j].x0 < rects[i].x1 && rects[i].y0 < rects[j].y1 && rects[j].y0 < rects[i].y1, $"{rects[i]} overlaps {rects[j]}");
            }
            if (max == 512) Assert.True(pages.Count > 2);
            else Assert.Single(pages);
        }
    }

    [Fact]
    public void A_sprites_edge_texels_are_repeated_round_it_so_bilinear_sampling_never_reads_a_neighbour()
    {
        // 2x2: red, green / blue, white, placed at (3, 3) on an 8x8 page.
        byte[] sprite = { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 };
        var page = new byte[8 * 8 * 4];
        SpriteTextures.Blit(sprite, 2, 2, page, 8, 3, 3);
        byte[] At(int x, int y) => page.AsSpan((y * 8 + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(1, 1)); // corner, two out
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(3, 2));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(6, 3));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, At(3, 6));
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, At(6, 6));
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, At(4, 4));
        Assert.Equal(new byte[4], At(0, 0)); // beyond the repeat: untouched
        Assert.Equal(new byte[4], At(7, 3));
    }
}
