using Raylib_cs;
using SkerryDash.Desktop.Art;
using SkerryDash.Platform;
using Vector2 = System.Numerics.Vector2;

namespace SkerryDash.Desktop.Render;

/// <summary>
/// The sprites' pictures, painted by the art book once per name and packed into a few atlas pages, so that
/// a frame's sprites share one or two textures (a texture change ends a draw call).
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>
    /// Where a sprite lies: its page and its rectangle there, in texels. A sprite whose middle columns (or
    /// rows) are all alike, as a flat card's are, is stored with a few of them only (<see cref="CutX"/>,
    /// <see cref="CutY"/>) and drawn in pieces that stretch those back over the run: the same pixels on the
    /// screen for a fraction of the texels.
    /// </summary>
    internal sealed class Handle
    {
        public Texture2D Texture;
        /// <summary>The texels stored on the page (the whole sprite unless it is cut).</summary>
        public Rectangle Rect;
        public Cut CutX, CutY;

        public Handle(Texture2D texture, Rectangle rect, Cut cutX, Cut cutY)
        {
            Texture = texture;
            Rect = rect;
            CutX = cutX;
            CutY = cutY;
        }

        /// <summary>The sprite's own size, in texels.</summary>
        public int Width => CutX.Full;
        public int Height => CutY.Full;
        public bool Whole => CutX.Whole && CutY.Whole;

        /// <summary>
        /// The quads that draw <paramref name="src"/> (the sprite's own texels from its top left; a negative
        /// size mirrors) over <paramref name="dest"/>, placed as raylib places a quad (turned about dest's
        /// corner by <paramref name="origin"/>); at most nine, returned in <paramref name="into"/>.
        /// </summary>
        public int Pieces(Rectangle src, Rectangle dest, Vector2 origin, Span<Piece> into)
        {
            Span<Segment> xs = stackalloc Segment[3], ys = stackalloc Segment[3];
            int nx = Split(CutX, Rect.X, src.X, src.Width, dest.Width, xs);
            int ny = Split(CutY, Rect.Y, src.Y, src.Height, dest.Height, ys);
            bool unturned = origin == Vector2.Zero;
            if (unturned)
            {
                Chain(xs[..nx], dest.X);
                Chain(ys[..ny], dest.Y);
            }
            int n = 0;
            for (int j = 0; j < ny; j++)
                for (int i = 0; i < nx; i++)
                {
                    var (x, y) = (xs[i], ys[j]);
                    var source = new Rectangle(x.Start, y.Start, x.Length, y.Length);
                    into[n++] = unturned
                        ? new Piece(source, new Rectangle(x.From, y.From, x.To, y.To), Vector2.Zero)
                        : new Piece(source, new Rectangle(dest.X, dest.Y, x.To - x.From, y.To - y.From), new Vector2(origin.X - x.From, origin.Y - y.From));
                }
            return n;
        }

        /// <summary>
        /// Unturned pieces on the screen: each starts at the very coordinate raylib ends the one before it
        /// at (its start plus its width, in floats), so no pixel between two of them is left out or drawn
        /// twice. From becomes the start, To the width.
        /// </summary>
        static void Chain(Span<Segment> segs, float at)
        {
            float x = at + segs[0].From;
            for (int i = 0; i < segs.Length; i++)
            {
                float w = Across(x, at + segs[i].To);
                segs[i] = segs[i] with { From = x, To = w };
                x += w;
            }
        }

        /// <summary>
        /// One axis of a part of the sprite: logical texels from <paramref name="at"/> over |<paramref name="length"/>|
        /// (mirrored when negative), shown over <paramref name="shown"/> pixels; cut where the run begins and ends.
        /// </summary>
        static int Split(Cut cut, float page, float at, float length, float shown, Span<Segment> into)
        {
            if (cut.Whole)
            {
                into[0] = new Segment(page + at, length, 0, shown);
                return 1;
            }
            bool mirrored = length < 0;
            float lo = at, hi = at + MathF.Abs(length), span = hi - lo;
            float c1 = cut.Head, c2 = cut.Full - cut.Tail;
            int n = 0;
            // In the order they lie on the screen: a mirrored part's last piece comes first.
            for (int step = 0; step < 3; step++)
            {
                int k = mirrored ? 2 - step : step;
                float p = k == 0 ? lo : MathF.Max(lo, k == 1 ? c1 : c2);
                float q = k == 2 ? hi : MathF.Min(hi, k == 0 ? c1 : c2);
                if (q <= p) continue;
                float s0 = cut.Stored(p), s1 = cut.Stored(q);
                // The same expressions for a seam's two sides: adjacent pieces meet exactly.
                float from = mirrored ? (hi - q) / span * shown : (p - lo) / span * shown;
                float to = mirrored ? (hi - p) / span * shown : (q - lo) / span * shown;
                into[n++] = new Segment(page + s0, mirrored ? -(s1 - s0) : s1 - s0, from, to);
            }
            return n;
        }

        /// <summary>
        /// A width that, added to <paramref name="from"/>, gives <paramref name="to"/> as raylib adds them:
        /// exactly where a float does (a tie of the rounding can leave it an ulp off).
        /// </summary>
        static float Across(float from, float to)
        {
            float w = (float)((double)to - from);
            for (int k = 0; k < 4 && from + w != to; k++) w = (float)(w + ((double)to - (from + w)));
            return w;
        }
    }

    internal readonly record struct Piece(Rectangle Src, Rectangle Dest, Vector2 Origin);

    /// <summary>A piece of one axis: texels on the page from <see cref="Start"/> (signed length), shown over [From, To).</summary>
    readonly record struct Segment(float Start, float Length, float From, float To);

    /// <summary>
    /// One axis of a stored sprite: of <see cref="Full"/> texels, the first <see cref="Head"/> and the last
    /// <see cref="Tail"/> are stored as they are and the alike ones between them as <see cref="Middle"/>
    /// texels. Not cut: <see cref="Head"/> is the whole length.
    /// </summary>
    internal readonly record struct Cut(int Full, int Head, int Tail)
    {
        public const int Middle = 2;
        /// <summary>Alike texels kept on each side of a seam, so bilinear sampling there reads only texels of the run.</summary>
        public const int Margin = 3;
        public static Cut None(int full) => new(full, full, 0);
        public bool Whole => Head >= Full;
        public int Length => Whole ? Full : Head + Middle + Tail;

        /// <summary>Where logical position <paramref name="x"/> lies in the stored texels.</summary>
        public float Stored(float x)
        {
            if (Whole || x <= Head) return x;
            float c2 = Full - Tail;
            if (x >= c2) return x - c2 + Head + Middle;
            return Head + (x - Head) * Middle / (c2 - Head);
        }

        /// <summary>
        /// The cut of the longest run of alike lines (<paramref name="alike"/>[i]: line i equals line i + 1)
        /// over <paramref name="full"/> lines; none when it would save fewer than <paramref name="least"/>.
        /// </summary>
        public static Cut Find(ReadOnlySpan<bool> alike, int full, int least)
        {
            int bestFrom = 0, bestTo = 0;
            for (int i = 0; i < alike.Length;)
            {
                if (!alike[i]) { i++; continue; }
                int j = i;
                while (j < alike.Length && alike[j]) j++;
                // Lines i..j are alike.
                if (j - i > bestTo - bestFrom) { bestFrom = i; bestTo = j; }
                i = j;
            }
            var cut = new Cut(full, bestFrom + Margin, full - (bestTo - Margin + 1));
            return bestTo > bestFrom && !cut.Whole && full - cut.Length >= Math.Max(1, least) ? cut : None(full);
        }
    }

    /// <summary>Texels a cut must save at least (per axis, over the sprite's other side): a smaller one is not worth its pieces.</summary>
    const int LeastSaved = 8192;

    /// <summary>The sprite's texels as stored: with the alike middle columns and rows left out where that pays.</summary>
    internal static (byte[] Rgba, Cut X, Cut Y) Shrink(byte[] rgba, int w, int h)
    {
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var alike = new bool[Math.Max(w, h)];
        // Columns: column x alike column x + 1 on every row.
        alike.AsSpan(0, w - 1).Fill(true);
        for (int y = 0; y < h; y++)
        {
            var row = px.Slice(y * w, w);
            for (int x = 0; x + 1 < w; x++) if (alike[x] && row[x] != row[x + 1]) alike[x] = false;
        }
        var cx = w > 1 ? Cut.Find(alike.AsSpan(0, w - 1), w, (LeastSaved + h - 1) / h) : Cut.None(w);
        int sw = cx.Length;
        var narrow = cx.Whole ? rgba : new byte[sw * h * 4];
        if (!cx.Whole)
        {
            var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(narrow.AsSpan());
            for (int y = 0; y < h; y++)
            {
                var row = px.Slice(y * w, w);
                var to = dst.Slice(y * sw, sw);
                row[..cx.Head].CopyTo(to);
                to.Slice(cx.Head, Cut.Middle).Fill(row[cx.Head]);
                row[(w - cx.Tail)..].CopyTo(to[(cx.Head + Cut.Middle)..]);
            }
        }
        // Rows, over the narrowed picture (its rows are alike exactly where the whole picture's are).
        var nb = narrow.AsSpan();
        for (int y = 0; y + 1 < h; y++) alike[y] = nb.Slice(y * sw * 4, sw * 4).SequenceEqual(nb.Slice((y + 1) * sw * 4, sw * 4));
        var cy = h > 1 ? Cut.Find(alike.AsSpan(0, h - 1), h, (LeastSaved + sw - 1) / sw) : Cut.None(h);
        if (cy.Whole) return (narrow, cx, cy);
        int sh = cy.Length, stride = sw * 4;
        var shrunk = new byte[stride * sh];
        nb[..(cy.Head * stride)].CopyTo(shrunk);
        for (int k = 0; k < Cut.Middle; k++) nb.Slice(cy.Head * stride, stride).CopyTo(shrunk.AsSpan((cy.Head + k) * stride));
        nb[((h - cy.Tail) * stride)..].CopyTo(shrunk.AsSpan((cy.Head + Cut.Middle) * stride));
        return (shrunk, cx, cy);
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
        _ahead?.Drop();
        _ahead = null;
        var read = sw.Elapsed.TotalSeconds;
        bool fromCache;
        // Uploaded (or not usable): the file's bytes go back to the system before the first frame.
        using (cached) fromCache = cached != null && FromCache(cached, known, path!);
        if (fromCache)
        {
            var uploaded = sw.Elapsed.TotalSeconds;
            int rest = 0;
            foreach (var s in todo.Values) if (!_byName.ContainsKey(s.name)) { _byName[s.name] = Place(Stored.Of(_book.PaintRgba(s.name, s.width, s.height))); rest++; }
            // What was painted ahead is not needed: let it go rather than keep it alive for nothing.
            _book.ForgetAhead();
            Debug.Log($"art: {known.Length} sprites read from the cache in {read:F3} s and uploaded in {uploaded - read:F3} s ({_pages.Count} pages), {rest} painted");
            return;
        }

        var list = todo.Values.ToArray();
        var canvases = new Stored[list.Length];
        // Most were painted ahead, on threads of the book's own, while the window opened.
        Parallel.For(0, list.Length, i => canvases[i] = Stored.Of(_book.PaintRgba(list[i].name, list[i].width, list[i].height)));
        var painted = sw.Elapsed.TotalSeconds;
        var sizes = new (int w, int h)[list.Length];
        long whole = 0;
        for (int i = 0; i < list.Length; i++)
        {
            sizes[i] = (canvases[i].Width, canvases[i].Height);
            whole += (long)canvases[i].CutX.Full * canvases[i].CutY.Full;
        }
        var toCache = new List<(int Width, int Height, Memory<byte> Rgba)>();
        var entries = new List<ArtCache.Entry>();
        foreach (var (page, members) in AtlasLayout.Pack(sizes, Extrude, MaxPageSize))
        {
            var pixels = new byte[page.Width * page.Height * 4];
            Parallel.ForEach(members, m => Blit(canvases[m.Index].Pixels, sizes[m.Index].w, sizes[m.Index].h, pixels, page.Width, m.X, m.Y));
            var p = UploadPage(pixels, page.Width, page.Height);
            foreach (var (i, x, y) in members)
            {
                var c = canvases[i];
                _byName[list[i].name] = new Handle(p.Texture, new Rectangle(x, y, sizes[i].w, sizes[i].h), c.CutX, c.CutY);
                if (_book.Has(list[i].name)) entries.Add(new ArtCache.Entry(list[i].name, toCache.Count, x, y, c.CutX, c.CutY));
            }
            toCache.Add((page.Width, page.Height, pixels));
        }
        long texels = 0, used = 0;
        foreach (var p in _pages) texels += (long)p.Width * p.Height;
        foreach (var (w, h) in sizes) used += (long)w * h;
        Debug.Log($"art: {list.Length} sprites painted in {painted:F3} s, packed and uploaded in {sw.Elapsed.TotalSeconds - painted:F3} s ({_pages.Count} pages, {texels * 4 / 1024} KiB for {used * 4 / 1024} KiB of sprites as stored, {whole * 4 / 1024} KiB whole)");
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
            if (!byName.TryGetValue(name, out var e) || e.CutX.Full != w || e.CutY.Full != h)
            {
                Debug.LogWarning($"art: the cache file '{path}' lacks sprite '{name}' at {w}x{h}; painting the sprites again");
                return false;
            }
        }
        var textures = new List<Texture2D>();
        foreach (var (w, h, rgba) in cached.List) textures.Add(UploadPage(rgba.Span, w, h).Texture);
        foreach (var e in cached.Entries)
            _byName[e.Name] = new Handle(textures[e.Page], new Rectangle(e.X, e.Y, e.CutX.Length, e.CutY.Length), e.CutX, e.CutY);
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

    /// <summary>A painted sprite as it goes on a page: cut where that pays, or whole.</summary>
    internal sealed record Stored(int Width, int Height, byte[] Pixels, Cut CutX, Cut CutY)
    {
        public static Stored Of(ArtBook.Rgba c, bool cut = true)
        {
            if (!cut) return new Stored(c.Width, c.Height, c.Pixels, Cut.None(c.Width), Cut.None(c.Height));
            var (px, x, y) = Shrink(c.Pixels, c.Width, c.Height);
            return new Stored(x.Length, y.Length, px, x, y);
        }
    }

    /// <summary>Puts a sprite painted after the start on a page with room (a new shelf, or a new page).</summary>
    Handle Place(Stored c)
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
        return new Handle(page.Texture, new Rectangle(x, y, c.Width, c.Height), c.CutX, c.CutY);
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
            h = _byName[sprite.name] = Place(Stored.Of(_book.PaintRgba(sprite.name, sprite.width, sprite.height)));
        }
        sprite.hostData = h;
        return h;
    }

    readonly Dictionary<string, Handle> _whole = new(StringComparer.Ordinal);

    /// <summary>
    /// The sprite stored whole, for a drawing that cannot be cut in pieces (a radial fill): a cut sprite is
    /// painted again, once, whole.
    /// </summary>
    public Handle GetWhole(Sprite sprite)
    {
        var h = Get(sprite);
        if (h.Whole) return h;
        if (!_whole.TryGetValue(sprite.name, out var w))
        {
            Debug.Log($"art: sprite '{sprite.name}' painted whole, late, on the frame thread");
            w = _whole[sprite.name] = Place(Stored.Of(_book.PaintRgba(sprite.name, sprite.width, sprite.height), cut: false));
        }
        return w;
    }

    public void Dispose()
    {
        // A cache write still under way is let finish (its temporary file would be left otherwise).
        try { _cacheWrite?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _ahead?.Drop();
        _ahead = null;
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
