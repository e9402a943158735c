using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace SkerryDash.Desktop.Render;

/// <summary>
/// The textured quads of a frame, kept in drawing order and handed to raylib grouped by texture: a quad
/// joins the latest earlier group of its texture when nothing drawn between them overlaps it, so whatever
/// overlaps keeps its order and the picture is the same as drawing each quad in turn. Each group is one
/// draw call; fewer groups, fewer texture changes.
/// </summary>
internal sealed class QuadBatch
{
    struct Item
    {
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation;
        public RColor Tint;
        public float X0, Y0, X1, Y1; // the quad's screen bounds
        public int Next; // the next item of its group, or -1
        public int Fan; // index of its radial fill, or -1 for a plain quad
    }

    struct Group
    {
        public uint Texture;
        public int First, Last;
        public float X0, Y0, X1, Y1;
        public Vector4? Outline; // outlined glyphs: drawn with the outline shader in this colour
    }

    internal readonly record struct FanShape(Rectangle Uv, float Left, float Top, float W, float H, float Fill, bool Invert);

    Item[] _items = new Item[256];
    // Room for a result screen's texts and their texture changes: growing during a frame allocates.
    Group[] _groups = new Group[128];
    readonly List<FanShape> _fans = new();
    readonly List<float> _angles = new();
    int _count, _groupCount;
    uint _bound;

    /// <summary>The shader of outlined glyphs and where its outline colour goes (set once the window is open).</summary>
    public Shader OutlineShader;
    public int OutlineColorAt = -1;

    /// <summary>Counts since <see cref="BeginFrame"/>: draw calls handed to the GPU and changes of the bound texture.</summary>
    public int DrawCalls, TextureChanges;

    /// <summary>When set, every quad's screen placement is recorded as it is added (the benchmark replays them).</summary>
    public List<Recorded>? Record;

    internal readonly record struct Recorded(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, bool Glyph);

    public void BeginFrame()
    {
        DrawCalls = TextureChanges = 0;
        _bound = 0;
        Clear();
        Record?.Clear();
    }

    void Clear()
    {
        _count = _groupCount = 0;
        _fans.Clear();
    }

    /// <summary>A quad as <see cref="Raylib.DrawTexturePro"/> takes it, in screen pixels.</summary>
    /// <param name="outline">For an outlined glyph (ink and outline on one image): the outline's colour.</param>
    public void Add(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint, bool glyph = false, Vector4? outline = null)
    {
        Record?.Add(new Recorded(texture, source, dest, origin, rotation, glyph));
        Push(texture, source, dest, origin, rotation, tint, -1, outline);
    }

    /// <summary>
    /// A radial fill of a sprite (<paramref name="uv"/>: its rectangle on the page, in texels) over a screen
    /// rectangle: from twelve o'clock, clockwise (anticlockwise when inverted), as a fan.
    /// </summary>
    public void AddFan(Texture2D texture, Rectangle uv, float left, float top, float w, float h, float fill, bool invert, RColor tint)
    {
        var dest = new Rectangle(left, top, w, h);
        Record?.Add(new Recorded(texture, uv, dest, Vector2.Zero, 0, false));
        _fans.Add(new FanShape(uv, left, top, w, h, fill, invert));
        Push(texture, uv, dest, Vector2.Zero, 0, tint, _fans.Count - 1);
    }

    void Push(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint, int fan, Vector4? outline = null)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        ref var it = ref _items[_count];
        it.Texture = texture; it.Source = source; it.Dest = dest; it.Origin = origin; it.Rotation = rotation; it.Tint = tint;
        it.Next = -1; it.Fan = fan;
        Bounds(dest, origin, rotation, out it.X0, out it.Y0, out it.X1, out it.Y1);
        int index = _count++;

