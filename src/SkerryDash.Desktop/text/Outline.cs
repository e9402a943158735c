using Raylib_cs;

namespace SkerryDash.Desktop.Text;

/// <summary>
/// A glyph's outline: its coverage grown by a radius, with a smooth round edge taken from the exact
/// distance to the glyph's ink. It gives a clean contour where copies of the glyph at a few offsets leave
/// steps and a ghost edge. The outlined glyph keeps its own ink beside the outline, so one quad draws
/// both (the outline in the label's effect colour, the ink in its text colour).
/// </summary>
internal static unsafe class Outline
{
    const float Infinite = 1e20f;

    /// <summary>
    /// Replaces the glyph's grayscale image by a gray-alpha one, wider and taller by 2 × radius: gray is
    /// the glyph's own ink, alpha its grown outline.
    /// </summary>
    public static void Grow(ref GlyphInfo g, int radius)
    {
        var src = g.Image;
        int w = src.Width, h = src.Height;
        int ow = w + 2 * radius, oh = h + 2 * radius;
        var data = (byte*)Raylib.MemAlloc((uint)(ow * oh * 2));
        var outImg = new Image { Data = data, Width = ow, Height = oh, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        if (w > 0 && h > 0 && src.Data != null)
        {
            var ink = (byte*)src.Data;
            var dist = new float[ow * oh];
            for (int y = 0; y < oh; y++)
                for (int x = 0; x < ow; x++)
                {
                    int sx = x - radius, sy = y - radius;
                    bool inside = sx >= 0 && sy >= 0 && sx < w && sy < h && ink[sy * w + sx] >= 128;
                    dist[y * ow + x] = inside ? 0 : Infinite;
                }
            SquaredDistance(dist, ow, oh);
            for (int y = 0; y < oh; y++)
                for (int x = 0; x < ow; x++)
                {
                    int sx = x - radius, sy = y - radius;
                    float own = sx >= 0 && sy >= 0 && sx < w && sy < h ? ink[sy * w + sx] / 255f : 0;
                    float edge = Math.Clamp(radius + 0.5f - MathF.Sqrt(dist[y * ow + x]), 0, 1);
                    data[2 * (y * ow + x)] = (byte)(own * 255 + 0.5f);
                    data[2 * (y * ow + x) + 1] = (byte)(MathF.Max(own, edge) * 255 + 0.5f);
                }
        }
        else new Span<byte>(data, ow * oh * 2).Clear();
        if (src.Data != null) Raylib.UnloadImage(src);
        g.Image = outImg;
        g.OffsetX -= radius;
        g.OffsetY -= radius;
    }

    /// <summary>Squared Euclidean distance to the nearest zero, in place (two passes of the lower envelope of parabolas).</summary>
    static void SquaredDistance(float[] f, int w, int h)
    {
        int n = Math.Max(w, h);
        var line = new float[n];
        var result = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = f[y * w + x];
            Envelope(line, h, result, v, z);
            for (int y = 0; y < h; y++) f[y * w + x] = result[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) line[x] = f[y * w + x];
            Envelope(line, w, result, v, z);
            for (int x = 0; x < w; x++) f[y * w + x] = result[x];
        }
    }

    static void Envelope(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Infinite;
        z[1] = Infinite;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2 * q - 2 * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2 * q - 2 * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Infinite;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
