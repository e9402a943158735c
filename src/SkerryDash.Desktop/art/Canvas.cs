using SkerryDash.Platform;

namespace SkerryDash.Desktop.Art;

/// <summary>
/// An RGBA picture painted in pure C#: anti-aliased shapes composited with "source over". Coordinates are
/// pixels with the origin at the top left and y down (as the picture is stored); a pixel's centre is at
/// (x + 0.5, y + 0.5). The art book uploads the finished buffer once as a texture.
/// </summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Premultiplied-free RGBA, 4 floats a pixel, row by row from the top.</summary>
    readonly float[] _px;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096) throw new ArgumentOutOfRangeException(nameof(width), "canvas size out of range");
        Width = width; Height = height;
        _px = new float[width * height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>The picture as bytes RGBA, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var b = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++) b[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return b;
    }

    public void Clear(Color c)
    {
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = c.r; _px[i + 1] = c.g; _px[i + 2] = c.b; _px[i + 3] = c.a; }
    }

    /// <summary>Composites <paramref name="c"/> over pixel (x, y) with coverage <paramref name="cover"/>.</summary>
    public void Blend(int x, int y, Color c, float cover)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.a * Math.Clamp(cover, 0, 1);
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        _px[i] = (c.r * a + _px[i] * da * (1 - a)) / oa;
        _px[i + 1] = (c.g * a + _px[i + 1] * da * (1 - a)) / oa;
        _px[i + 2] = (c.b * a + _px[i + 2] * da * (1 - a)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>
    /// Fills the region where <paramref name="sd"/> (a signed distance in pixels, negative inside) is below
    /// zero, with one pixel of anti-aliasing, over the bounding box given.
    /// </summary>
    public void FillSdf(float x0, float y0, float x1, float y1, Func<float, float, float> sd, Func<float, float, Color> paint)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = sd(px, py);
                float cover = Math.Clamp(0.5f - d, 0, 1);
                if (cover > 0) Blend(x, y, paint(px, py), cover);
            }
    }

    static Func<float, float, Color> Solid(Color c) => (_, _) => c;

    public void FillRect(float x, float y, float w, float h, Color c) => RoundedRect(x, y, w, h, 0, Solid(c));
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c) => RoundedRect(x, y, w, h, radius, Solid(c));

    /// <summary>A rounded rectangle painted with any fill (a gradient, say).</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Func<float, float, Color> paint)
    {
        float r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - r, hy = h / 2 - r;
        FillSdf(x, y, x + w, y + h, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, paint);
    }

    public void FillCircle(float cx, float cy, float radius, Color c) => FillEllipse(cx, cy, radius, radius, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c)
    {
        float k = MathF.Min(rx, ry);
        FillSdf(cx - rx, cy - ry, cx + rx, cy + ry, (px, py) =>
        {
            // First-order distance to the ellipse: good to a fraction of a pixel near its edge.
            float nx = (px - cx) / rx, ny = (py - cy) / ry;
            float len = MathF.Sqrt(nx * nx + ny * ny);
            if (len < 1e-4f) return -k;
            float gx = nx / rx, gy = ny / ry;
            float g = MathF.Sqrt(gx * gx + gy * gy) / len;
            return (len - 1) / g;
        }, Solid(c));
    }

    /// <summary>A ring (circle outline) of the given stroke width.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float width, Color c)
    {
        FillSdf(cx - radius - width, cy - radius - width, cx + radius + width, cy + radius + width, (px, py) =>
        {
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius;
            return MathF.Abs(d) - width / 2;
        }, Solid(c));
    }

    /// <summary>A line segment with round caps.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        float hw = width / 2;
        FillSdf(MathF.Min(x0, x1) - hw, MathF.Min(y0, y1) - hw, MathF.Max(x0, x1) + hw, MathF.Max(y0, y1) + hw, (px, py) =>
        {
            float dx = x1 - x0, dy = y1 - y0;
            float l2 = dx * dx + dy * dy;
            float t = l2 > 0 ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / l2, 0, 1) : 0;
            float ex = px - (x0 + t * dx), ey = py - (y0 + t * dy);
            return MathF.Sqrt(ex * ex + ey * ey) - hw;
        }, Solid(c));
    }

    /// <summary>A filled polygon (even-odd), points as x0, y0, x1, y1, ...</summary>
    public void FillPolygon(Color c, params float[] xy) => Polygon(xy, Solid(c));

    public void Polygon(float[] xy, Func<float, float, Color> paint)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("a polygon needs three points or more", nameof(xy));
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < xy.Length; i += 2)
        {
            minX = MathF.Min(minX, xy[i]); maxX = MathF.Max(maxX, xy[i]);
            minY = MathF.Min(minY, xy[i + 1]); maxY = MathF.Max(maxY, xy[i + 1]);
        }
        int n = xy.Length / 2;
        FillSdf(minX, minY, maxX, maxY, (px, py) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
                float dx = xj - xi, dy = yj - yi;
                float l2 = dx * dx + dy * dy;
                float t = l2 > 0 ? Math.Clamp(((px - xi) * dx + (py - yi) * dy) / l2, 0, 1) : 0;
                float ex = px - (xi + t * dx), ey = py - (yi + t * dy);
                best = MathF.Min(best, ex * ex + ey * ey);
                if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }, paint);
    }

    /// <summary>A linear gradient from (x0, y0) in colour a to (x1, y1) in colour b, for any fill.</summary>
    public static Func<float, float, Color> LinearGradient(float x0, float y0, Color a, float x1, float y1, Color b)
    {
        float dx = x1 - x0, dy = y1 - y0, l2 = dx * dx + dy * dy;
        return (px, py) =>
        {
            float t = l2 > 0 ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / l2, 0, 1) : 0;
            return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
        };
    }

    /// <summary>Fills the whole canvas with a vertical gradient, top colour to bottom colour.</summary>
    public void VerticalGradient(Color top, Color bottom) => RoundedRect(0, 0, Width, Height, 0, LinearGradient(0, 0, top, 0, Height, bottom));
}
