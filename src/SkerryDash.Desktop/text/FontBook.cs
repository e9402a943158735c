using System.Diagnostics;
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
/// first face of its language's chain that has it. Glyph atlases are rasterized per face and pixel size and
/// cover the code points the texts use; a text with new code points grows them (a rebuild at that moment
/// only). With no system font the built-in font draws what it can, after one warning.
/// </summary>
internal sealed unsafe class FontBook : IDisposable
{
    sealed class Face
    {
        public required string Label;
        public required FontFace Source;
        public required CodepointSet Coverage;
        public required OpenTypeFile File;
        // The face as a standalone file: extracted when an atlas first needs it, or ahead of that in the background.
        readonly object _gate = new();
        byte[]? _data;
        public byte[] Data { get { lock (_gate) return _data ??= File.ExtractFace(Source.Index); } }
        public readonly List<int> Codepoints = new();
        public readonly HashSet<int> Has = new();
        public int Version;
    }

    sealed class Atlas
    {
        public Font Font;
        public int Version = -1;
        public readonly Dictionary<int, int> Index = new();
        public long LastUsed;
    }

    readonly List<Face> _faces = new();
    /// <summary>Per chain, the face indexes in the order they are tried.</summary>
    readonly List<int[]> _chains = new();
    readonly Dictionary<WritingSystem, int> _chainOf = new();
    readonly Dictionary<string, int> _chainOfLanguage = new(StringComparer.OrdinalIgnoreCase);
    int _defaultChain;
    /// <summary>(chain, code point) → face index, or -1 when no face of the chain has it.</summary>
    readonly Dictionary<(int chain, int cp), int> _owner = new();
    readonly Dictionary<(int face, int size, int outline), Atlas> _atlases = new();
    /// <summary>Regular face → its bold face where one is installed.</summary>
    readonly Dictionary<int, int> _boldOf = new();
    /// <summary>Chain → the same chain with each face's bold face in its place (the regular one where none is).</summary>
    readonly List<int> _boldChain = new();
    readonly HashSet<int> _missing = new();
    bool _warnedMissing;
    long _useClock;
    Font _builtIn;
    bool _useBuiltIn;
    public int AtlasBuilds { get; private set; }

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

