using Raylib_cs;

namespace SkerryDash.Desktop.Text;

/// <summary>The texture pages a glyph atlas draws from: made, written in part, freed.</summary>
internal interface IAtlasPages
{
    /// <summary>A transparent gray-alpha page.</summary>
    Texture2D Create(int width, int height);

    /// <summary>Writes gray-alpha pixels (two bytes each, rows of <paramref name="area"/>'s width) into a page.</summary>
    void Write(Texture2D page, Rectangle area, ReadOnlySpan<byte> grayAlpha);

    void Free(Texture2D page);
}

/// <summary>The window's pages: raylib textures, filtered bilinearly.</summary>
internal sealed unsafe class RaylibAtlasPages : IAtlasPages
{
    public static readonly RaylibAtlasPages Instance = new();

    public Texture2D Create(int width, int height)
    {
        // MemAlloc hands back zeroed memory: a transparent page.
        var img = new Image { Data = Raylib.MemAlloc((uint)(width * height * 2)), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void Write(Texture2D page, Rectangle area, ReadOnlySpan<byte> grayAlpha)
    {
        fixed (byte* p = grayAlpha) Raylib.UpdateTextureRec(page, area, p);
    }

    public void Free(Texture2D page) => Raylib.UnloadTexture(page);
}

/// <summary>
/// The glyphs of one face at one pixel size (and outline width) on texture pages. New code points are
/// rasterized and packed into the free room of a page, on shelves; a page that has no room left gets a
/// new page beside it. Glyphs already packed never move, so nothing is rebuilt when a text brings a new
/// character.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Transparent pixels round each glyph, so bilinear filtering never reaches a neighbour.</summary>
    public const int Padding = 4;
    const int MinPage = 64, MaxPage = 2048;

    sealed class Page
    {
        public Texture2D Texture;
        // Laid out but not yet made on the window's thread (see Upload).
        public bool Made;
        public int Width, Height, Bottom;
        public readonly List<(int y, int height, int x)> Shelves = new();
    }

    internal readonly record struct Entry(int Page, Rectangle Rect, float OffsetX, float OffsetY, float Advance);

    readonly IAtlasPages _pages;
    readonly List<Page> _list = new();
    readonly Dictionary<int, Entry> _glyphs = new();

    public GlyphAtlas(int size, int outline, IAtlasPages pages)
    {
        Size = size;
        Outline = outline;
        _pages = pages;
    }

    public int Size { get; }
    public int Outline { get; }
    /// <summary>How many of its face's code points (a list that only grows) have been packed.</summary>
    public int Packed { get; private set; }
    public int PageCount => _list.Count;
    /// <summary>The pages' size in bytes (two a texel).</summary>
    public long PageBytes => _list.Sum(p => 2L * p.Width * p.Height);
    public int GlyphCount => _glyphs.Count;
    public long LastUsed;

    /// <summary>Where a glyph's pixels are: its page and its rectangle there, padding left out.</summary>
    public bool TryPlace(int cp, out int page, out Rectangle rect)
    {
        var found = _glyphs.TryGetValue(cp, out var e);
        page = e.Page;
        rect = e.Rect;
        return found;
    }

    public bool TryGet(int cp, out FontBook.Glyph glyph)
    {
        if (!_glyphs.TryGetValue(cp, out var e)) { glyph = default; return false; }
        var r = e.Rect;
        const float p = Padding;
        glyph = new FontBook.Glyph(_list[e.Page].Texture, new Rectangle(r.X - p, r.Y - p, r.Width + 2 * p, r.Height + 2 * p),
            e.OffsetX - p, e.OffsetY - p, e.Advance, Size, r.Width > 0 && r.Height > 0);
        return true;
    }

    /// <summary>
    /// Rasterizes <paramref name="codepoints"/> from a face file and packs them; the count packed moves on
    /// by as many. Code points the face does not draw still take their advance.
    /// </summary>
    public void Add(ReadOnlySpan<byte> face, ReadOnlySpan<int> codepoints)
    {
        if (codepoints.Length == 0) return;
        using var r = Rasterize(face, codepoints.ToArray(), Size, Outline);
        Add(r);
    }

    /// <summary>Glyphs rasterized (and outlined) but not yet packed: the part of a build that needs no window.</summary>
    internal sealed class Rasterized : IDisposable
    {
        public readonly int[] Codepoints;
        public readonly int Size, Outline;
        public GlyphInfo* Glyphs;
        /// <summary>The packing order: tallest first, so shelves fill evenly.</summary>
        public readonly int[] Order;
        /// <summary>Where a worker laid them out (<see cref="Planned"/>), and its log line; none when made on the window's thread.</summary>
        public GlyphAtlas? Laid;
        public string? Note;

        public Rasterized(int[] codepoints, int size, int outline, GlyphInfo* glyphs)
        {
            Codepoints = codepoints;
            Size = size;
            Outline = outline;
            Glyphs = glyphs;
            Order = new int[codepoints.Length];
            for (int i = 0; i < Order.Length; i++) Order[i] = i;
            if (glyphs != null) Array.Sort(Order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));
        }

        public void Dispose()
        {
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            Glyphs = null;
        }
    }

