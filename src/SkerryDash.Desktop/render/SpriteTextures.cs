using Raylib_cs;
using SkerryDash.Desktop.Art;
using SkerryDash.Platform;

namespace SkerryDash.Desktop.Render;

/// <summary>
/// The sprites' pictures, painted by the art book once per name and packed into a few atlas pages, so that
/// a frame's sprites share one or two textures (a texture change ends a draw call).
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Where a sprite lies: its page and its rectangle there, in texels.</summary>
    internal sealed class Handle
    {
        public Texture2D Texture;
        public Rectangle Rect;
    }

    /// <summary>
    /// Each sprite's edge texels are repeated this far around it, so bilinear sampling at its edge reads
    /// the sprite itself (as a texture of its own, clamped, did) and never a neighbour.
    /// </summary>
    internal const int Extrude = 2;
    internal const int MaxPageSize = 4096;

    sealed class Page
    {
        public Texture2D Texture;
        public int Width, Height;
        // Shelf packing: the current shelf's top, its height and the next free x on it.
        public int ShelfY, ShelfH, X;
    }

    readonly ArtBook _book;
    readonly Dictionary<string, Handle> _byName = new(StringComparer.Ordinal);
    readonly List<Page> _pages = new();
    public int Count => _byName.Count;
    public int PageCount => _pages.Count;

    readonly string? _cacheFolder;
    bool _prepared;
    Task? _cacheWrite;

    ArtCache.Ahead? _ahead;

    /// <param name="cacheFolder">Where the packed pages are kept between starts; null: painted every start.</param>
    /// <param name="ahead">The cache file's read, begun earlier; used when its key is the one the sprites need.</param>
    public SpriteTextures(ArtBook book, string? cacheFolder = null, ArtCache.Ahead? ahead = null)
    {
        _book = book;
        _cacheFolder = cacheFolder;
        _ahead = ahead;
    }

    /// <summary>The key the cache file must carry for these sprites (those the book paints).</summary>
    public static byte[] CacheKey(ArtBook book, IEnumerable<Sprite> sprites) =>
        ArtCache.Key(Known(book, sprites), Extrude, MaxPageSize);

    /// <summary>Begins reading the cache file for these sprites; null when it has no pages for them.</summary>
    public static ArtCache.Ahead? ReadCacheAhead(ArtBook book, IEnumerable<Sprite> sprites, string cacheFolder) =>
        ArtCache.ReadAhead(Path.Combine(cacheFolder, ArtCache.FileName), CacheKey(book, sprites), MaxPageSize);

    static (string name, int w, int h)[] Known(ArtBook book, IEnumerable<Sprite> sprites)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<(string, int, int)>();
        foreach (var s in sprites)
            if (book.SizeOf(s.name) is { } size && seen.Add(s.name)) list.Add((s.name, size.width, size.height));
        return list.ToArray();
    }

    /// <summary>
    /// Paints (in parallel), packs and uploads every sprite of the list that has no place yet. At the first
    /// call the pages of the sprites the book paints come from the cache when it holds them for this code.
    /// </summary>
    public void Prepare(IEnumerable<Sprite> sprites)
    {
        var todo = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) if (!_byName.ContainsKey(s.name)) todo.TryAdd(s.name, s);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Only what a painter of the book paints is cached: a placeholder (and its warning) comes every start.
        var known = Known(_book, todo.Values);
        string? path = null;
        byte[]? key = null;
        if (_cacheFolder != null && !_prepared && known.Length > 0)
        {
            path = Path.Combine(_cacheFolder, ArtCache.FileName);
            key = ArtCache.Key(known, Extrude, MaxPageSize);
        }
        _prepared = true;
        var cached = path == null ? null
            : _ahead != null && _ahead.Key.AsSpan().SequenceEqual(key) ? _ahead.Take()
            : ArtCache.TryRead(path, key!, MaxPageSize);
        _ahead = null;
        var read = sw.Elapsed.TotalSeconds;
        if (cached != null && FromCache(cached, known, path!))
        {
            var uploaded = sw.Elapsed.TotalSeconds;
            int rest = 0;
            foreach (var s in todo.Values) if (!_byName.ContainsKey(s.name)) { Place(s.name, _book.PaintRgba(s.name, s.width, s.height)); rest++; }
            // What was painted ahead is not needed: let it go rather than keep it alive for nothing.
            _book.ForgetAhead();
            Debug.Log($"art: {known.Length} sprites read from the cache in {read:F3} s and uploaded in {uploaded - read:F3} s ({_pages.Count} pages), {rest} painted");
            return;
        }

        var list = todo.Values.ToArray();
        var canvases = new ArtBook.Rgba[list.Length];
        // Most were painted ahead, on threads of the book's own, while the window opened.
        Parallel.For(0, list.Length, i => canvases[i] = _book.PaintRgba(list[i].name, list[i].width, list[i].height));
        var painted = sw.Elapsed.TotalSeconds;
        var sizes = new (int w, int h)[list.Length];
        for (int i = 0; i < list.Length; i++) sizes[i] = (canvases[i].Width, canvases[i].Height);
        var toCache = new List<(int Width, int Height, Memory<byte> Rgba)>();
        var entries = new List<ArtCache.Entry>();
        foreach (var (page, members) in AtlasLayout.Pack(sizes, Extrude, MaxPageSize))
        {
            var pixels = new byte[page.Width * page.Height * 4];
            Parallel.ForEach(members, m => Blit(canvases[m.Index].Pixels, sizes[m.Index].w, sizes[m.Index].h, pixels, page.Width, m.X, m.Y));
            var p = UploadPage(pixels, page.Width, page.Height);
            foreach (var (i, x, y) in members)
            {
                _byName[list[i].name] = new Handle { Texture = p.Texture, Rect = new Rectangle(x, y, sizes[i].w, sizes[i].h) };
                if (_book.Has(list[i].name)) entries.Add(new ArtCache.Entry(list[i].name, toCache.Count, x, y, sizes[i].w, sizes[i].h));
            }
            toCache.Add((page.Width, page.Height, pixels));
        }
        long texels = 0, used = 0;
        foreach (var p in _pages) texels += (long)p.Width * p.Height;
        foreach (var (w, h) in sizes) used += (long)w * h;
        Debug.Log($"art: {list.Length} sprites painted in {painted:F3} s, packed and uploaded in {sw.Elapsed.TotalSeconds - painted:F3} s ({_pages.Count} pages, {texels * 4 / 1024} KiB for {used * 4 / 1024} KiB of sprites)");
        // A painter that failed (here or painting ahead) drew a placeholder: that is not kept, so the next
        // start tries it again.
        if (path != null && _book.FailedPainters == 0)
        {
            var pages = new ArtCache.Pages(toCache, entries);
            _cacheWrite = Task.Run(() => ArtCache.Write(path, key!, pages));
        }
    }

    /// <summary>Uploads cached pages; false (warned, nothing kept) when they lack a sprite asked for.</summary>
    bool FromCache(ArtCache.Pages cached, (string name, int w, int h)[] known, string path)
    {
        var byName = new Dictionary<string, ArtCache.Entry>(StringComparer.Ordinal);
        foreach (var e in cached.Entries) byName[e.Name] = e;
        foreach (var (name, w, h) in known)
        {
            if (!byName.TryGetValue(name, out var e) || e.Width != w || e.Height != h)
            {
                Debug.LogWarning($"art: the cache file '{path}' lacks sprite '{name}' at {w}x{h}; painting the sprites again");
                return false;
            }
        }
        var textures = new List<Texture2D>();
        foreach (var (w, h, rgba) in cached.List) textures.Add(UploadPage(rgba.Span, w, h).Texture);
        foreach (var e in cached.Entries)
            _byName[e.Name] = new Handle { Texture = textures[e.Page], Rect = new Rectangle(e.X, e.Y, e.Width, e.Height) };
        return true;
    }

    /// <summary>Copies a sprite into a page at (x, y), its edge texels repeated <see cref="Extrude"/> texels outwards.</summary>
    internal static void Blit(byte[] rgba, int w, int h, byte[] page, int pageWidth, int x, int y)
    {
        for (int row = -Extrude; row < h + Extrude; row++)
        {
            int sy = Math.Clamp(row, 0, h - 1);
            int dst = ((y + row) * pageWidth + x - Extrude) * 4;
            for (int col = -Extrude; col < w + Extrude; col++, dst += 4)
            {
                int src = (sy * w + Math.Clamp(col, 0, w - 1)) * 4;
                page[dst] = rgba[src];
                page[dst + 1] = rgba[src + 1];
                page[dst + 2] = rgba[src + 2];
                page[dst + 3] = rgba[src + 3];
            }
        }
    }

    Page UploadPage(ReadOnlySpan<byte> pixels, int width, int height, bool late = false)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // No mipmaps: generating them costs a third of a second on software GL, and sprites are painted
        // near the size they are shown at.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        // Full: a late sprite starts a shelf of its own below (a page made for late ones), or a new page.
        var page = new Page { Texture = tex, Width = width, Height = height, ShelfY = late ? 0 : height };
        _pages.Add(page);
        return page;
    }

    /// <summary>Puts a sprite painted after the start on a page with room (a new shelf, or a new page).</summary>
    Handle Place(string name, ArtBook.Rgba c)
    {
        int w = c.Width + 2 * Extrude, h = c.Height + 2 * Extrude;
        Page? page = null;
        foreach (var p in _pages)
        {
            if (p.X + w <= p.Width && p.ShelfY + Math.Max(p.ShelfH, h) <= p.Height) { page = p; break; }
            if (w <= p.Width && p.ShelfY + p.ShelfH + h <= p.Height) { p.ShelfY += p.ShelfH; p.ShelfH = 0; p.X = 0; page = p; break; }
        }
        if (page == null)
        {
            int side = Math.Max(256, AtlasLayout.NextPowerOfTwo(Math.Max(w, h)));
            page = UploadPage(new byte[side * side * 4], side, side, late: true);
        }
        int x = page.X + Extrude, y = page.ShelfY + Extrude;
        page.X += w;
        page.ShelfH = Math.Max(page.ShelfH, h);
        var block = new byte[w * h * 4];
        Blit(c.Pixels, c.Width, c.Height, block, w, Extrude, Extrude);
        fixed (byte* b = block) Raylib.UpdateTextureRec(page.Texture, new Rectangle(x - Extrude, y - Extrude, w, h), b);
        var handle = new Handle { Texture = page.Texture, Rect = new Rectangle(x, y, c.Width, c.Height) };
        _byName[name] = handle;
        return handle;
    }

    /// <summary>The sprite's page and rectangle; a sprite first seen after the start is painted now, once.</summary>
    public Handle Get(Sprite sprite)
    {
        if (sprite.hostData is Handle h) return h;
        if (!_byName.TryGetValue(sprite.name, out h!))
        {
            // Everything the book knows is painted at start; this is a name it does not know (or a sprite of
            // a scene built later), and it stalls the frame.
            Debug.Log($"art: sprite '{sprite.name}' painted late, on the frame thread");
            h = Place(sprite.name, _book.PaintRgba(sprite.name, sprite.width, sprite.height));
        }
        sprite.hostData = h;
        return h;
    }

    public void Dispose()
    {
        // A cache write still under way is let finish (its temporary file would be left otherwise).
        try { _cacheWrite?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
        _byName.Clear();
    }
}

