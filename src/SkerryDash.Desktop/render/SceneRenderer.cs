using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkerryDash.Desktop.Text;
using SkerryDash.Platform;
using Camera = SkerryDash.Platform.Camera;
using Color = SkerryDash.Platform.Color;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Transform = SkerryDash.Platform.Transform;
using Vector2 = System.Numerics.Vector2;

namespace SkerryDash.Desktop.Render;

/// <summary>
/// Draws a world: cameras in depth order inside their viewports, their sprites and text meshes in sorting
/// order, then the UI root's widgets in panel and widget depth order. The quads go through one
/// <see cref="QuadBatch"/> in screen pixels, grouped by texture where that hides nothing; a camera that
/// covers the whole target needs neither a scissor nor a camera mode, so its quads batch with the UI's.
/// Nothing is allocated per frame once the lists have grown.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly SpriteTextures _textures;
    readonly FontBook _fonts;

    readonly List<Camera> _cams = new();
    // The active renderers of the frame in drawing order, and the placement kept for each beside it.
    readonly DrawOrder _order = new();
    Renderer[] _sorted = Array.Empty<Renderer>();
    Placed[] _sortedPlaced = new Placed[64];
    int _sortedCount, _orderVersion = -1;
    // World placement of each renderer's transform, read again only when the transform has moved.
    readonly Dictionary<Renderer, Placed> _placed = new(ReferenceEqualityComparer.Instance);
    int _objectsSeen = -1;

    sealed class Placed
    {
        public long Stamp = -1;
        public SkerryDash.Platform.Vector3 Position, Scale;
        public float Rotation;
    }
    readonly List<(long key, int index, UIWidget w)> _widgets = new();
    readonly Dictionary<object, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();
    readonly List<float> _lineWidths = new();
    readonly QuadBatch _batch = new();

    /// <summary>Counts of the last frame: textured quads and glyphs drawn, texts laid out.</summary>
    public int Quads, Glyphs, Texts;

    /// <summary>Draw calls and texture changes of the last frame.</summary>
    public int DrawCalls => _batch.DrawCalls;
    public int TextureChanges => _batch.TextureChanges;

    /// <summary>When set, each quad's screen placement is recorded (the benchmark replays them).</summary>
    public List<QuadBatch.Recorded>? Record { get => _batch.Record; set => _batch.Record = value; }

    // The camera being drawn, to put world placements on the screen.
    bool _inWorld;
    Vector2 _camOffset, _camTarget;
    float _camZoom;

    Vector2 ToScreen(float x, float y) => _inWorld ? new Vector2(_camOffset.X + (x - _camTarget.X) * _camZoom, _camOffset.Y + (y - _camTarget.Y) * _camZoom) : new Vector2(x, y);

    static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);
    static readonly Comparison<(long key, int index, UIWidget w)> ByKey = (a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index);

    public SceneRenderer(SpriteTextures textures, FontBook fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    sealed class TextLayout
    {
        public readonly TextRuns Runs = new();
        public int Version = int.MinValue;
        public int Chain = -1;
        public int Length;
        public bool Ready;
        public ReadOnlySpan<int> Codepoints => Runs.Codepoints;
        public ReadOnlySpan<Color?> Colors => Runs.Colors;
        // The text fitted to its label's box: lines broken, and the pixel size it fits at.
        public (int px, float w, float h) FitKey = (-1, 0, 0);
        public int FitPx, FitOutline;
        public bool Fits = true;
        public int[] Wrapped = Array.Empty<int>();
        public Color?[] WrappedColors = Array.Empty<Color?>();
        public int WrappedLength;

        /// <summary>Room to wrap a text of <paramref name="length"/> code points (a break may come after each).</summary>
        public void ReserveWrapped(int length)
        {
            if (Wrapped.Length >= length * 2 + 1) return;
            Wrapped = new int[length * 2 + 1];
            WrappedColors = new Color?[length * 2 + 1];
        }
    }

    /// <summary>Texts of shrinking labels that do not fit their box even at the smallest size (one warning each).</summary>
    readonly HashSet<string> _overflowWarned = new(StringComparer.Ordinal);
    public int OverflowWarnings => _overflowWarned.Count;
    readonly List<float> _advances = new();

    public static RColor ToRaylib(Color c, float alpha = 1) => new(
        (byte)Math.Clamp((int)(c.r * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * alpha * 255 + 0.5f), 0, 255));

    /// <summary>Renders into the current target (the window or a render texture) of the given size.</summary>
    /// <param name="only">Cameras to draw (a capture); null: every camera that draws to the screen.</param>
    public void Render(World world, int width, int height, IReadOnlyList<Camera>? only, bool drawUI)
    {
        Quads = Glyphs = Texts = 0;
        MakeAhead(world);
        _batch.BeginFrame();
        Raylib.ClearBackground(RColor.Black);
        _cams.Clear();
        // By index: a foreach over the interface boxes its enumerator.
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.isActiveAndEnabled || !c.drawsWorld) continue;
            if (only != null ? !Contains(only, c) : c.targetTexture != null) continue;
            _cams.Add(c);
        }
        StableSort(_cams, ByDepth);
        if (_cams.Count > 0) CollectRenderers(world);
        foreach (var cam in _cams) DrawCamera(cam, width, height);
        if (drawUI) DrawUI(width, height);
        _batch.Flush();
    }

    static bool Contains(IReadOnlyList<Camera> list, Camera c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return true;
        return false;
    }

    static void StableSort(List<Camera> list, Comparison<Camera> cmp)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && cmp(list[j], x) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    /// <summary>Cameras with a render target draw into it (each frame, before the screen).</summary>
    public void RenderTargets(World world)
    {
        MakeAhead(world);
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.isActiveAndEnabled || c.targetTexture == null || !c.drawsWorld) continue;
            var rt = TargetFor(c.targetTexture);
            Raylib.BeginTextureMode(rt);
            _cams.Clear();
            _cams.Add(c);
            CollectRenderers(world);
            Raylib.ClearBackground(RColor.Black);
            _batch.BeginFrame();
            DrawCamera(c, c.targetTexture.width, c.targetTexture.height);
            _batch.Flush();
            Raylib.EndTextureMode();
        }
    }

    RenderTexture2D TargetFor(RenderTexture t)
    {
        if (!_targets.TryGetValue(t, out var rt))
        {
            rt = Raylib.LoadRenderTexture(Math.Max(1, t.width), Math.Max(1, t.height));
            _targets[t] = rt;
        }
        return rt;
    }

    void CollectRenderers(World world)
    {
        _order.Update(world.Renderers);
        _sorted = _order.Sorted;
        _sortedCount = _order.Count;
        if (_order.Version == _orderVersion) return;
        _orderVersion = _order.Version;
        if (_sortedPlaced.Length < _sorted.Length) _sortedPlaced = new Placed[_sorted.Length];
        for (int i = 0; i < _sortedCount; i++)
        {
            var r = _sorted[i];
            if (!_placed.TryGetValue(r, out var p)) { p = new Placed(); _placed[r] = p; }
            _sortedPlaced[i] = p;
        }
        Array.Clear(_sortedPlaced, _sortedCount, _sortedPlaced.Length - _sortedCount);
    }

    /// <summary>
    /// Every renderer and every text of the world gets its record when its object is made, shown or not
    /// (a world's list holds the enabled renderers only): one first shown later, as the last tiles of a
    /// stretch or the result screen's texts, then allocates nothing.
    /// </summary>
    void MakeAhead(World world)
    {
        var objects = world.objects;
        if (objects.Count == _objectsSeen) return;
        _objectsSeen = objects.Count;
        int widgets = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c is UIWidget) widgets++;
                if (c is Renderer r)
                {
                    ref var kept = ref CollectionsMarshal.GetValueRefOrAddDefault(_placed, r, out _);
                    kept ??= new Placed();
                }
                else if (c is UILabel or TextElement)
                {
                    ref var layout = ref CollectionsMarshal.GetValueRefOrAddDefault(_layouts, c, out bool had);
                    if (had) continue;
                    layout = new TextLayout();
                    layout.Runs.Reserve(LayoutReserve);
                    // A shrinking label's text is fitted into lines of its own.
                    if (c is UILabel { overflowMethod: LabelOverflow.ShrinkContent } or TextElement { overflowMethod: LabelOverflow.ShrinkContent })
                        layout.ReserveWrapped(LayoutReserve);
                }
            }
        }
        // Room for every widget drawn at once: a screen first shown later (the result screen) adds them.
        _widgets.EnsureCapacity(widgets);
    }

    // Enough for a label's usual text (a distance, a title); a longer one grows the buffers once.
    const int LayoutReserve = 32;

    /// <summary>The world placement of the <paramref name="i"/>th renderer in drawing order, read again if its transform moved.</summary>
    Placed PlacementOf(int i)
    {
        var p = _sortedPlaced[i];
        var t = _sorted[i].transform;
        if (p.Stamp != t.WorldStamp)
        {
            p.Stamp = t.WorldStamp;
            p.Position = t.position;
            p.Scale = t.lossyScale;
            p.Rotation = t.rotationZ;
        }
        return p;
    }

    void DrawCamera(Camera cam, int width, int height)
    {
        var vr = cam.rect;
        float x0 = Math.Clamp(vr.x, 0, 1) * width, x1 = Math.Clamp(vr.x + vr.width, 0, 1) * width;
        float y0 = Math.Clamp(vr.y, 0, 1) * height, y1 = Math.Clamp(vr.y + vr.height, 0, 1) * height;
        int vx = (int)MathF.Round(x0), vw = (int)MathF.Round(x1) - vx;
        int vyTop = height - (int)MathF.Round(y1), vh = (int)MathF.Round(y1) - (int)MathF.Round(y0);
        if (vw <= 0 || vh <= 0) return;
        float zoom = vh / (2 * MathF.Max(cam.orthographicSize, 1e-4f));
        var p = cam.transform.position;
        // World placements go to the screen here rather than through a raylib camera (a camera mode, too,
        // cuts the batch).
        _inWorld = true; _camOffset = new Vector2(vx + vw / 2f, vyTop + vh / 2f); _camTarget = new Vector2(p.x, -p.y); _camZoom = zoom;
        float halfW = vw / 2f / zoom, halfH = vh / 2f / zoom;
        // A viewport smaller than the target clips its world. Upright quads (and those turned by quarter
        // turns) are cut to it here; only a quad at another angle across its edge needs a scissor, which
        // cuts the batch (the quads before it go first).
        _clip = vx > 0 || vyTop > 0 || vw < width || vh < height;
        _clipRect = (vx, vyTop, vx + vw, vyTop + vh);
        bool scissor = _clip && NeedsScissor(p.x, p.y, halfW, halfH);
        if (scissor)
        {
            _clip = false;
            _batch.Flush();
            Raylib.BeginScissorMode(vx, vyTop, vw, vh);
        }
        var white = _textures.GetWhole(Sprite.White);
        _batch.Add(white.Texture, white.Rect, new Rectangle(vx, vyTop, vw, vh), Vector2.Zero, 0, ToRaylib(cam.backgroundColor));
        Quads++;
        for (int i = 0; i < _sortedCount; i++)
        {
            var r = _sorted[i];
            if (r is SpriteRenderer sr) DrawSprite(sr, i, p.x, p.y, halfW, halfH);
            else if (r is TextMesh tm) DrawTextMesh(tm, i, zoom);
        }
        _inWorld = _clip = false;
        if (scissor)
        {
            _batch.Flush();
            Raylib.EndScissorMode();
        }
    }

    bool _clip;
    (float x0, float y0, float x1, float y1) _clipRect;

    /// <summary>Whether a sprite in view is turned by other than quarter turns and crosses the viewport's edge.</summary>
    bool NeedsScissor(float camX, float camY, float halfW, float halfH)
    {
        for (int i = 0; i < _sortedCount; i++)
        {
            if (_sorted[i] is not SpriteRenderer { sprite: { } sprite }) continue;
            var placed = PlacementOf(i);
            if (IsQuarterTurn(placed.Rotation)) continue;
            var size = sprite.worldSize;
            float reach = MathF.Max(MathF.Abs(size.x * placed.Scale.x), MathF.Abs(size.y * placed.Scale.y));
            var pos = placed.Position;
            // Its circle round the centre against the viewport: inside it, or outside, the edge is not crossed.
            if (pos.x - reach >= camX - halfW && pos.x + reach <= camX + halfW && pos.y - reach >= camY - halfH && pos.y + reach <= camY + halfH) continue;
            if (pos.x + reach < camX - halfW || pos.x - reach > camX + halfW || pos.y + reach < camY - halfH || pos.y - reach > camY + halfH) continue;
            return true;
        }
        return false;
    }

    static bool IsQuarterTurn(float degrees)
    {
        float m = degrees % 90;
        return MathF.Abs(m) < 1e-3f || MathF.Abs(MathF.Abs(m) - 90) < 1e-3f;
    }

    /// <summary>
    /// Cuts a quad (as raylib places it, turned by quarter turns about its dest corner) to the clip
    /// rectangle, its source cut alike; a quad inside is left exactly as it was. False when nothing is left.
    /// </summary>
    internal static bool ClipQuad(ref Rectangle src, ref Rectangle dst, ref Vector2 origin, float rotation, (float x0, float y0, float x1, float y1) clip)
    {
        float r = rotation * (MathF.PI / 180);
        float c = MathF.Round(MathF.Cos(r)), s = MathF.Round(MathF.Sin(r));
        // The clip rectangle in the quad's own frame (before turning, dest corner at 0).
        float ax = clip.x0 - dst.X, ay = clip.y0 - dst.Y, bx = clip.x1 - dst.X, by = clip.y1 - dst.Y;
        float kx0 = c * ax + s * ay, ky0 = -s * ax + c * ay, kx1 = c * bx + s * by, ky1 = -s * bx + c * by;
        if (kx0 > kx1) (kx0, kx1) = (kx1, kx0);
        if (ky0 > ky1) (ky0, ky1) = (ky1, ky0);
        float lx0 = -origin.X, ly0 = -origin.Y, lx1 = lx0 + dst.Width, ly1 = ly0 + dst.Height;
        if (lx0 >= kx0 && ly0 >= ky0 && lx1 <= kx1 && ly1 <= ky1) return true;
        float nx0 = MathF.Max(lx0, kx0), ny0 = MathF.Max(ly0, ky0), nx1 = MathF.Min(lx1, kx1), ny1 = MathF.Min(ly1, ky1);
        if (nx1 <= nx0 || ny1 <= ny0) return false;
        float f0 = (nx0 - lx0) / dst.Width, f1 = (nx1 - lx0) / dst.Width, g0 = (ny0 - ly0) / dst.Height, g1 = (ny1 - ly0) / dst.Height;
        // A negative source size draws the source mirrored: its far end comes first.
        float sw = MathF.Abs(src.Width), sh = MathF.Abs(src.Height);
        src = new Rectangle(
            src.X + (src.Width >= 0 ? f0 : 1 - f1) * sw, src.Y + (src.Height >= 0 ? g0 : 1 - g1) * sh,
            MathF.CopySign((f1 - f0) * sw, src.Width), MathF.CopySign((g1 - g0) * sh, src.Height));
        dst = new Rectangle(dst.X, dst.Y, nx1 - nx0, ny1 - ny0);
        origin = new Vector2(-nx0, -ny0);
        return true;
    }

    void DrawSprite(SpriteRenderer sr, int index, float camX, float camY, float halfW, float halfH)
    {
        var sprite = sr.sprite;
        if (sprite == null || sr.color.a <= 0) return;
        var placed = PlacementOf(index);
        var pos = placed.Position;
        var scale = placed.Scale;
        var size = sprite.worldSize;
        float w = size.x * scale.x, h = size.y * scale.y;
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        float reach = MathF.Max(aw, ah);
        if (pos.x + reach < camX - halfW || pos.x - reach > camX + halfW || pos.y + reach < camY - halfH || pos.y - reach > camY + halfH) return;
        var at = _textures.Get(sprite);
        var r = at.Rect;
        bool fx = sr.flipX ^ (w < 0), fy = sr.flipY ^ (h < 0);
        var dest = new Rectangle(pos.x, -pos.y, aw, ah);
        var origin = new Vector2(aw / 2, ah / 2);
        if (!at.Whole)
        {
            Span<SpriteTextures.Piece> pieces = stackalloc SpriteTextures.Piece[9];
            int n = at.Pieces(new Rectangle(0, 0, fx ? -at.Width : at.Width, fy ? -at.Height : at.Height), dest, origin, pieces);
            // Each piece is a quad of its own.
            foreach (var p in pieces[..n]) if (Quad(at.Texture, p.Src, p.Dest, p.Origin, -placed.Rotation, ToRaylib(sr.color))) Quads++;
            return;
        }
        var src = new Rectangle(r.X, r.Y, fx ? -r.Width : r.Width, fy ? -r.Height : r.Height);
        if (Quad(at.Texture, src, dest, origin, -placed.Rotation, ToRaylib(sr.color))) Quads++;
    }

    /// <summary>A part of a UI sprite (<paramref name="src"/> in its own texels; a negative size mirrors), in pieces when it is stored cut.</summary>
    void AddUISprite(SpriteTextures.Handle at, Rectangle src, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        if (at.Whole)
        {
            _batch.Add(at.Texture, new Rectangle(at.Rect.X + src.X, at.Rect.Y + src.Y, src.Width, src.Height), dest, origin, rotation, tint);
            return;
        }
        Span<SpriteTextures.Piece> pieces = stackalloc SpriteTextures.Piece[9];
        int n = at.Pieces(src, dest, origin, pieces);
        foreach (var p in pieces[..n]) _batch.Add(at.Texture, p.Src, p.Dest, p.Origin, rotation, tint);
        // Each piece is a quad of its own (the sprite's one is counted already).
        Quads += n - 1;
    }

    /// <summary>Adds a quad; in a camera's world its placement goes to the screen first. False when clipped away.</summary>
    bool Quad(Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rotation, RColor tint, bool glyph = false, Vector4? outline = null)
    {
        if (_inWorld)
        {
            var c = ToScreen(dst.X, dst.Y);
            dst = new Rectangle(c.X, c.Y, dst.Width * _camZoom, dst.Height * _camZoom);
            origin *= _camZoom;
            if (_clip && !ClipQuad(ref src, ref dst, ref origin, rotation, _clipRect)) return false;
        }
        _batch.Add(tex, src, dst, origin, rotation, tint, glyph, outline);
        return true;
    }

    /// <summary>A text without a version of its own (a text mesh): compared with the one laid out last.</summary>
    const int UnknownVersion = -1;

    /// <summary>
    /// The layout of an owner's text. A text is parsed again only when it changes (its owner's version
    /// moved and the characters differ), into the layout's kept buffers.
    /// </summary>
    TextLayout LayoutOf(object owner, ReadOnlySpan<char> text, int version, int chain)
    {
        if (!_layouts.TryGetValue(owner, out var l)) { l = new TextLayout(); _layouts[owner] = l; }
        if (version != UnknownVersion && l.Version == version && l.Chain == chain && l.Ready) return l;
        l.Version = version;
        // Same text, same layout (a label set to its own text every frame is not parsed again).
        if (!l.Runs.Read(text) && l.Chain == chain && l.Ready) return l;
        l.Chain = chain;
        l.FitKey = (-1, 0, 0);
        l.Length = l.Runs.Length;
        // A face still being read (another script after a language change): the text waits for it.
        l.Ready = _fonts.TryRequire(l.Runs.Codepoints, chain);
        return l;
    }

    const float LineSpacing = 1.2f;

    // The glyphs the last measure found, one a code point, for the drawing of the same text that follows it.
    FontBook.Glyph[] _measured = new FontBook.Glyph[64];
    bool[] _measuredFound = new bool[64];
    (TextLayout? layout, bool wrapped, int px, int outline) _measuredFor;

    /// <summary>
    /// Line widths of a layout's text (as wrapped, or as written) in units of the font size (glyph advances
    /// at <paramref name="pixelSize"/>). The glyphs are kept for <see cref="DrawLayout"/>, which draws the
    /// same text right after.
    /// </summary>
    void MeasureLines(TextLayout l, bool wrapped, int pixelSize, int outline)
    {
        var cps = wrapped ? l.Wrapped.AsSpan(0, l.WrappedLength) : l.Codepoints;
        int chain = l.Chain;
        if (_measured.Length < cps.Length) { _measured = new FontBook.Glyph[cps.Length * 2]; _measuredFound = new bool[cps.Length * 2]; }
        _lineWidths.Clear();
        float wsum = 0;
        for (int i = 0; i < cps.Length; i++)
        {
            int cp = cps[i];
            _measuredFound[i] = false;
            if (cp == '\n') { _lineWidths.Add(wsum); wsum = 0; continue; }
            if (_fonts.TryGlyph(cp, pixelSize, chain, outline, out var g))
            {
                _measured[i] = g;
                _measuredFound[i] = true;
                wsum += g.Advance / g.BaseSize;
            }
        }
        _lineWidths.Add(wsum);
        _measuredFor = (l, wrapped, pixelSize, outline);
    }

    const float MinShrink = 0.4f;

    /// <summary>
    /// Fits a shrinking label's text to its box: from the full size down, lines are broken where the text
    /// allows (spaces; between Chinese and Japanese characters) until the block fits the width and height.
    /// </summary>
    /// <param name="outline">The outline of an outlined label: its atlas has the same advances, and no plain atlas is made for measuring.</param>
    void Fit(TextLayout l, int px, float boxW, float boxH, string name, int outline)
    {
        if (l.FitKey == (px, boxW, boxH) && l.FitOutline == outline) return;
        l.FitKey = (px, boxW, boxH);
        l.FitOutline = outline;
        _advances.Clear();
        for (int i = 0; i < l.Length; i++)
            _advances.Add(l.Codepoints[i] != '\n' && _fonts.TryGlyph(l.Codepoints[i], px, l.Chain, outline, out var g) ? g.Advance / g.BaseSize : 0);
        l.ReserveWrapped(l.Length);
        int minPx = Math.Max(2, (int)(px * MinShrink));
        for (int size = px; ; size = Math.Min(size - 1, (int)(size * 0.96f)))
        {
            if (size < minPx) size = minPx;
            // Advances at a smaller size round a little differently: keep a small margin.
            float room = boxW * 0.97f;
            int lines = Wrap(l, room / size, out float widest);
            float h = size * (1 + LineSpacing * (lines - 1));
            bool fits = widest * size <= room && h <= boxH + 0.5f;
            if (fits || size == minPx)
            {
                l.FitPx = size;
                l.Fits = fits;
                if (!l.Fits && new string(l.Runs.Source) is var source && _overflowWarned.Add(source))
                    Debug.LogWarning($"label {name}: \"{source.Replace("\n", "\\n")}\" does not fit its {boxW:F0}x{boxH:F0} px box even at {size} px");
                return;
            }
        }
    }

    /// <summary>Breaks the text into <see cref="TextLayout.Wrapped"/> for a line width in ems; the line count and widest line.</summary>
    int Wrap(TextLayout l, float maxEm, out float widest)
    {
        int n = 0, lines = 1, lineStart = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        widest = 0;
        var cps = l.Codepoints;
        var colors = l.Colors;
        for (int i = 0; i < l.Length; i++)
        {
            int cp = cps[i];
            if (cp == '\n')
            {
                widest = MathF.Max(widest, width);
                Put(cp, colors[i]);
                lines++; width = 0; lineStart = n; lastBreak = -1;
                continue;
            }
            // A place to break before this character: at a space, or between Chinese and Japanese characters.
            if (i > 0 && n > lineStart && CanBreakBefore(cps, i))
            {
                lastBreak = n; widthAtBreak = width;
            }
            float adv = _advances[i];
            if (width + adv > maxEm && lastBreak > lineStart)
            {
                // Break at the last opportunity: a space there is replaced by the line end.
                widest = MathF.Max(widest, widthAtBreak);
                if (l.Wrapped[lastBreak] == ' ')
                {
                    l.Wrapped[lastBreak] = '\n';
                    width -= widthAtBreak + SpaceEm(l);
                }
                else
                {
                    Array.Copy(l.Wrapped, lastBreak, l.Wrapped, lastBreak + 1, n - lastBreak);
                    Array.Copy(l.WrappedColors, lastBreak, l.WrappedColors, lastBreak + 1, n - lastBreak);
                    l.Wrapped[lastBreak] = '\n';
                    n++;
                    width -= widthAtBreak;
                }
                lines++;
                lineStart = lastBreak + 1;
                lastBreak = -1;
            }
            Put(cp, colors[i]);
            width += adv;
        }
        widest = MathF.Max(widest, width);
        l.WrappedLength = n;
        return lines;

        void Put(int cp, Color? c) { l.Wrapped[n] = cp; l.WrappedColors[n] = c; n++; }
    }

    float SpaceEm(TextLayout l) => _fonts.TryGlyph(' ', Math.Max(2, l.FitKey.px), l.Chain, l.FitOutline, out var g) ? g.Advance / g.BaseSize : 0;

    static bool CanBreakBefore(ReadOnlySpan<int> cps, int i)
    {
        int prev = cps[i - 1], cp = cps[i];
        if (cp == ' ') return true;
        if (prev == ' ') return false;
        if (IsClosing(cp) || IsOpening(prev)) return false;
        return IsIdeographic(prev) || IsIdeographic(cp);
    }

    // Han, kana and their punctuation break anywhere; Hangul, like Latin, breaks at spaces.
    static bool IsIdeographic(int cp) =>
        cp is >= 0x3000 and <= 0x30FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60;

    static bool IsClosing(int cp) => cp is '!' or '?' or '.' or ',' or ':' or ';' or ')' or ']' or '}' or '%'
        or 0x3001 or 0x3002 or 0xFF01 or 0xFF1F or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF09 or 0x300D or 0x300F or 0x3011 or 0x300B
        or 0x30FC or 0x3063 or 0x30C3 or 0x3083 or 0x3085 or 0x3087 or 0x30E3 or 0x30E5 or 0x30E7 or 0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049;

    static bool IsOpening(int cp) => cp is '(' or '[' or '{' or 0xFF08 or 0x300C or 0x300E or 0x3010 or 0x300A;

    /// <summary>
    /// Draws laid-out text. <paramref name="size"/> is the font size in target units; <paramref name="snap"/>
    /// puts glyphs on whole pixels (screen-space text).
    /// </summary>
    /// <summary>Outline width in atlas pixels for a text drawn at <paramref name="px"/> pixels.</summary>
    internal static int OutlineRadius(int px) => Math.Max(1, (int)MathF.Round(FontBook.AtlasSize(px) * 0.05f));

    void DrawLayout(TextLayout l, int pixelSize, float size, float left, float top, float boxWidth, TextAlignment align, Color baseColor, float alpha, bool snap, Color? forceColor, bool wrapped = false, int outline = 0, Vector4? outlineColor = null)
    {
        var cps = wrapped ? l.Wrapped.AsSpan(0, l.WrappedLength) : l.Codepoints;
        var cols = wrapped ? l.WrappedColors.AsSpan(0, l.WrappedLength) : l.Colors;
        int length = cps.Length;
        int line = 0;
        float y = top;
        float x = LineStart(line);
        // Drawn just after its measure (the same code points at the same size): its glyphs are at hand.
        bool measured = _measuredFor == (l, wrapped, pixelSize, outline);
        for (int i = 0; i < length; i++)
        {
            int cp = cps[i];
            if (cp == '\n') { line++; y += size * LineSpacing; x = LineStart(line); continue; }
            FontBook.Glyph g;
            if (measured) { if (!_measuredFound[i]) continue; g = _measured[i]; }
            else if (!_fonts.TryGlyph(cp, pixelSize, l.Chain, outline, out g)) continue;
            float k = size / g.BaseSize;
            if (g.Visible && cp != ' ')
            {
                var c = forceColor ?? (cols[i] is { } rc ? new Color(rc.r, rc.g, rc.b, rc.a * baseColor.a) : baseColor);
                float gx = x + g.OffsetX * k, gy = y + g.OffsetY * k;
                if (snap) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
                if (Quad(g.Texture, g.Source, new Rectangle(gx, gy, g.Source.Width * k, g.Source.Height * k), Vector2.Zero, 0, ToRaylib(c, alpha), glyph: true, outlineColor)) Glyphs++;
            }
            x += g.Advance * k;
        }

        float LineStart(int ln)
        {
            float w = (ln < _lineWidths.Count ? _lineWidths[ln] : 0) * size;
            return align switch
            {
                TextAlignment.Left => left,
                TextAlignment.Right => left + boxWidth - w,
                _ => left + (boxWidth - w) / 2,
            };
        }
    }

    void DrawTextMesh(TextMesh tm, int index, float zoom)
    {
        if (string.IsNullOrEmpty(tm.text) || tm.color.a <= 0) return;
        var l = LayoutOf(tm, tm.text, UnknownVersion, _fonts.ChainFor(tm.font?.glyphLanguage)); // the language's face: Chinese characters in its forms
        if (!l.Ready) return;
        var placed = PlacementOf(index);
        var scale = placed.Scale;
        float size = tm.lineHeight * MathF.Abs(scale.y);
        int px = (int)MathF.Round(size * zoom);
        if (px < 2) return;
        Texts++;
        MeasureLines(l, false, px, 0);
        float blockW = 0;
        foreach (var w in _lineWidths) blockW = MathF.Max(blockW, w * size);
        float blockH = size * (1 + LineSpacing * (_lineWidths.Count - 1));
        var pos = placed.Position;
        int a = (int)tm.anchor;
        int col = a % 3, row = a / 3;
        float left = pos.x - blockW * col / 2f;
        float top = -pos.y - blockH * row / 2f;
        var align = col == 0 ? TextAlignment.Left : col == 1 ? TextAlignment.Center : TextAlignment.Right;
        DrawLayout(l, px, size, left, top, blockW, align, tm.color, 1, false, null);
    }

    // ---- UI ----

    float _uiOx, _uiOy;

    void DrawUI(int width, int height)
    {
        var root = UIRoot.current;
        if (root == null || !root.isActiveAndEnabled) return;
        _widgets.Clear();
        Collect(root.transform, 0);
        _widgets.Sort(ByKey);
        root.Fit(width, height, out float s, out var fitCentre);
        // The virtual origin in target pixels from the top left: the centre of the play area the UI fits.
        _uiOx = fitCentre.x;
        _uiOy = height - fitCentre.y;
        // Every text's code points first, so a face's atlas is built once for the frame rather than again
        // for each label that brings new ones (a language change brings many at once).
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i].w;
            if (w is UILabel label && label.textSpan.Length > 0) LayoutOf(label, label.textSpan, label.version, _fonts.ChainFor(label.trueTypeFont?.glyphLanguage ?? label.language, label.bold));
            else if (w is TextElement te && te.text.Length > 0) LayoutOf(te, te.text, te.version, _fonts.ChainFor(te.font?.glyphLanguage ?? te.language));
        }
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i].w;
            if (w is UILabel label)
                DrawText(label, label.textSpan, label.version, label.trueTypeFont, label.language, label.fontSize, label.alignment, label.overflowMethod,
                    label.effect, label.effectColor, label.color, width, height, s);
            else if (w is TextElement te)
                DrawText(te, te.text, te.version, te.font, te.language, te.fontSize, te.alignment, te.overflowMethod, LabelEffect.None, Color.black, te.color, width, height, s);
            else if (w is UISprite sprite) DrawUISprite(sprite, width, height, s);
        }
    }

    void Collect(Transform t, int panelDepth)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIPanel p && p.isActiveAndEnabled) panelDepth = p.depth;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIWidget w && w.isActiveAndEnabled)
                _widgets.Add((((long)panelDepth << 32) + w.depth, _widgets.Count, w));
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], panelDepth);
    }

    void DrawText(UIWidget label, ReadOnlySpan<char> text, int version, SkerryDash.Platform.Font? font, string? language, int fontSize, TextAlignment alignment, LabelOverflow overflow,
        LabelEffect effect, Color effectColor, Color color, int width, int height, float s)
    {
        if (text.Length == 0) return;
        float alpha = label.finalAlpha;
        if (alpha <= 0.002f || color.a <= 0) return;
        // The font's own glyph language (the Japanese font) wins over the text's language.
        // A label marked bold is drawn in the bold face of its script where one is installed.
        var l = LayoutOf(label, text, version, _fonts.ChainFor(font?.glyphLanguage ?? language, label is UILabel { bold: true }));
        if (!l.Ready) return;
        var r = label.uiRect;
        var scale = label.transform.lossyScale;
        float size = fontSize * MathF.Abs(scale.y) * s;
        int px = (int)MathF.Round(size);
        if (px < 2) return;
        float left = _uiOx + r.x * s, boxW = r.width * s;
        float rectTop = _uiOy - (r.y + r.height) * s, rectH = r.height * s;
        bool wrapped = overflow == LabelOverflow.ShrinkContent;
        bool outlined = effect == LabelEffect.Outline && !_fonts.UsesBuiltIn;
        if (wrapped)
        {
            Fit(l, px, boxW, rectH, label.gameObject.name, outlined ? OutlineRadius(px) : 0);
            px = l.FitPx;
        }
        size = px; // whole pixels; at an atlas size that is exact, one texel a pixel
        Texts++;
        int outline = outlined ? OutlineRadius(px) : 0;
        MeasureLines(l, wrapped, px, outline);
        float blockH = size * (1 + LineSpacing * (_lineWidths.Count - 1));
        float top = label.pivot.y >= 0.99f ? rectTop : label.pivot.y <= 0.01f ? rectTop + rectH - blockH : rectTop + (rectH - blockH) / 2;
        if (effect != LabelEffect.None)
        {
            // The effect grows with the text so a big title keeps a visible edge.
            var ec = effectColor;
            if (effect == LabelEffect.Shadow)
            {
                float d = MathF.Max(1, MathF.Round(px * 0.05f));
                DrawLayout(l, px, size, left + d, top + d, boxW, alignment, ec, alpha, true, ec, wrapped);
            }
            else if (outlined)
            {
                // Outlined glyphs carry their ink and their grown outline: one quad a glyph draws both.
                DrawLayout(l, px, size, left, top, boxW, alignment, color, alpha, true, null, wrapped, outline, new Vector4(ec.r, ec.g, ec.b, ec.a * alpha));
                return;
            }
        }
        DrawLayout(l, px, size, left, top, boxW, alignment, color, alpha, true, null, wrapped);
    }

    // Gray is the glyph's ink, alpha its outline: the outline in the effect colour under the ink in the
    // vertex colour, blended as two glyphs drawn one over the other would be.
    const string OutlinedGlyphShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec4 fill = fragColor * colDiffuse;
            float inkA = fill.a * t.r;
            float lineA = outlineColor.a * t.a;
            float a = inkA + lineA * (1.0 - inkA);
            vec3 rgb = a > 0.0 ? (fill.rgb * inkA + outlineColor.rgb * lineA * (1.0 - inkA)) / a : fill.rgb;
            finalColor = vec4(rgb, a);
        }
        """;

    Shader _outlined;
    int _outlineColorAt;

    /// <summary>Loads the shader of outlined glyphs (the window must be open).</summary>
    public void Attach()
    {
        _outlined = Raylib.LoadShaderFromMemory(null, OutlinedGlyphShader);
        _outlineColorAt = Raylib.GetShaderLocation(_outlined, "outlineColor");
        _batch.OutlineShader = _outlined;
        _batch.OutlineColorAt = _outlineColorAt;
        if (_outlineColorAt < 0) Debug.LogWarning("render: the outlined-glyph shader did not load; outlines take the text's colour");
    }

    void DrawUISprite(UISprite w, int width, int height, float s)
    {
        var sprite = w.sprite;
        if (sprite == null) return;
        float alpha = w.finalAlpha;
        if (alpha <= 0.002f || w.color.a <= 0) return;
        if (w.filled && w.fillAmount <= 0) return;
        var at = _textures.Get(sprite);
        var tint = ToRaylib(w.color, alpha);
        var r = w.uiRect;
        float left = _uiOx + r.x * s, top = _uiOy - (r.y + r.height) * s;
        float dw = r.width * s, dh = r.height * s;
        float tw = at.Width, th = at.Height;
        float sx = w.flipX ? -1 : 1, sy = w.flipY ? -1 : 1;
        Quads++;
        if (!w.filled || w.fillAmount >= 1)
        {
            float rot = w.transform.rotationZ;
            if (rot != 0)
            {
                // Rotate about the pivot, where the widget's position is.
                var p = w.transform.position;
                var origin = new Vector2(w.pivot.x * dw, (1 - w.pivot.y) * dh);
                AddUISprite(at, new Rectangle(0, 0, sx * tw, sy * th), new Rectangle(_uiOx + p.x * s, _uiOy - p.y * s, dw, dh), origin, -rot, tint);
            }
            else AddUISprite(at, new Rectangle(0, 0, sx * tw, sy * th), new Rectangle(left, top, dw, dh), Vector2.Zero, 0, tint);
            return;
        }
        float f = w.fillAmount;
        switch (w.fillDirection)
        {
            case FillDirection.Horizontal:
                if (!w.invertFill)
                    AddUISprite(at, new Rectangle(0, 0, sx * tw * f, sy * th), new Rectangle(left, top, dw * f, dh), Vector2.Zero, 0, tint);
                else
                    AddUISprite(at, new Rectangle(tw * (1 - f), 0, sx * tw * f, sy * th), new Rectangle(left + dw * (1 - f), top, dw * f, dh), Vector2.Zero, 0, tint);
                break;
            case FillDirection.Vertical:
                if (!w.invertFill)
                    AddUISprite(at, new Rectangle(0, th * (1 - f), sx * tw, sy * th * f), new Rectangle(left, top + dh * (1 - f), dw, dh * f), Vector2.Zero, 0, tint);
                else
                    AddUISprite(at, new Rectangle(0, 0, sx * tw, sy * th * f), new Rectangle(left, top, dw, dh * f), Vector2.Zero, 0, tint);
                break;
            default:
                // A fan cannot be cut along the sprite's seams: it takes the sprite whole.
                var whole = _textures.GetWhole(sprite);
                _batch.AddFan(whole.Texture, whole.Rect, left, top, dw, dh, f, w.invertFill, tint);
                break;
        }
    }

    // ---- captures ----

    /// <summary>Renders the chosen cameras (null: all, and the UI) into a target of the given size and encodes a PNG.</summary>
    public byte[] CapturePng(World world, int width, int height, IReadOnlyList<Camera>? cameras, bool drawUI)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(rt);
            Render(world, width, height, cameras, drawUI);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref img); // render targets are stored bottom row first
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                return EncodePng(img);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Raylib.UnloadRenderTexture(rt); }
    }

    public static byte[] EncodePng(Image img)
    {
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        var data = Raylib.ExportImageToMemory(img, type, &size);
        if (data == null || size <= 0) throw new InvalidOperationException("PNG encoding failed");
        try
        {
            var bytes = new byte[size];
            Marshal.Copy((IntPtr)data, bytes, 0, size);
            return bytes;
        }
        finally { Raylib.MemFree(data); }
    }

    public void Dispose()
    {
        if (_outlined.Id != 0) Raylib.UnloadShader(_outlined);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
    }
}
