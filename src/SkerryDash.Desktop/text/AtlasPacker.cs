/*
 * Lays glyph images out in rows, then copies their pixels into one atlas whose sides are powers of
 * two. The layout runs first because the height is known only once the last row is placed. Both
 * returned buffers come from raylib's allocator and pass to the caller to free.
 */
using Raylib_cs;

namespace SkerryDash.Desktop.Text;

/// <summary>Packs glyph images into one atlas image on shelves, tallest first; every glyph finds a place.</summary>
internal static unsafe class AtlasPacker
{
    /// <summary>A gray-alpha atlas of the glyphs and their rectangles in it (padding around each, not inside).</summary>
    public static Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var order = new int[count];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            int w = glyphs[i].Image.Width + 2 * padding, h = glyphs[i].Image.Height + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        // Sorts indexes, not glyphs, so place and recs stay in the caller's glyph order.
        Array.Sort(order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));
        // The width is never below the widest padded glyph, so one that starts a new shelf fits.
        // An area of 10000 gives about 116, rounded up to 128.
        int width = NextPowerOfTwo(Math.Max(widest, (int)(Math.Sqrt(area) * 1.15) + 1));
        var place = new (int x, int y)[count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            int w = glyphs[i].Image.Width + 2 * padding, h = glyphs[i].Image.Height + 2 * padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            place[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = NextPowerOfTwo(Math.Max(1, y + shelf));
        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));
        var data = (byte*)Raylib.MemAlloc((uint)(width * height * 2)); // zeroed: transparent
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            int gx = place[i].x + padding, gy = place[i].y + padding;
            recs[i] = new Rectangle(gx, gy, img.Width, img.Height);
            // An image without pixels still keeps its rectangle.
            if (img.Data == null) continue;
            var src = (byte*)img.Data;
            for (int row = 0; row < img.Height; row++)
                for (int col = 0; col < img.Width; col++)
                {
                    int o = ((gy + row) * width + gx + col) * 2;
                    // Gray stays white and the glyph's coverage goes into alpha, so a draw tint
                    // sets the colour.
                    data[o] = 255;
                    data[o + 1] = src[row * img.Width + col];
                }
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>
    /// Smallest power of two not below v; 1 for v of 1 or less.
    /// </summary>
    static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