        // Walk back over the groups: join the first one of this texture, unless a group on the way holds a
        // quad that overlaps this one (then it must stay drawn after that quad).
        for (int g = _groupCount - 1; g >= 0; g--)
        {
            ref var grp = ref _groups[g];
            if (grp.Texture == texture.Id && grp.Outline == outline)
            {
                _items[grp.Last].Next = index;
                grp.Last = index;
                grp.X0 = MathF.Min(grp.X0, it.X0); grp.Y0 = MathF.Min(grp.Y0, it.Y0);
                grp.X1 = MathF.Max(grp.X1, it.X1); grp.Y1 = MathF.Max(grp.Y1, it.Y1);
                return;
            }
            if (Overlaps(grp.X0, grp.Y0, grp.X1, grp.Y1, it) && GroupOverlaps(grp.First, it)) break;
        }
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groupCount * 2);
        _groups[_groupCount++] = new Group { Texture = texture.Id, First = index, Last = index, X0 = it.X0, Y0 = it.Y0, X1 = it.X1, Y1 = it.Y1, Outline = outline };
    }

    bool GroupOverlaps(int first, in Item q)
    {
        for (int i = first; i >= 0; i = _items[i].Next)
            if (Overlaps(_items[i].X0, _items[i].Y0, _items[i].X1, _items[i].Y1, q)) return true;
        return false;
    }

    static bool Overlaps(float x0, float y0, float x1, float y1, in Item q) => x0 < q.X1 && q.X0 < x1 && y0 < q.Y1 && q.Y0 < y1;

    /// <summary>Screen bounds of a quad placed as raylib places it (rotated about dest's corner by origin), a pixel wider round.</summary>
    internal static void Bounds(Rectangle d, Vector2 origin, float rotation, out float x0, out float y0, out float x1, out float y1)
    {
        float w = MathF.Abs(d.Width), h = MathF.Abs(d.Height);
        if (rotation == 0)
        {
            x0 = d.X - origin.X; y0 = d.Y - origin.Y; x1 = x0 + w; y1 = y0 + h;
        }
        else
        {
            float r = rotation * (MathF.PI / 180), c = MathF.Cos(r), s = MathF.Sin(r);
            float dx = -origin.X, dy = -origin.Y;
            x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                float px = dx + ((k & 1) != 0 ? w : 0), py = dy + ((k & 2) != 0 ? h : 0);
                float sx = d.X + px * c - py * s, sy = d.Y + px * s + py * c;
                x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
            }
        }
        x0 -= 1; y0 -= 1; x1 += 1; y1 += 1;
    }

    /// <summary>Groups waiting for the next flush (each will be one draw call).</summary>
    internal int PendingGroups => _groupCount;

    /// <summary>The waiting quads' indices (in the order they were added since the last flush) in the order a flush draws them.</summary>
    internal void DrawOrder(List<int> order)
    {
        order.Clear();
        for (int g = 0; g < _groupCount; g++)
            for (int i = _groups[g].First; i >= 0; i = _items[i].Next) order.Add(i);
    }

    /// <summary>Hands the quads added since the last flush to raylib, group by group (before a scissor or target change, and at the frame's end).</summary>
    public void Flush()
    {
        for (int g = 0; g < _groupCount; g++)
        {
            var grp = _groups[g];
            DrawCalls++;
            if (grp.Texture != _bound) { TextureChanges++; _bound = grp.Texture; }
            if (grp.Outline is { } colour)
            {
                // A shader change hands what raylib holds to the GPU first, so the colour is set for these quads alone.
                Raylib.BeginShaderMode(OutlineShader);
                Raylib.SetShaderValue(OutlineShader, OutlineColorAt, colour, ShaderUniformDataType.Vec4);
            }
            for (int i = grp.First; i >= 0; i = _items[i].Next)
            {
                ref var it = ref _items[i];
                if (it.Fan >= 0) DrawFan(it.Texture, _fans[it.Fan], it.Tint);
                else Raylib.DrawTexturePro(it.Texture, it.Source, it.Dest, it.Origin, it.Rotation, it.Tint);
            }
            if (grp.Outline != null) Raylib.EndShaderMode();
        }
        Clear();
    }

    void DrawFan(Texture2D tex, FanShape f, RColor tint)
    {
        float cx = f.Left + f.W / 2, cy = f.Top + f.H / 2, hw = f.W / 2, hh = f.H / 2;
        float sweep = f.Fill * MathF.Tau;
        bool invert = f.Invert;
        _angles.Clear();
        const int steps = 48;
        for (int i = 0; i <= steps; i++) _angles.Add(sweep * i / steps);
        // The rectangle's corners, so the fan follows its edges exactly.
        float ca = MathF.Atan2(hw, hh);
        AddCorner(ca); AddCorner(MathF.PI - ca); AddCorner(MathF.PI + ca); AddCorner(MathF.Tau - ca);
        _angles.Sort();
        // Quads (the fourth corner repeated), the mode raylib's own sprites use, so the texture stays bound.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < _angles.Count; i++)
        {
            // Anticlockwise on the screen, as raylib's own quads, so face culling keeps them.
            Point(cx, cy);
            Edge(_angles[invert ? i : i + 1]);
            Edge(_angles[invert ? i + 1 : i]);
            Edge(_angles[invert ? i + 1 : i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void AddCorner(float a) { if (a < sweep) _angles.Add(a); }
        void Edge(float a)
        {
            float dx = MathF.Sin(a) * (invert ? -1 : 1), dy = -MathF.Cos(a);
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            Point(cx + dx * t, cy + dy * t);
        }
        void Point(float x, float y)
        {
            Rlgl.TexCoord2f((f.Uv.X + (x - f.Left) / f.W * f.Uv.Width) / tex.Width, (f.Uv.Y + (y - f.Top) / f.H * f.Uv.Height) / tex.Height);
            Rlgl.Vertex2f(x, y);
        }
    }
}
