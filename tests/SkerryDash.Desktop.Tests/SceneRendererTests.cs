/*
 * Checks quad clipping and drawing order against simple models kept in the tests. For clipping,
 * TexelAt works out which texel a screen point shows, and random quads must give the same answer
 * before and after ClipQuad; a fixed quad pins the untouched and the dropped case. For ordering,
 * fixed inputs pin SortKey, and a DrawOrder kept across a change must match a sort made from
 * scratch on the same world. Its Version must move exactly when something changed.
 */
using System.Numerics;
using Raylib_cs;
using SkerryDash.Desktop.Render;
using SkerryDash.Platform;
using Rectangle = Raylib_cs.Rectangle;
using Vector2 = System.Numerics.Vector2;

namespace SkerryDash.Desktop.Tests;

/// <summary>The renderer's arithmetic: cutting world quads to a viewport, and the drawing order of renderers.</summary>
// The drawing order's test builds a world in this process, as the other in-process worlds do: one at a time.
[Collection("Console")]
public class SceneRendererTests
{
    /// <summary>The texel a screen point of a quad shows, placed as raylib places it (turned about dest's corner).</summary>
    static Vector2? TexelAt(Rectangle src, Rectangle dst, Vector2 origin, float rotation, Vector2 p)
    {
        // Undoes the rotation: the offset from dst's position is turned back and origin added,
        // which gives the place inside the unturned quad. At 90 degrees, an offset of (0, 10) with
        // origin (50, 50) lands at (60, 50).
        float r = rotation * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
        float dx = p.X - dst.X, dy = p.Y - dst.Y;
        float lx = c * dx + s * dy + origin.X, ly = -s * dx + c * dy + origin.Y;
        float fx = lx / dst.Width, fy = ly / dst.Height;
        if (fx < 0 || fx > 1 || fy < 0 || fy > 1) return null;
        // A negative size mirrors the region while src.X stays its left edge. With X 100 and width
        // -64, fx 0 reads 164 and fx 1 reads 100.
        float u = src.Width >= 0 ? src.X + fx * src.Width : src.X - (1 - fx) * src.Width;
        float v = src.Height >= 0 ? src.Y + fy * src.Height : src.Y - (1 - fy) * src.Height;
        return new Vector2(u, v);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(90f, false, false)]
    [InlineData(-90f, true, false)]
    [InlineData(180f, false, true)]
    [InlineData(270f, true, true)]
    public void A_clipped_quad_shows_the_same_texel_at_every_point_left_inside_the_viewport(float rotation, bool flipX, bool flipY)
    {
        var clip = (x0: 0f, y0: 67f, x1: 540f, y1: 960f);
        // The fixed seed gives every rotation the same quads and points, so the round number in a
        // failure can be run again.
        var rng = new Random(3);
        for (int round = 0; round < 200; round++)
        {
            float w = rng.Next(10, 200), h = rng.Next(10, 200);
            var src0 = new Rectangle(100, 300, flipX ? -64 : 64, flipY ? -32 : 32);
            // With the origin at half the size this position is the quad's centre. It ranges past
            // all four edges, so quads fall inside, across and outside the viewport.
            var dst0 = new Rectangle(rng.Next(-100, 640), rng.Next(-100, 1060), w, h);
            var org0 = new Vector2(w / 2, h / 2);
            // ClipQuad changes its arguments in place; the untouched originals remain the
            // reference.
            var (src, dst, org) = (src0, dst0, org0);
            bool kept = SceneRenderer.ClipQuad(ref src, ref dst, ref org, rotation, clip);
            int inside = 0;
            for (int k = 0; k < 60; k++)
            {
                var p = new Vector2(clip.x0 + (float)rng.NextDouble() * (clip.x1 - clip.x0), clip.y0 + (float)rng.NextDouble() * (clip.y1 - clip.y0));
                var before = TexelAt(src0, dst0, org0, rotation, p);
                // A point the original quad did not cover says nothing about the cut.
                if (before == null) continue;
                inside++;
                Assert.True(kept, $"round {round}: quad dropped though {p} is inside");
                var after = TexelAt(src, dst, org, rotation, p);
                Assert.True(after != null, $"round {round}: {p} cut away");
                Assert.Equal(before.Value.X, after!.Value.X, 2);
                Assert.Equal(before.Value.Y, after.Value.Y, 2);
            }
            // What is left lies inside the viewport.
            if (kept && inside > 0)
            {
                // Bounds gives the upright box around the turned quad; the cut may overshoot the
                // viewport by about one pixel.
                QuadBatch.Bounds(dst, org, rotation, out var x0, out var y0, out var x1, out var y1);
                Assert.True(x0 >= clip.x0 - 1.01f && y0 >= clip.y0 - 1.01f && x1 <= clip.x1 + 1.01f && y1 <= clip.y1 + 1.01f, $"round {round}: {x0},{y0}-{x1},{y1}");
            }
        }
    }