/// <summary>Shelf packing of rectangles into pages, tallest first; pure arithmetic, so tests can check it.</summary>
internal static class AtlasLayout
{
    /// <summary>
    /// Places every rectangle (each with <paramref name="pad"/> texels of room on every side) on pages no
    /// larger than <paramref name="maxSize"/>; returns each page's size and its members' top-left corners
    /// (inside the padding). A rectangle larger than a page gets a page of its own size.
    /// </summary>
    public static List<((int Width, int Height) Size, List<(int Index, int X, int Y)> Members)> Pack((int w, int h)[] sizes, int pad, int maxSize)
    {
        var order = new int[sizes.Length];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Length; i++)
        {
            order[i] = i;
            area += (long)(sizes[i].w + 2 * pad) * (sizes[i].h + 2 * pad);
            widest = Math.Max(widest, sizes[i].w + 2 * pad);
        }
        // Tallest first, then widest, then by index: the same layout every start.
        Array.Sort(order, (a, b) => sizes[a].h != sizes[b].h ? sizes[b].h.CompareTo(sizes[a].h) : sizes[a].w != sizes[b].w ? sizes[b].w.CompareTo(sizes[a].w) : a.CompareTo(b));
        // Shelves waste what their shorter members leave: of a few page widths, the one that wastes least.
        List<((int, int), List<(int, int, int)>)>? best = null;
        long bestArea = long.MaxValue;
        for (int k = 0; k <= 12; k++)
        {
            int width = Math.Min(maxSize, Math.Max(widest, (int)(Math.Sqrt(area) * (0.9 + 0.05 * k)) + 1));
            var pages = Shelve(sizes, order, pad, maxSize, width);
            long total = 0;
            foreach (var ((w, h), _) in pages) total += (long)w * h;
            if (total < bestArea) { bestArea = total; best = pages; }
        }
        return best!;
    }

    static List<((int Width, int Height) Size, List<(int Index, int X, int Y)> Members)> Shelve((int w, int h)[] sizes, int[] order, int pad, int maxSize, int width)
    {
        var pages = new List<((int, int), List<(int, int, int)>)>();
        var members = new List<(int, int, int)>();
        int x = 0, y = 0, shelf = 0, pageW = width;
        foreach (var i in order)
        {
            int w = sizes[i].w + 2 * pad, h = sizes[i].h + 2 * pad;
            if (x + w > pageW) { x = 0; y += shelf; shelf = 0; }
            if (y + h > maxSize && members.Count > 0)
            {
                pages.Add(((pageW, y + shelf), members));
                members = new List<(int, int, int)>();
                x = y = shelf = 0;
            }
            members.Add((i, x + pad, y + pad));
            pageW = Math.Max(pageW, w);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        if (members.Count > 0) pages.Add(((pageW, y + shelf), members));
        return pages;
    }

    internal static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
