using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkerryDash.Platform;
using Debug = SkerryDash.Platform.Debug;
using Font = Raylib_cs.Font;
using RColor = Raylib_cs.Color;

namespace SkerryDash.Desktop.Text;

/// <summary>
/// The fonts of the window: one system face per script the game writes in, and for each language a chain
/// of them with its own script's face first, so that Chinese characters take the forms the text's language
/// expects (Japanese, Simplified or Traditional Chinese, Korean). Each code point of a text is drawn by the
/// first face of its language's chain that has it. A face is read from its file when a text first needs
/// it, and only that face (never a whole collection): an English text never reads the CJK fonts. Glyph
/// atlases are kept per face and pixel size and cover the code points the texts use; a text with new code
/// points adds just those glyphs. With no system font the built-in font draws what it can, after one
/// warning.
/// </summary>
internal sealed unsafe class FontBook : IDisposable
{
    sealed class Face
    {
        public required string Label;
        public required FontFace Source;
        public readonly List<int> Codepoints = new();
        // The code points as an array, for the workers, made again only when the list has grown.
        int[]? _snapshot;
        public int[] CodepointsNow() => _snapshot != null && _snapshot.Length == Codepoints.Count ? _snapshot : _snapshot = Codepoints.ToArray();
        public readonly HashSet<int> Has = new();
        // Read on a worker thread when first needed; until then the face answers nothing.
        readonly object _gate = new();
        Task? _load;
        byte[]? _data;
        CodepointSet _coverage = new(Array.Empty<(int, int)>());

        public bool Started { get { lock (_gate) return _load != null; } }

        /// <summary>Starts reading the face; true once it has been read (or failed, and covers nothing).</summary>
        public bool Ready(bool wait)
        {
            Task load;
            lock (_gate) load = _load ??= Task.Run(Read);
            if (wait) load.Wait();
            return load.IsCompleted;
        }

        void Read()
        {
            var sw = Stopwatch.StartNew();
            try
            {
                var data = OpenTypeFile.ReadFace(Source.File, Source.Index);
                var coverage = new OpenTypeFile(data).Coverage(0);
                _data = data;
                _coverage = coverage;
                Debug.Log($"fonts: read {Label}: {data.Length / 1e6:F1} MB in {sw.ElapsedMilliseconds} ms");
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
            {
                Debug.LogWarning($"fonts: cannot read {Source.File}#{Source.Index} ({ex.Message}); skipping it");
            }
        }

        /// <summary>What the face draws; empty until it has been read.</summary>
        public CodepointSet Coverage => _load is { IsCompleted: true } ? _coverage : Empty;
        public ReadOnlySpan<byte> Data => _load is { IsCompleted: true } ? _data : null;
        /// <summary>The face file's bytes (never changed once read), for a worker thread.</summary>
        public byte[]? Bytes => _load is { IsCompleted: true } ? _data : null;

        static readonly CodepointSet Empty = new(Array.Empty<(int, int)>());
    }

    readonly List<Face> _faces = new();
    /// <summary>Per chain, the face indexes in the order they are tried.</summary>
    readonly List<int[]> _chains = new();
    readonly Dictionary<WritingSystem, int> _chainOf = new();
    readonly Dictionary<string, int> _chainOfLanguage = new(StringComparer.OrdinalIgnoreCase);
    int _defaultChain;
    /// <summary>(chain, code point) → face index, or -1 when no face of the chain has it.</summary>
    readonly Dictionary<(int chain, int cp), int> _owner = new();
    readonly Dictionary<(int face, int size, int outline), GlyphAtlas> _atlases = new(MaxAtlases + 1);
    /// <summary>Regular face → its bold face where one is installed.</summary>
    readonly Dictionary<int, int> _boldOf = new();
    /// <summary>Chain → the same chain with each face's bold face in its place (the regular one where none is).</summary>
    readonly List<int> _boldChain = new();
    readonly HashSet<int> _missing = new();
    bool _warnedMissing;
    long _useClock;
    Font _builtIn;
    bool _useBuiltIn;
    /// <summary>Atlases made or grown so far.</summary>
    public int AtlasBuilds { get; private set; }
    readonly IAtlasPages _pages;