    /// <summary>Rasterizes glyphs of a face at a size; touches no texture, so any thread may call it.</summary>
    internal static Rasterized Rasterize(ReadOnlySpan<byte> face, int[] codepoints, int size, int outline)
    {
        GlyphInfo* glyphs = null;
        if (codepoints.Length > 0)
            fixed (byte* d = face)
            fixed (int* c = codepoints)
                glyphs = Raylib.LoadFontData(d, face.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs != null && outline > 0)
        {
            // Each glyph's outline is its own work: a first atlas of a hundred glyphs spreads over the cores.
            var at = (IntPtr)glyphs;
            Parallel.For(0, codepoints.Length, i => Text.Outline.Grow(ref ((GlyphInfo*)at)[i], outline));
        }
        return new Rasterized(codepoints, size, outline, glyphs);
    }

    /// <summary>Packs rasterized glyphs (made for this atlas' size and outline) onto the pages.</summary>
    public void Add(Rasterized r)
    {
        Lay(r);
        Upload(r);
    }

    /// <summary>
    /// A new atlas with <paramref name="r"/>'s glyphs laid out on pages that are not made yet: the part of
    /// packing that needs no window, so a worker can do it (and allocate for it) beside the rasterizing.
    /// The window's thread then only makes the pages and writes the pixels (<see cref="Upload"/>).
    /// </summary>
    internal static GlyphAtlas Planned(Rasterized r, IAtlasPages pages)
    {
        var atlas = new GlyphAtlas(r.Size, r.Outline, pages);
        atlas.Lay(r);
        return atlas;
    }

    /// <summary>Where each glyph goes, pages to be made included; no texture is touched.</summary>
    void Lay(Rasterized r)
    {
        if (r.Size != Size || r.Outline != Outline) throw new ArgumentException("glyphs rasterized for another atlas", nameof(r));
        Packed += r.Codepoints.Length;
        var glyphs = r.Glyphs;
        if (glyphs == null) return;
        _glyphs.EnsureCapacity(_glyphs.Count + r.Codepoints.Length);
        if (_list.Count == 0)
        {
            var (w, h) = FirstPageSize(glyphs, r.Order);
            NewPage(w, h);
        }
        foreach (var i in r.Order) Place(ref glyphs[i], r.Codepoints[i]);
    }

    /// <summary>Makes the pages laid out since the last upload and writes <paramref name="r"/>'s glyphs into them (the window's thread).</summary>
    public void Upload(Rasterized r)
    {
        foreach (var p in _list)
            if (!p.Made)
            {
                p.Texture = _pages.Create(p.Width, p.Height);
                p.Made = true;
            }
        var glyphs = r.Glyphs;
        if (glyphs == null) return;
        foreach (var i in r.Order)
        {
            var img = glyphs[i].Image;
            if (img.Width <= 0 || img.Height <= 0 || img.Data == null) continue;
            var e = _glyphs[r.Codepoints[i]];
            Write(_list[e.Page].Texture, e.Rect, img);
        }
    }

