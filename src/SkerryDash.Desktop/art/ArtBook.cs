using SkerryDash.Platform;

namespace SkerryDash.Desktop.Art;

/// <summary>Paints one sprite onto a canvas of the size it was registered with.</summary>
public delegate void Painter(Canvas canvas);

/// <summary>
/// Sprite name → (width, height, painter). Scenes name sprites; the host asks the book for each name's
/// picture once, at start, and uploads it as a texture. Painters are plain C# and run without a window,
/// so a test can paint a sprite and read its pixels.
/// </summary>
public sealed class ArtBook
{
    public readonly record struct Entry(string Name, int Width, int Height, Painter Painter);

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly Dictionary<string, Ahead> _ahead = new(StringComparer.Ordinal);

    /// <summary>A painted sprite as the bytes a texture is made of: RGBA, rows from the top.</summary>
    public sealed record Rgba(int Width, int Height, byte[] Pixels);

    public IEnumerable<string> Names => _entries.Keys;

    public void Add(string name, int width, int height, Painter painter)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        if (!_entries.TryAdd(name, new Entry(name, width, height, painter)))
            throw new InvalidOperationException($"sprite '{name}' is painted twice");
    }

    /// <summary>Registers the painter of a sprite a scene declares: the name and size are the sprite object's.</summary>
    public void Add(Sprite sprite, Painter painter) => Add(sprite.name, sprite.width, sprite.height, painter);

    public bool Has(string name) => _entries.ContainsKey(name);

    int _failed;
    /// <summary>How many paintings failed (and drew a placeholder instead).</summary>
    public int FailedPainters => Volatile.Read(ref _failed);

    /// <summary>The registered size of a sprite, or null when nothing paints it.</summary>
    public (int width, int height)? SizeOf(string name) => _entries.TryGetValue(name, out var e) ? (e.Width, e.Height) : null;

    /// <summary>The book with the host's own sprites, the test scene's and the game's.</summary>
    public static ArtBook CreateDefault()
    {
        var book = new ArtBook();
        BuiltInArt.Register(book);
        TestArt.Register(book);
        GameArt.Register(book);
        RunScreensArt.Register(book);
        ServiceArt.Register(book);
        EffectsArt.Register(book);
        UiArt.Register(book);
        return book;
    }

    /// <summary>
    /// Paints a sprite. An unknown name (or a painter that fails) gets a visible placeholder of the size
    /// asked for and one warning per name.
    /// </summary>
    public Canvas Paint(string name, int fallbackWidth = 64, int fallbackHeight = 64)
    {
        if (_entries.TryGetValue(name, out var e))
        {
            var c = new Canvas(e.Width, e.Height);
            try
            {
                e.Painter(c);
                return c;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Interlocked.Increment(ref _failed);
                WarnOnce(name, $"art: painter of sprite '{name}' failed ({ex.GetType().Name}: {ex.Message}); drawing a placeholder");
                return Placeholder(e.Width, e.Height);
            }
        }
        WarnOnce(name, $"art: no painter for sprite '{name}'; drawing a placeholder");
        return Placeholder(Math.Clamp(fallbackWidth, 4, 1024), Math.Clamp(fallbackHeight, 4, 1024));
    }

    /// <summary>
    /// Starts painting the named sprites on threads of their own (one core is left to the caller), each
    /// turned into its bytes there as well, the largest first, so that the start can open its window
    /// meanwhile and <see cref="PaintRgba"/> finds them done. They are not the thread pool's: the start's
    /// other background work must not queue behind them.
    /// </summary>
    public void PaintAhead(IEnumerable<string> names)
    {
        var queue = new System.Collections.Concurrent.ConcurrentQueue<Ahead>();
        lock (_ahead)
            foreach (var e in names.Select(n => _entries.GetValueOrDefault(n)).Where(e => e.Name != null).OrderByDescending(e => e.Width * e.Height))
                if (!_ahead.ContainsKey(e.Name)) queue.Enqueue(_ahead[e.Name] = new Ahead(e));
        int threads = Math.Clamp(Environment.ProcessorCount - 1, 1, queue.Count);
        for (int i = 0; i < threads && !queue.IsEmpty; i++)
            new Thread(() => { while (queue.TryDequeue(out var a)) PaintOnce(a); }) { IsBackground = true, Name = "paint ahead" }.Start();
    }

    sealed class Ahead(Entry entry)
    {
        public readonly Entry Entry = entry;
        public int Started;
        public readonly TaskCompletionSource<Rgba> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    // Whoever comes first paints it: a painting thread, or a caller that will not wait for one.
    void PaintOnce(Ahead a)
    {
        if (Interlocked.Exchange(ref a.Started, 1) != 0) return;
        try { a.Done.SetResult(ToRgba(Paint(a.Entry.Name, a.Entry.Width, a.Entry.Height))); }
        catch (Exception ex) { a.Done.SetException(ex); }
    }

    /// <summary>The sprite's bytes: painted ahead (each is handed out once), or painted now.</summary>
    public Rgba PaintRgba(string name, int fallbackWidth = 64, int fallbackHeight = 64)
    {
        Ahead? ahead;
        lock (_ahead) _ahead.Remove(name, out ahead);
        if (ahead == null) return ToRgba(Paint(name, fallbackWidth, fallbackHeight));
        PaintOnce(ahead);
        return ahead.Done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Drops whatever was painted ahead and not yet asked for (threads still painting finish unseen).</summary>
    public void ForgetAhead()
    {
        lock (_ahead) _ahead.Clear();
    }

    static Rgba ToRgba(Canvas c) => new(c.Width, c.Height, c.ToRgba());

    void WarnOnce(string name, string text)
    {
        bool first;
        lock (_warned) first = _warned.Add(name);
        if (first) Debug.LogWarning(text);
    }

    /// <summary>Magenta and black squares with a white cross: impossible to miss.</summary>
    public static Canvas Placeholder(int w, int h)
    {
        var c = new Canvas(w, h);
        var magenta = new Color(1, 0, 1);
        int cell = Math.Max(2, Math.Min(w, h) / 4);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                c.Blend(x, y, ((x / cell + y / cell) & 1) == 0 ? magenta : Color.black, 1);
        float lw = Math.Max(1.5f, Math.Min(w, h) / 16f);
        c.Line(0, 0, w, h, lw, Color.white);
        c.Line(w, 0, 0, h, lw, Color.white);
        return c;
    }
}
