/*
 * Follows painted sprites from packing to drawing, on plain arrays and rectangles.
 * AtlasLayout.Pack chooses a place for each sprite, Blit copies its pixels there with a repeated
 * border, and Shrink stores a picture with fewer columns or rows where it can. Handle.Pieces then
 * splits one draw into as many as nine quads that together show the full-size sprite. The last
 * test joins these steps: for every screen pixel it compares the texels read from the shrunk
 * picture with those of the whole one.
 */
using Raylib_cs;
using SkerryDash.Desktop.Render;
using Rectangle = Raylib_cs.Rectangle;
using Vector2 = System.Numerics.Vector2;

namespace SkerryDash.Desktop.Tests;

/// <summary>Packing the painted sprites into atlas pages (no window needed).</summary>
public class SpriteTexturesTests
{
    [Fact]
    public void Every_sprite_gets_its_own_padded_place_on_a_page_no_larger_than_allowed()
    {
        var art = Art.ArtBook.CreateDefault();
        // Pack knows sprites only by their position in this array. A listed name without a size
        // would throw here.
        var sizes = art.Names.Select(n => art.SizeOf(n)!.Value).Select(s => (w: s.width, h: s.height)).ToArray();
        // The game's own sprites, and a small page size that forces several pages and one sprite larger than a page.
        foreach (var (list, max) in new[] { (sizes, SpriteTextures.MaxPageSize), (sizes.Append((w: 700, h: 90)).ToArray(), 512) })
        {
            const int pad = SpriteTextures.Extrude;
            var pages = AtlasLayout.Pack(list, pad, max);
            // Sorted, the indexes of all pages must be exactly 0 to n - 1, so no sprite is left
            // out or placed twice.
            Assert.Equal(Enumerable.Range(0, list.Length), pages.SelectMany(p => p.Members.Select(m => m.Index)).Order());
            foreach (var (size, members) in pages)
            {
                // Only a sprite larger than a page makes a page larger.
                Assert.True(size.Width <= Math.Max(max, list.Max(s => s.w) + 2 * pad) && size.Height <= Math.Max(max, list.Max(s => s.h) + 2 * pad), $"page {size}");
                // A member's X and Y are the corner of the sprite itself, so the border is added
                // on all four sides before the checks.
                var rects = members.Select(m => (x0: m.X - pad, y0: m.Y - pad, x1: m.X + list[m.Index].w + pad, y1: m.Y + list[m.Index].h + pad)).ToArray();
                foreach (var r in rects) Assert.True(r.x0 >= 0 && r.y0 >= 0 && r.x1 <= size.Width && r.y1 <= size.Height, $"{r} outside {size}");
                // Each pair is tested once. The comparisons are strict, so borders may touch but
                // not share a texel.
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
        // Four bytes a texel, row by row: (3, 3) starts at byte (3 * 8 + 3) * 4 = 108.
        byte[] At(int x, int y) => page.AsSpan((y * 8 + x) * 4, 4).ToArray();
        // The sprite covers 3 to 4 on both axes and its repeat reaches 1 to 6. So (6, 3) takes the
        // green of (4, 3), and (6, 6) the white of (4, 4) with its alpha of 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(1, 1)); // corner, two out
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(3, 2));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(6, 3));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, At(3, 6));
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, At(6, 6));
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, At(4, 4));
        Assert.Equal(new byte[4], At(0, 0)); // beyond the repeat: untouched
        Assert.Equal(new byte[4], At(7, 3));
    }

    [Fact]
    public void The_large_flat_cards_are_stored_cut_and_small_round_sprites_whole()
    {
        var art = Art.ArtBook.CreateDefault();
        foreach (var (name, cut) in new[] { ("sdk_sheet", true), ("result_card", true), ("ui_panel_card", true), ("btn_wide", true), ("btn_play", false), ("white", false) })
        {
            var c = art.PaintRgba(name);
            var (px, x, y) = SpriteTextures.Shrink(c.Pixels, c.Width, c.Height);
            Assert.Equal(x.Length * y.Length * 4, px.Length);
            // A sprite counts as cut when at least one axis is shortened; the other may stay
            // whole.
            Assert.True(cut == !(x.Whole && y.Whole), $"{name}: {x} {y}");
            if (name == "sdk_sheet") Assert.True(px.Length * 20 < c.Pixels.Length, $"{name}: {x.Length}x{y.Length} stored of {c.Width}x{c.Height}");
            // An uncut sprite gets the very same array back, not a copy, so writing to one would
            // change the other.
            if (!cut) Assert.Same(c.Pixels, px);
        }
    }

    /// <summary>The four texels bilinear sampling reads at (u, v) of a picture (clamped at its edges, as on its page).</summary>
    static uint[] Quad(byte[] rgba, int w, int h, float u, float v)
    {
        // Texel centres lie at halves, hence the shift: u 3.2 gives floor(2.7) = 2 and reads
        // columns 2 and 3. At u 0.2 the left column is -1, which clamps to 0.
        int x0 = (int)MathF.Floor(u - 0.5f), y0 = (int)MathF.Floor(v - 0.5f);
        uint At(int x, int y) => BitConverter.ToUInt32(rgba, (Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4);
        return new[] { At(x0, y0), At(x0 + 1, y0), At(x0, y0 + 1), At(x0 + 1, y0 + 1) };
    }

    [Fact]
    public void A_cut_sprites_pieces_tile_its_quad_and_sample_the_texels_the_whole_sprite_would()
    {
        var art = Art.ArtBook.CreateDefault();
        var tex = new Texture2D { Id = 1, Width = 2048, Height = 2048 };
        // Its place on the page, as packing gives it.
        const float px0 = 130, py0 = 70;
        foreach (var name in new[] { "sdk_sheet", "result_card", "btn_wide", "ui_toast" })
        {
            var c = art.PaintRgba(name);
            var (stored, cx, cy) = SpriteTextures.Shrink(c.Pixels, c.Width, c.Height);
            // A sprite stored whole would make the comparison below prove nothing.
            Assert.False(cx.Whole && cy.Whole, name);
            var h = new SpriteTextures.Handle(tex, new Rectangle(px0, py0, cx.Length, cy.Length), cx, cy);
            // The page rectangle has the stored size, but the handle must report the painted size.
            Assert.Equal((c.Width, c.Height), (h.Width, h.Height));
            int w = c.Width, ht = c.Height;
            // Whole, mirrored, and the parts that horizontal and vertical fills draw, at the UI's scales.
            var parts = new (Rectangle src, float scale)[]
            {
                (new(0, 0, w, ht), 0.6975f), (new(0, 0, -w, ht), 0.75f), (new(0, 0, w, -ht), 1.3f),
                (new(0, 0, w * 0.37f, ht), 0.6975f), (new(w * 0.8f, 0, -w * 0.2f, ht), 0.5f), (new(0, ht * 0.45f, w, ht * 0.55f), 0.6975f),
            };
            // Room for three columns by three rows. The buffer is reused for each draw, so only
            // the first n entries belong to the latest call.
            var pieces = new SpriteTextures.Piece[9];
            foreach (var (src, scale) in parts)
            {
                // The fractional position puts piece edges between pixels. Mirrored sources have
                // negative sizes, while the destination's stay positive.
                var dest = new Rectangle(21.37f, 133.1f, MathF.Abs(src.Width) * scale, MathF.Abs(src.Height) * scale);
                int n = h.Pieces(src, dest, Vector2.Zero, pieces);
                // Pieces of one column must share exactly the same floats to merge into one span
                // here, and likewise for rows. The product of both counts then shows a full grid.
                var xs = pieces[..n].Select(p => (p.Dest.X, End: p.Dest.X + p.Dest.Width)).Distinct().OrderBy(e => e.X).ToArray();
                var ys = pieces[..n].Select(p => (p.Dest.Y, End: p.Dest.Y + p.Dest.Height)).Distinct().OrderBy(e => e.Y).ToArray();
                Assert.Equal(xs.Length * ys.Length, n);
                // Edge to edge: each starts where the one before it ends, to the float, from dest's edge to
                // its far one (where a tie of the rounding allows, to the float as well).
                Assert.Equal(dest.X, xs[0].X);
                Assert.Equal(dest.Y, ys[0].Y);
                Assert.InRange(xs[^1].End, MathF.BitDecrement(dest.X + dest.Width), MathF.BitIncrement(dest.X + dest.Width));
                Assert.InRange(ys[^1].End, MathF.BitDecrement(dest.Y + dest.Height), MathF.BitIncrement(dest.Y + dest.Height));
                // A gap would let the background through, and an overlap would blend translucent
                // texels twice.
                for (int i = 1; i < xs.Length; i++) Assert.Equal(xs[i - 1].End, xs[i].X);
                for (int i = 1; i < ys.Length; i++) Assert.Equal(ys[i - 1].End, ys[i].Y);
                // Every screen pixel's centre reads, in its piece, the texels the whole sprite shows there.
                for (float sy = MathF.Floor(dest.Y) + 0.5f; sy < dest.Y + dest.Height; sy += 1)
                    for (float sx = MathF.Floor(dest.X) + 0.5f; sx < dest.X + dest.Width; sx += 1)
                    {
                        // The first centre can lie before the edge: for a start of 21.37 it is
                        // 21.5 and counts, for 21.7 it would not.
                        if (sx < dest.X || sy < dest.Y) continue;
                        float fx = (sx - dest.X) / dest.Width, fy = (sy - dest.Y) / dest.Height;
                        float u = src.Width >= 0 ? src.X + fx * src.Width : src.X - (1 - fx) * src.Width;
                        float v = src.Height >= 0 ? src.Y + fy * src.Height : src.Y - (1 - fy) * src.Height;
                        // Each piece owns its near edge but not its far one, so a centre on a seam
                        // has one owner. First throws if no piece covers it.
                        var p = pieces[..n].First(q => sx >= q.Dest.X && sx < q.Dest.X + q.Dest.Width && sy >= q.Dest.Y && sy < q.Dest.Y + q.Dest.Height);
                        float gx = (sx - p.Dest.X) / p.Dest.Width, gy = (sy - p.Dest.Y) / p.Dest.Height;
                        // Maps through the piece with the same mirroring rule, then takes off the
                        // page position to get a place in the stored picture.
                        float su = (p.Src.Width >= 0 ? p.Src.X + gx * p.Src.Width : p.Src.X - (1 - gx) * p.Src.Width) - px0;
                        float sv = (p.Src.Height >= 0 ? p.Src.Y + gy * p.Src.Height : p.Src.Y - (1 - gy) * p.Src.Height) - py0;
                        // Colours are compared, not coordinates: the stored picture is shorter, so
                        // the same texel sits at a different place in it.
                        var want = Quad(c.Pixels, w, ht, u, v);
                        var got = Quad(stored, cx.Length, cy.Length, su, sv);
                        if (!want.SequenceEqual(got)) Assert.Fail($"{name} {src} at ({sx}, {sy}): texels {string.Join(",", got)} for {string.Join(",", want)} (u {u} v {v}; stored {su} {sv})");
                    }
            }
            // Turned about a pivot: the same pieces, placed from the pivot.
            var turned = h.Pieces(new Rectangle(0, 0, w, ht), new Rectangle(200, 300, w, ht), new Vector2(w / 2f, ht / 2f), pieces);
            // A cut axis gives three pieces and a whole one gives one, so the total is 3 or 9
            // here.
            Assert.Equal((cx.Whole ? 1 : 3) * (cy.Whole ? 1 : 3), turned);
            // Every piece is positioned at the pivot, so its offset must sit in its own origin for
            // all of them to turn together.
            Assert.All(pieces[..turned], p => Assert.Equal((200f, 300f), (p.Dest.X, p.Dest.Y)));
            // The areas must add up to the full sprite's.
            Assert.Equal((float)w * ht, pieces[..turned].Sum(p => p.Dest.Width * p.Dest.Height), 1);
        }
    }
}