    FontBook(IAtlasPages pages) => _pages = pages;

    const int MaxAtlases = 96;

    /// <summary>
    /// The atlas size for a wanted pixel size: exact for small sizes, then in steps of a few percent, so a
    /// text whose scale is tweened builds a bounded set of atlases once rather than one each frame.
    /// </summary>
    public static int AtlasSize(int px)
    {
        if (px <= 24) return Math.Max(px, 6);
        int step = px <= 48 ? 2 : px <= 96 ? 4 : px <= 192 ? 8 : 16;
        return Math.Min(512, (px + step - 1) / step * step);
    }

    public IReadOnlyList<string> FaceLabels => _faces.Select(f => f.Label).ToList();

    /// <summary>The faces tried for a language (a culture name; none: the system language), in order.</summary>
    public IReadOnlyList<string> ChainLabels(string? language) => _chains.Count == 0 ? Array.Empty<string>() : _chains[ChainFor(language)].Select(i => _faces[i].Label).ToList();

    /// <summary>The chain of a language: its script's face first. None: the system language's chain.</summary>
    public int ChainFor(string? language, bool bold) => bold && _boldChain.Count > 0 ? _boldChain[ChainFor(language)] : ChainFor(language);

    public int ChainFor(string? language)
    {
        if (language == null || _chains.Count == 0) return _defaultChain;
        if (_chainOfLanguage.TryGetValue(language, out var c)) return c;
        c = _chainOf.TryGetValue(FontFinder.Order(language)[0], out var found) ? found : _defaultChain;
        _chainOfLanguage[language] = c;
        return c;
    }
    public bool UsesBuiltIn => _useBuiltIn;

    /// <summary>True while a face is being read on a worker thread (the texts that need it wait).</summary>
    public bool Reading
    {
        get
        {
            foreach (var f in _faces) if (f.Started && !f.Ready(wait: false)) return true;
            return false;
        }
    }

    /// <summary>
    /// Finds the faces for the system language (fontconfig, no window needed). Call <see cref="Attach"/>
    /// once the window is open.
    /// </summary>
    public static FontBook Discover(string language) => Discover(language, RaylibAtlasPages.Instance);

    /// <summary>The same, its atlases drawn on <paramref name="pages"/>.</summary>
    internal static FontBook Discover(string language, IAtlasPages pages)
    {
        var book = new FontBook(pages);
        var sw = Stopwatch.StartNew();
        var faces = FontFinder.ListFaces();
        var used = new Dictionary<(string, int), int>();
        var faceOf = new Dictionary<WritingSystem, int>();
        // Only chosen here: each face is read when a text first needs it.
        foreach (var ws in FontFinder.Order(language))
        {
            var f = FontFinder.Choose(faces, ws);
            if (f == null) continue;
            if (used.TryGetValue((f.File, f.Index), out var same)) { faceOf[ws] = same; continue; }
            used[(f.File, f.Index)] = book._faces.Count;
            faceOf[ws] = book._faces.Count;
            book._faces.Add(new Face { Label = $"{ws}: {f.Family} ({Path.GetFileName(f.File)}#{f.Index})", Source = f });
            // Its bold face, for labels marked bold.
            var bf = FontFinder.Choose(faces, ws, bold: true);
            if (bf != null && !used.ContainsKey((bf.File, bf.Index)))
            {
                used[(bf.File, bf.Index)] = book._faces.Count;
                book._boldOf[faceOf[ws]] = book._faces.Count;
                book._faces.Add(new Face { Label = $"{ws} bold: {bf.Family} ({Path.GetFileName(bf.File)}#{bf.Index})", Source = bf });
            }
        }
        book.MakeChains(faceOf, language);
        if (book._faces.Count == 0)
        {
            book._useBuiltIn = true;
            Debug.LogWarning("fonts: no system font found through fontconfig; using the built-in font (Latin only)");
        }
        else
        {
            foreach (var face in book._faces) Debug.Log("fonts: " + face.Label);
            // Every text needs the system language's own face: read it now, off the frame thread.
            book._faces[book._chains[book._defaultChain][0]].Ready(wait: true);
        }
        Debug.Log($"fonts: found in {sw.ElapsedMilliseconds} ms");
        return book;
    }

