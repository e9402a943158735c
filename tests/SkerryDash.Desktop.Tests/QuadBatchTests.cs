/*
 * Checks that QuadBatch gathers quads of one texture into fewer groups while overlapping quads
 * keep the order they were added in. Quads are numbered by their order of Add, and DrawOrder lists
 * those numbers as they would be drawn, so nothing has to reach the screen. Hand-made rows cover
 * the single decisions and random quads the whole rule; the random test judges overlap by
 * QuadBatch.Bounds, which has a test of its own.
 */
using System.Numerics;
using Raylib_cs;
using SkerryDash.Desktop.Render;

namespace SkerryDash.Desktop.Tests;

/// <summary>Grouping a frame's quads by texture without changing what is on top (no window needed).</summary>
public class QuadBatchTests
{
    static Texture2D Tex(uint id) => new() { Id = id, Width = 64, Height = 64 };

    static void Add(QuadBatch b, uint tex, float x, float y, float w, float h, float rotation = 0, float ox = 0, float oy = 0) =>
        b.Add(Tex(tex), new Rectangle(0, 0, 8, 8), new Rectangle(x, y, w, h), new Vector2(ox, oy), rotation, Raylib_cs.Color.White);

    [Theory]
    // sprite, text, sprite: the second sprite joins the first when the text is elsewhere...
    [InlineData(new[] { 1, 2, 1 }, new[] { 0, 200, 400 }, 2, new[] { 0, 2, 1 })]
    // ...and stays after the text when it lies over it.
    [InlineData(new[] { 1, 2, 1 }, new[] { 0, 200, 210 }, 3, new[] { 0, 1, 2 })]
    // A quad may move back past several groups, but not past one it overlaps.
    [InlineData(new[] { 1, 2, 3, 1 }, new[] { 0, 200, 400, 600 }, 3, new[] { 0, 3, 1, 2 })]
    [InlineData(new[] { 1, 2, 3, 1 }, new[] { 0, 600, 200, 205 }, 4, new[] { 0, 1, 2, 3 })]
    public void Quads_join_the_group_of_their_texture_only_past_quads_they_do_not_overlap(int[] textures, int[] xs, int groups, int[] order)
    {
        var b = new QuadBatch();
        // All quads are 50 wide in one row, so x alone decides: 200 and 400 are apart, while 200
        // to 250 and 210 to 260 overlap.
        for (int i = 0; i < textures.Length; i++) Add(b, (uint)textures[i], xs[i], 0, 50, 50);
        var drawn = new List<int>();
        b.DrawOrder(drawn);
        // Read after DrawOrder, so listing the order must leave the groups pending.
        Assert.Equal(groups, b.PendingGroups);
        Assert.Equal(order, drawn);
    }

    [Fact]
    public void Every_overlapping_pair_keeps_its_order_and_texture_runs_get_fewer()
    {
        // The fixed seed repeats the same quads on each run, so a reported round can be looked
        // into.
        var rng = new Random(7);
        for (int round = 0; round < 20; round++)
        {
            var b = new QuadBatch();
            var bounds = new List<(float x0, float y0, float x1, float y1)>();
            var textures = new List<uint>();
            for (int i = 0; i < 150; i++)
            {
                uint tex = (uint)rng.Next(1, 4);
                float x = rng.Next(0, 500), y = rng.Next(0, 900), w = rng.Next(4, 120), h = rng.Next(4, 120);
                float rot = rng.Next(4) == 0 ? rng.Next(0, 360) : 0;
                // The origin is half the size, so x and y are the quad's centre; about one quad in
                // four is turned around it.
                Add(b, tex, x, y, w, h, rot, w / 2, h / 2);
                QuadBatch.Bounds(new Rectangle(x, y, w, h), new Vector2(w / 2, h / 2), rot, out var x0, out var y0, out var x1, out var y1);
                bounds.Add((x0, y0, x1, y1));
                textures.Add(tex);
            }
            var drawn = new List<int>();
            b.DrawOrder(drawn);
            // No quad may be lost or drawn twice; this also means that each entry of the table
            // below gets filled.
            Assert.Equal(Enumerable.Range(0, 150), drawn.Order());
            var at = new int[150];
            // Inverts the list from position to quad: a drawn order of 0, 3, 1, 2 gives the
            // positions 0, 2, 3, 1.
            for (int k = 0; k < drawn.Count; k++) at[drawn[k]] = k;
            for (int i = 0; i < 150; i++)
                for (int j = i + 1; j < 150; j++)
                {
                    var (a, c) = (bounds[i], bounds[j]);
                    // Strict comparisons: quads whose bounds only touch may change places.
                    bool overlap = a.x0 < c.x1 && c.x0 < a.x1 && a.y0 < c.y1 && c.y0 < a.y1;
                    if (overlap) Assert.True(at[i] < at[j], $"round {round}: quad {j} overlaps {i} but is drawn first");
                }
            // Counts the texture runs in the order of adding, which is what drawing without
            // regrouping would take: textures 1, 1, 2, 1 make three.
            int runs = 1;
            for (int i = 1; i < textures.Count; i++) if (textures[i] != textures[i - 1]) runs++;
            Assert.True(b.PendingGroups < runs, $"{b.PendingGroups} groups for {runs} texture runs");
        }
    }

    [Fact]
    public void A_turned_quad_is_bounded_by_its_turned_corners()
    {
        // 100x20 about its centre, turned a quarter: 20 wide and 100 tall round (50, 50), a pixel wider.
        QuadBatch.Bounds(new Rectangle(50, 50, 100, 20), new Vector2(50, 10), 90, out var x0, out var y0, out var x1, out var y1);
        // Half of 20 on either side of 50 is 40 to 60, and the extra pixel makes it 39 to 61. The
        // last argument compares to three decimals, since turning by sine and cosine leaves small
        // rounding errors.
        Assert.Equal(39, x0, 3);
        Assert.Equal(61, x1, 3);
        Assert.Equal(-1, y0, 3);
        Assert.Equal(101, y1, 3);
    }
}