    void Place(ref GlyphInfo g, int cp)
    {
        var img = g.Image;
        int w = img.Width + 2 * Padding, h = img.Height + 2 * Padding;
        int page = -1, x = 0, y = 0;
        for (int p = 0; p < _list.Count && page < 0; p++)
            if (TryShelf(_list[p], w, h, out x, out y)) page = p;
        if (page < 0)
        {
            var last = _list[^1];
            int side = Math.Max(last.Width, NextPowerOfTwo(Math.Max(w, h)));
            page = NewPage(side, side);
            if (!TryShelf(_list[page], w, h, out x, out y)) throw new InvalidOperationException("glyph larger than a page");
        }
        var rect = new Rectangle(x + Padding, y + Padding, img.Width, img.Height);
        float adv = g.AdvanceX != 0 ? g.AdvanceX : img.Width;
        _glyphs[cp] = new Entry(page, rect, g.OffsetX, g.OffsetY, adv);
    }

    void Write(Texture2D page, Rectangle rect, Image img)
    {
        int w = img.Width, h = img.Height;
        // An outlined glyph is gray-alpha already (ink and outline); a plain one is coverage alone.
        if (img.Format == PixelFormat.UncompressedGrayAlpha)
        {
            _pages.Write(page, rect, new ReadOnlySpan<byte>(img.Data, w * h * 2));
            return;
        }
        var coverage = (byte*)img.Data;
        var pixels = (byte*)Raylib.MemAlloc((uint)(w * h * 2));
        try
        {
            for (int i = 0; i < w * h; i++)
            {
                pixels[2 * i] = 255;
                pixels[2 * i + 1] = coverage[i];
            }
            _pages.Write(page, rect, new ReadOnlySpan<byte>(pixels, w * h * 2));
        }
        finally { Raylib.MemFree(pixels); }
    }

    /// <summary>A place on a shelf with room, else on a new shelf below the last.</summary>
    static bool TryShelf(Page page, int w, int h, out int x, out int y)
    {
        int best = -1;
        for (int s = 0; s < page.Shelves.Count; s++)
        {
            var sh = page.Shelves[s];
            if (sh.height >= h && sh.x + w <= page.Width && (best < 0 || sh.height < page.Shelves[best].height)) best = s;
        }
        if (best >= 0)
        {
            var sh = page.Shelves[best];
            x = sh.x; y = sh.y;
            page.Shelves[best] = (sh.y, sh.height, sh.x + w);
            return true;
        }
        x = y = 0;
        if (w > page.Width || page.Bottom + h > page.Height) return false;
        y = page.Bottom;
        page.Shelves.Add((y, h, w));
        page.Bottom += h;
        return true;
    }

    int NewPage(int width, int height)
    {
        width = Math.Clamp(width, MinPage, MaxPage);
        height = Math.Clamp(height, MinPage, MaxPage);
        _list.Add(new Page { Width = width, Height = height });
        return _list.Count - 1;
    }

    /// <summary>
    /// The page for the first glyphs: the smallest, square or twice as wide as high, with sides of a power
    /// of two, that holds them on its shelves with about a third more room for characters to come. (A
    /// square one often left half its texels empty.)
    /// </summary>
    static (int width, int height) FirstPageSize(GlyphInfo* glyphs, int[] order)
    {
        long area = 0;
        int widest = 1, tallest = 1;
        foreach (var i in order)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
            tallest = Math.Max(tallest, h);
        }
        long room = (long)(area * 1.35);
        for (int height = MinPage; height <= MaxPage; height *= 2)
            foreach (int width in new[] { height, 2 * height })
            {
                if (width > MaxPage || width < widest || height < tallest || (long)width * height < room) continue;
                var trial = new Page { Width = width, Height = height };
                bool fits = true;
                foreach (var i in order)
                    if (!TryShelf(trial, glyphs[i].Image.Width + 2 * Padding, glyphs[i].Image.Height + 2 * Padding, out _, out _)) { fits = false; break; }
                // Room below the shelves for a few more, too: a text that brings one new character must
                // not need a page of its own.
                if (fits && trial.Bottom * 4 <= height * 3) return (width, height);
            }
        return (MaxPage, MaxPage);
    }

    static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    public void Dispose()
    {
        foreach (var p in _list)
            if (p.Made) _pages.Free(p.Texture);
        _list.Clear();
        _glyphs.Clear();
    }
}