    void MakeChains(Dictionary<WritingSystem, int> faceOf, string systemLanguage)
    {
        if (_faces.Count == 0) return;
        foreach (var ws in Enum.GetValues<WritingSystem>())
        {
            var chain = new List<int>();
            foreach (var s in FontFinder.Order(FontFinder.LangOf(ws)))
                if (faceOf.TryGetValue(s, out var fi) && !chain.Contains(fi)) chain.Add(fi);
            _chainOf[ws] = _chains.Count;
            _chains.Add(chain.ToArray());
        }
        _defaultChain = _chainOf[FontFinder.Order(systemLanguage)[0]];
        int regular = _chains.Count;
        for (int c = 0; c < regular; c++)
        {
            _boldChain.Add(_chains.Count);
            _chains.Add(_chains[c].Select(fi => _boldOf.TryGetValue(fi, out var bi) ? bi : fi).ToArray());
        }
    }

    /// <summary>Binds to the open window (the built-in font needs it).</summary>
    public void Attach()
    {
        _builtIn = Raylib.GetFontDefault();
        // A pixel font: scaled by whole steps it stays sharp only without filtering.
        if (_useBuiltIn) Raylib.SetTextureFilter(_builtIn.Texture, TextureFilter.Point);
    }

    /// <summary>Makes sure the atlases will cover every code point of a text in the system language.</summary>
    public void Require(ReadOnlySpan<int> codepoints) => Require(codepoints, _defaultChain);

    /// <summary>
    /// Makes sure the atlases will cover every code point of a text drawn with a chain, reading the faces
    /// it needs first (the start-up's warm-up waits for them).
    /// </summary>
    public void Require(ReadOnlySpan<int> codepoints, int chain) => Require(codepoints, chain, wait: true);

    /// <summary>
    /// The same without waiting: false while a face the text needs is still being read on a worker
    /// thread (a language change to another script); the text is drawn once this is true.
    /// </summary>
    public bool TryRequire(ReadOnlySpan<int> codepoints, int chain) => Require(codepoints, chain, wait: false);

    /// <summary>
    /// The start-up's warm-up of a text drawn with a chain: reads (and waits for) only the faces of
    /// <paramref name="language"/>'s own script, regular and bold. A character that only another script's
    /// face has (a language's name in its own script, in the settings) is left for the frame that first
    /// draws it, so an English start never reads a CJK font.
    /// </summary>
    public void Warm(ReadOnlySpan<int> codepoints, int chain, string language)
    {
        if (_chains.Count == 0) { Require(codepoints, chain, wait: true); return; }
        int own = _chains[ChainFor(language)][0];
        int ownBold = _boldOf.TryGetValue(own, out var b) ? b : own;
        Require(codepoints, chain, wait: true, face => face == own || face == ownBold || _faces[face].Started);
        for (int i = 0; i < _faces.Count; i++) if (_faces[i].Codepoints.Count > 0) _warmed.Add(i);
    }

    /// <summary>The faces the start's warm-up gave every character of the language's texts.</summary>
    readonly HashSet<int> _warmed = new();