    /// <summary>
    /// Finds the faces for the system language (fontconfig, no window needed). Call <see cref="Attach"/>
    /// once the window is open.
    /// </summary>
    public static FontBook Discover(string language)
    {
        var book = new FontBook();
        var sw = Stopwatch.StartNew();
        var faces = FontFinder.ListFaces();
        var cache = new Dictionary<string, OpenTypeFile?>();
        var used = new Dictionary<(string, int), int>();
        var faceOf = new Dictionary<WritingSystem, int>();
        foreach (var ws in FontFinder.Order(language))
        {
            var f = FontFinder.Choose(faces, ws);
            if (f == null) continue;
            if (used.TryGetValue((f.File, f.Index), out var same)) { faceOf[ws] = same; continue; }
            try
            {
                if (!cache.TryGetValue(f.File, out var file))
                {
                    file = new OpenTypeFile(File.ReadAllBytes(f.File));
                    cache[f.File] = file;
                }
                if (file == null || f.Index >= file.FaceCount) continue;
                var face = new Face
                {
                    Label = $"{ws}: {f.Family} ({Path.GetFileName(f.File)}#{f.Index})",
                    Source = f,
                    Coverage = file.Coverage(f.Index),
                    File = file,
                };
                used[(f.File, f.Index)] = book._faces.Count;
                faceOf[ws] = book._faces.Count;
                book._faces.Add(face);
                // Its bold face, for labels marked bold.
                var b = FontFinder.Choose(faces, ws, bold: true);
                if (b != null && !used.ContainsKey((b.File, b.Index)))
                {
                    if (!cache.TryGetValue(b.File, out var bfile))
                    {
                        bfile = new OpenTypeFile(File.ReadAllBytes(b.File));
                        cache[b.File] = bfile;
                    }
                    if (bfile != null && b.Index < bfile.FaceCount)
                    {
                        used[(b.File, b.Index)] = book._faces.Count;
                        book._boldOf[faceOf[ws]] = book._faces.Count;
                        book._faces.Add(new Face { Label = $"{ws} bold: {b.Family} ({Path.GetFileName(b.File)}#{b.Index})", Source = b, Coverage = bfile.Coverage(b.Index), File = bfile });
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                Debug.LogWarning($"fonts: cannot read {f.File} ({ex.Message}); skipping it");
                cache[f.File] = null;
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

    /// <summary>
    /// Extracts every face from its collection on a worker thread, so that the first text in another
    /// language (a language change) only rasterizes its glyphs.
    /// </summary>
    public void PrepareFacesInBackground()
    {
        var faces = _faces.ToArray();
        Task.Run(() =>
        {
            foreach (var f in faces)
            {
                try { _ = f.Data; }
                catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException) { }
            }
        });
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

    /// <summary>Makes sure the atlases will cover every code point of a text drawn with a chain.</summary>
    public void Require(ReadOnlySpan<int> codepoints, int chain)
    {
        if (_chains.Count == 0) { if (!_useBuiltIn) WarnMissing(codepoints); return; }
        var faces = _chains[chain];
        foreach (var cp in codepoints)
        {
            if (_owner.ContainsKey((chain, cp))) continue;
            if (cp < 32 || cp is >= 0xD800 and <= 0xDFFF) { _owner[(chain, cp)] = -1; continue; } // nothing to draw
            int owner = -1;
            foreach (var i in faces)
                if (_faces[i].Coverage.Contains(cp)) { owner = i; break; }
            _owner[(chain, cp)] = owner;
            if (owner >= 0)
            {
                if (_faces[owner].Has.Add(cp))
                {
                    _faces[owner].Codepoints.Add(cp);
                    _faces[owner].Version++;
                }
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
            Require(one, chain);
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
            Require(one, chain);
            owner = _owner[(chain, cp)];
        }
        if (owner < 0) return false;
        var atlas = AtlasFor(owner, pixelSize, outline);
        if (!atlas.Index.TryGetValue(cp, out var gi)) return false;
        glyph = Make(atlas.Font, gi);
        return true;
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

    Atlas AtlasFor(int faceIndex, int size, int outline)
    {
        var face = _faces[faceIndex];
        if (!_atlases.TryGetValue((faceIndex, size, outline), out var atlas))
        {
            if (_atlases.Count >= MaxAtlases) EvictOldest();
            atlas = new Atlas();
            _atlases[(faceIndex, size, outline)] = atlas;
        }
        atlas.LastUsed = ++_useClock;
        if (atlas.Version != face.Version) Build(face, atlas, size, outline);
        return atlas;
    }

    void EvictOldest()
    {
        var oldest = _atlases.MinBy(kv => kv.Value.LastUsed);
        if (oldest.Value.Version >= 0) Raylib.UnloadFont(oldest.Value.Font);
        _atlases.Remove(oldest.Key);
    }

    void Build(Face face, Atlas atlas, int size, int outline)
    {
        if (atlas.Version >= 0) Raylib.UnloadFont(atlas.Font);
        atlas.Index.Clear();
        var cps = face.Codepoints.ToArray();
        var sw = Stopwatch.StartNew();
        var data = face.Data;
        var extracted = sw.Elapsed.TotalMilliseconds;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            // Rasterize (and grow into outlines), then pack on shelves sized from the glyphs themselves
            // (raylib's packers run out of room with few, large glyphs).
            var glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
            if (glyphs != null && outline > 0)
                for (int i = 0; i < cps.Length; i++) Outline.Grow(ref glyphs[i], outline);
            Rectangle* recs = null;
            var font = new Font { BaseSize = size, GlyphCount = glyphs == null ? 0 : cps.Length, GlyphPadding = 4, Glyphs = glyphs };
            if (glyphs != null)
            {
                var img = AtlasPacker.Pack(glyphs, cps.Length, 4, out recs);
                font.Recs = recs;
                font.Texture = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            atlas.Font = font;
        }
        Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < atlas.Font.GlyphCount; i++) atlas.Index[atlas.Font.Glyphs[i].Value] = i;
        atlas.Version = face.Version;
        AtlasBuilds++;
        Debug.Log($"fonts: atlas {face.Label.Split(':')[0]} {size} px{(outline > 0 ? " outline " + outline : "")}: {cps.Length} code points in {sw.Elapsed.TotalMilliseconds:F1} ms (face data {extracted:F1} ms)");
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) if (a.Version >= 0) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