    [Fact]
    public void A_quad_inside_the_viewport_is_left_exactly_as_it_was_and_one_outside_is_dropped()
    {
        var src = new Rectangle(10.25f, 20.5f, -30, 40);
        var dst = new Rectangle(100.3f, 200.7f, 33.3f, 44.4f);
        var org = new Vector2(16.65f, 22.2f);
        var (s, d, o) = (src, dst, org);
        Assert.True(SceneRenderer.ClipQuad(ref s, ref d, ref o, 0, (0, 67, 540, 960)));
        // Compared without tolerance, so even a rounding change in a quad that needs no cut fails.
        // The quad spans y 178.5 to 222.9, which is why a viewport starting at 300 drops it below.
        Assert.Equal((src, dst, org), (s, d, o));
        Assert.False(SceneRenderer.ClipQuad(ref s, ref d, ref o, 0, (0, 300, 540, 960)));
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_their_place_in_the_world()
    {
        var keys = new[]
        {
            DrawOrder.SortKey(1, -5, 0), DrawOrder.SortKey(0, 100, 1), DrawOrder.SortKey(0, -32768, 2),
            DrawOrder.SortKey(0, 100, 0), DrawOrder.SortKey(2, int.MinValue, 9), DrawOrder.SortKey(1, -5, 3),
        };
        // Layer 0 comes first: key 2 by its low order, then 3 and 1, which tie at 100 and go by
        // place. Layer 1 gives 0 and 5, again by place. Key 4 stays last although its order is
        // int.MinValue, so a negative order must not spill into the layer.
        var order = Enumerable.Range(0, keys.Length).OrderBy(i => keys[i]).ToArray();
        Assert.Equal(new[] { 2, 3, 1, 0, 5, 4 }, order);
    }

    /// <summary>Changes between two frames that must show in the next order (the order kept otherwise).</summary>
    public static TheoryData<string> Changes => new() { "order", "layer", "disabled", "enabled", "inactive", "added", "none" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_drawing_order_follows_every_change_of_layer_order_and_activity(string change)
    {
        using var host = new HeadlessHost();
        var renderers = new List<SpriteRenderer>();
        host.Build(() =>
        {
            // Orders run 0, 1, 2, 0, 1, 2, so r0 ties with r3 and r2 with r5, and only their place
            // in the world decides.
            for (int i = 0; i < 6; i++)
            {
                var r = new GameObject("r" + i).AddComponent<SpriteRenderer>();
                r.sortingOrder = i % 3;
                if (i == 4) r.sortingLayerName = "UI";
                renderers.Add(r);
            }
        });
        var order = new DrawOrder();
        order.Update(host.World.Renderers);
        int version = order.Version;
        Assert.Equal(Fresh(host.World), Drawn(order));

        switch (change)
        {
            case "order": renderers[5].sortingOrder = -1; break;
            case "layer": renderers[0].sortingLayerName = "UI"; break;
            case "disabled": renderers[1].enabled = false; break;
            // The update in between makes the order drop the renderer first. It ends with the same
            // sequence as at the start, yet Version must still differ.
            case "enabled": renderers[1].enabled = false; order.Update(host.World.Renderers); renderers[1].enabled = true; break;
            case "inactive": renderers[2].gameObject.SetActive(false); break;
            case "added": new GameObject("late").AddComponent<SpriteRenderer>().sortingOrder = -3; break;
        }
        host.Step();
        order.Update(host.World.Renderers);
        Assert.Equal(Fresh(host.World), Drawn(order));
        // Kept as it was only when nothing changed.
        Assert.Equal(change == "none", order.Version == version);

        // Only the first Count entries of Sorted are compared. Fresh numbers the renderers before
        // filtering out inactive ones, so ties go by place in the whole world.
        static Renderer[] Drawn(DrawOrder o) => o.Sorted.Take(o.Count).ToArray();
        static Renderer[] Fresh(World world) => world.Renderers.Select((r, i) => (r, i)).Where(x => x.r.isActiveAndEnabled)
            .OrderBy(x => x.r.sortingLayerIndex).ThenBy(x => x.r.sortingOrder).ThenBy(x => x.i).Select(x => x.r).ToArray();
    }
}