    bool Require(ReadOnlySpan<int> codepoints, int chain, bool wait, Func<int, bool>? mayRead = null)
    {
        if (_chains.Count == 0) { if (!_useBuiltIn) WarnMissing(codepoints); return true; }
        var faces = _chains[chain];
        bool ready = true;
        foreach (var cp in codepoints)
        {
            if (_owner.ContainsKey((chain, cp))) continue;
            if (cp < 32 || cp is >= 0xD800 and <= 0xDFFF) { _owner[(chain, cp)] = -1; continue; } // nothing to draw
            int owner = -1;
            bool known = true;
            foreach (var i in faces)
            {
                // A face not read yet may be the one that has it: ask again once it is.
                if (mayRead != null && !mayRead(i)) { known = false; break; }
                if (!_faces[i].Started) Debug.Log($"fonts: U+{cp:X4} needs {_faces[i].Label}");
                if (!_faces[i].Ready(wait)) { known = false; break; }
                if (_faces[i].Coverage.Contains(cp)) { owner = i; break; }
            }
            if (!known) { ready = false; continue; }
            _owner[(chain, cp)] = owner;
            if (owner >= 0)
            {
                if (_faces[owner].Has.Add(cp)) _faces[owner].Codepoints.Add(cp);
            }
            else if (!_useBuiltIn && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)))
            {
                _missing.Add(cp);
                if (!_warnedMissing)
                {
                    _warnedMissing = true;
                    Debug.LogWarning($"fonts: no system font has U+{cp:X4} '{char.ConvertFromUtf32(cp)}'; such characters are left out (install fonts-noto-cjk for Korean, Japanese and Chinese)");
                }
            }
        }
        return ready;
    }

    void WarnMissing(ReadOnlySpan<int> codepoints)
    {
        foreach (var cp in codepoints)
            if (cp >= 32 && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && _missing.Add(cp) && !_warnedMissing)
            {
                _warnedMissing = true;
                Debug.LogWarning($"fonts: no system font has U+{cp:X4} '{char.ConvertFromUtf32(cp)}'; such characters are left out (install fonts-noto-cjk for Korean, Japanese and Chinese)");
            }
    }

    public int MissingCount => _missing.Count;

    /// <summary>The face that draws a code point in a chain (its label), or null.</summary>
    public string? FaceOf(int cp, int chain)
    {
        if (_chains.Count == 0) return null;
        if (!_owner.TryGetValue((chain, cp), out var owner))
        {
            Span<int> one = stackalloc int[] { cp };
            Require(one, chain, wait: true);
            owner = _owner[(chain, cp)];
        }
        return owner < 0 ? null : _faces[owner].Label;
    }

    /// <summary>A glyph ready to draw: its atlas, source rectangle and placement, at the atlas' pixel size.</summary>
    public readonly struct Glyph
    {
        public readonly Texture2D Texture;
        public readonly Rectangle Source;
        public readonly float OffsetX, OffsetY, Advance, BaseSize;
        public readonly bool Visible;
        public Glyph(Texture2D t, Rectangle src, float ox, float oy, float adv, float baseSize, bool visible)
        { Texture = t; Source = src; OffsetX = ox; OffsetY = oy; Advance = adv; BaseSize = baseSize; Visible = visible; }
    }

    /// <summary>
    /// The glyph of <paramref name="cp"/> rasterized at <paramref name="pixelSize"/> (the size it will
    /// show at on the screen). False when nothing can draw it.
    /// </summary>
    public bool TryGlyph(int cp, int pixelSize, out Glyph glyph) => TryGlyph(cp, pixelSize, _defaultChain, out glyph);

    /// <summary>The glyph of <paramref name="cp"/> as the faces of <paramref name="chain"/> draw it.</summary>
    public bool TryGlyph(int cp, int pixelSize, int chain, out Glyph glyph) => TryGlyph(cp, pixelSize, chain, 0, out glyph);

    /// <summary>
    /// With <paramref name="outline"/> &gt; 0, the glyph's outline: its shape grown round by that many atlas
    /// pixels, drawn once under the glyph for a clean contour.
    /// </summary>
    public bool TryGlyph(int cp, int pixelSize, int chain, int outline, out Glyph glyph)
    {
        glyph = default;
        pixelSize = AtlasSize(pixelSize);
        if (_useBuiltIn) return outline == 0 && BuiltInGlyph(cp, out glyph);
        if (_chains.Count == 0) return false;
        if (!_owner.TryGetValue((chain, cp), out var owner))
        {
            Span<int> one = stackalloc int[] { cp };
            if (!Require(one, chain, wait: false)) return false;
            owner = _owner[(chain, cp)];
        }
        if (owner < 0) return false;
        return AtlasFor(owner, pixelSize, outline).TryGet(cp, out glyph);
    }

    static Glyph Make(Font font, int gi, float extraAdvance = 0)
    {
        var rec = font.Recs[gi];
        var info = font.Glyphs[gi];
        float pad = font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        float adv = (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) + extraAdvance;
        return new Glyph(font.Texture, src, info.OffsetX - pad, info.OffsetY - pad, adv, font.BaseSize, rec.Width > 0 && rec.Height > 0);
    }

    bool BuiltInGlyph(int cp, out Glyph glyph)
    {
        glyph = default;
        if (_builtIn.GlyphCount == 0) return false;
        int gi = Raylib.GetGlyphIndex(_builtIn, cp);
        // The built-in font maps what it lacks to '?': only draw what it really has.
        if (_builtIn.Glyphs[gi].Value != cp) gi = Raylib.GetGlyphIndex(_builtIn, '?');
        // Its glyphs carry no advance: one pixel of the 10-pixel design between letters, as raylib spaces it.
        glyph = Make(_builtIn, gi, 1);
        return true;
    }

    /// <summary>
    /// Once set (after the start's warm-up), a text at a size that no atlas of its face has yet is drawn
    /// from the nearest size the face has meanwhile, scaled, while the new size's glyphs are rasterized on
    /// a worker; a later frame only packs them. So a title that pops up through many sizes never stalls a
    /// frame for a new atlas.
    /// </summary>
    public bool RasterizeNewSizesAhead { get; set; }

    readonly Dictionary<(int face, int size, int outline), AheadJob> _rasterizing = new(MaxAhead);

    /// <summary>
    /// A size being rasterized on the book's worker thread. Made before play and used again, so asking for
    /// a new size allocates nothing on the frame thread (no delegate, no task).
    /// </summary>
    sealed class AheadJob
    {
        public byte[] Bytes = null!;
        public int[] Codepoints = null!;
        public string Label = null!;
        public int Size, Outline;
        public IAtlasPages Pages = null!;
        public ManualResetEventSlim? Hold;
        GlyphAtlas.Rasterized? _result;
        Exception? _error;
        bool _done;

        public bool IsCompleted => Volatile.Read(ref _done);

        // Rasterized and laid out here, log line included: packing it allocates nothing then.
        public void Execute()
        {
            try
            {
                Hold?.Wait();
                long started = Stopwatch.GetTimestamp();
                var r = GlyphAtlas.Rasterize(Bytes, Codepoints, Size, Outline);
                try
                {
                    var laid = GlyphAtlas.Planned(r, Pages);
                    r.Laid = laid;
                    r.Note = $"fonts: atlas {AtlasName(Label, Size, Outline)}: {Codepoints.Length} code points rasterized ahead and laid out on {laid.PageCount} page(s) of {laid.PageBytes >> 10} KiB in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms";
                }
                catch { r.Dispose(); throw; }
                _result = r;
            }
            catch (Exception e) { _error = e; }
            finally
            {
                lock (this)
                {
                    Volatile.Write(ref _done, true);
                    Monitor.PulseAll(this);
                }
            }
        }

        /// <summary>Waits for the worker; the glyphs, or the fault it met.</summary>
        public GlyphAtlas.Rasterized Take()
        {
            lock (this) while (!_done) Monitor.Wait(this);
            var r = _result;
            var e = _error;
            _result = null;
            _error = null;
            if (e != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
            return r!;
        }

        /// <summary>Lets go of what it was given, to be used again (once taken).</summary>
        public void Clear()
        {
            _done = false;
            Bytes = null!;
            Codepoints = null!;
            Label = null!;
            Pages = null!;
            Hold = null;
        }
    }

    /// <summary>
    /// The one thread that rasterizes sizes ahead, in the order asked for. Its own rather than the pool's:
    /// a pool idle since the start has let its threads go, and the frame that asks would pay for making one
    /// (a size takes a millisecond or two, and the frames pack one a frame, so one thread keeps up).
    /// </summary>
    sealed class AheadWorker
    {
        readonly Queue<AheadJob> _queue = new(MaxAhead);
        Thread? _thread;
        bool _stopping;

        public void Post(AheadJob job)
        {
            lock (_queue)
            {
                _queue.Enqueue(job);
                if (_thread == null)
                {
                    _thread = new Thread(Run) { IsBackground = true, Name = "glyph atlases" };
                    _thread.Start();
                }
                else Monitor.Pulse(_queue);
            }
        }

        void Run()
        {
            while (true)
            {
                AheadJob job;
                lock (_queue)
                {
                    while (_queue.Count == 0 && !_stopping) Monitor.Wait(_queue);
                    if (_queue.Count == 0) return;
                    job = _queue.Dequeue();
                }
                job.Execute();
            }
        }

        /// <summary>Ends the thread once what was queued is done.</summary>
        public void Stop()
        {
            lock (_queue)
            {
                _stopping = true;
                Monitor.Pulse(_queue);
            }
        }
    }

    // More than this many sizes on their way at once is rare (a result screen asks for about ten): a
    // further job is made when asked for.
    const int MaxAhead = 32;
    readonly Stack<AheadJob> _freeJobs = MakeJobs(MaxAhead);
    readonly AheadWorker _worker = new();

    static Stack<AheadJob> MakeJobs(int count)
    {
        var free = new Stack<AheadJob>(count);
        for (int i = 0; i < count; i++) free.Push(new AheadJob());
        return free;
    }

    /// <summary>While set and not signalled, the worker waits before rasterizing (a test holds it back to see what is drawn meanwhile).</summary>
    internal ManualResetEventSlim? HoldWorkers;

    bool _packedThisFrame;

    /// <summary>Sizes being rasterized on a worker (drawn from another size meanwhile).</summary>
    public int RasterizingCount => _rasterizing.Count;

    /// <summary>
    /// The atlas of a face at a size; the face's code points that it does not hold yet are added to it
    /// (all of them when it is new). A new size may be stood in for by another (<see cref="RasterizeNewSizesAhead"/>).
    /// </summary>
    GlyphAtlas AtlasFor(int faceIndex, int size, int outline)
    {
        var face = _faces[faceIndex];
        bool created = false;
        var key = (faceIndex, size, outline);
        GlyphAtlas.Rasterized? ready = null;
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            _rasterizing.TryGetValue(key, out var job);
            // One size rasterized ahead is packed a frame: the others stand in for a frame more.
            bool waits = job == null ? RasterizeNewSizesAhead : !job.IsCompleted || _packedThisFrame;
            var standIn = waits ? Nearest(faceIndex, size, outline > 0) : null;
            if (standIn != null)
            {
                // A job started here is not taken here even if its worker is already done: it is packed by a
                // later frame's Tick, whatever the threads' timing.
                bool started = job == null;
                job ??= StartRasterizing(faceIndex, size, outline);
                // The stand-in grows by the face's new code points, if any, as any atlas does.
                if (started || job is not { IsCompleted: true } || _packedThisFrame) return AtlasFor(faceIndex, standIn.Size, standIn.Outline);
            }
            if (job != null)
            {
                _rasterizing.Remove(key);
                // A failed rasterization is done again here, as a build without a worker would be.
                try { ready = job.Take(); }
                catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogWarning($"fonts: rasterizing {face.Label} at {size} px failed ({e.Message}); trying again"); }
                job.Clear();
                _freeJobs.Push(job);
            }
            if (_atlases.Count >= MaxAtlases) EvictOldest();
            // Laid out on the worker: here its pages are only made and written.
            atlas = ready?.Laid ?? new GlyphAtlas(size, outline, _pages);
            _atlases[key] = atlas;
            created = true;
        }
        atlas.LastUsed = ++_useClock;
        if (ready != null)
        {
            _packedThisFrame = true;
            using (ready)
            {
                if (ready.Laid == atlas) atlas.Upload(ready);
                else atlas.Add(ready);
            }
            AtlasBuilds++;
            Debug.Log(ready.Note ?? $"fonts: atlas {AtlasName(face.Label, size, outline)}: {ready.Codepoints.Length} code points rasterized ahead, packed on {atlas.PageCount} page(s) of {atlas.PageBytes >> 10} KiB");
        }
        if (atlas.Packed < face.Codepoints.Count)
        {
            var sw = Stopwatch.StartNew();
            var more = CollectionsMarshal.AsSpan(face.Codepoints)[atlas.Packed..];
            int count = more.Length;
            atlas.Add(face.Data, more);
            AtlasBuilds++;
            var what = created && ready == null ? $"{count} code points" : $"{count} more code points";
            Debug.Log($"fonts: atlas {AtlasName(face.Label, size, outline)}: {what} on {atlas.PageCount} page(s) of {atlas.PageBytes >> 10} KiB in {sw.Elapsed.TotalMilliseconds:F1} ms");
        }
        return atlas;
    }

    /// <summary>
    /// Makes sure each face of a chain has an atlas of the kind asked for (outlined or plain) to stand in
    /// for any new size: where it has none, one at this size is rasterized on a worker and packed by
    /// <see cref="Tick"/>. Only the faces the start's warm-up filled are made ahead: a face read later
    /// would grow its atlases again with the characters that brought it. One a kind, not one a size: every
    /// atlas stays in memory, and a size the texts never show would cost megabytes for nothing.
    /// </summary>
    public void RasterizeStandIn(int chain, int pixelSize, int outline)
    {
        if (_chains.Count == 0) return;
        int size = AtlasSize(pixelSize);
        foreach (var fi in _chains[chain])
            if (_warmed.Contains(fi) && !HasKind(fi, outline > 0)) StartRasterizing(fi, size, outline);
    }

    bool HasKind(int faceIndex, bool outlined)
    {
        foreach (var k in _atlases.Keys) if (k.face == faceIndex && (k.outline > 0) == outlined) return true;
        foreach (var k in _rasterizing.Keys) if (k.face == faceIndex && (k.outline > 0) == outlined) return true;
        return false;
    }

    // The face's name without its file, the size and the outline, as the log lines name an atlas.
    static string AtlasName(string faceLabel, int size, int outline) =>
        $"{faceLabel.Split(':')[0]} {size} px{(outline > 0 ? " outline " + outline : "")}";

    AheadJob? StartRasterizing(int faceIndex, int size, int outline)
    {
        var face = _faces[faceIndex];
        if (face.Codepoints.Count == 0 || face.Bytes is not { } bytes) return null;
        var job = _freeJobs.Count > 0 ? _freeJobs.Pop() : new AheadJob();
        job.Bytes = bytes;
        job.Codepoints = face.CodepointsNow();
        job.Label = face.Label;
        job.Size = size;
        job.Outline = outline;
        job.Pages = _pages;
        job.Hold = HoldWorkers;
        _rasterizing[(faceIndex, size, outline)] = job;
        _worker.Post(job);
        return job;
    }

    /// <summary>Once a frame: packs one size that has been rasterized ahead, if one is ready (a millisecond or so).</summary>
    public void Tick()
    {
        _packedThisFrame = false;
        if (_rasterizing.Count == 0) return;
        foreach (var (key, job) in _rasterizing)
        {
            if (!job.IsCompleted) continue;
            AtlasFor(key.face, key.size, key.outline);
            return; // the list changed
        }
    }

    /// <summary>The face's atlas nearest in size (outlined or not as asked), the next larger first; null when it has none.</summary>
    GlyphAtlas? Nearest(int faceIndex, int size, bool outlined)
    {
        GlyphAtlas? best = null;
        int bestScore = int.MaxValue;
        foreach (var (k, a) in _atlases)
        {
            if (k.face != faceIndex || (k.outline > 0) != outlined) continue;
            // Drawn smaller, a larger atlas stays sharp: it wins over a smaller one as far off.
            int score = a.Size >= size ? a.Size - size : 2 * (size - a.Size);
            if (score < bestScore) { bestScore = score; best = a; }
        }
        return best;
    }

    void EvictOldest()
    {
        var oldest = _atlases.MinBy(kv => kv.Value.LastUsed);
        oldest.Value.Dispose();
        _atlases.Remove(oldest.Key);
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
        foreach (var job in _rasterizing.Values)
        {
            try { job.Take().Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        _rasterizing.Clear();
        _worker.Stop();
    }
}
