using Raylib_cs;
using SkerryDash.Desktop.Art;
using SkerryDash.Platform;

namespace SkerryDash.Desktop.Render;

/// <summary>The textures of the sprites, painted by the art book once per name.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    internal sealed class Handle { public Texture2D Texture; }

    readonly ArtBook _book;
    readonly Dictionary<string, Handle> _byName = new(StringComparer.Ordinal);
    public int Count => _byName.Count;

    public SpriteTextures(ArtBook book) => _book = book;

    /// <summary>Paints (in parallel) and uploads every sprite of the list that has no texture yet.</summary>
    public void Prepare(IEnumerable<Sprite> sprites)
    {
        var todo = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) if (!_byName.ContainsKey(s.name)) todo.TryAdd(s.name, s);
        var list = todo.Values.ToArray();
        var canvases = new Canvas[list.Length];
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Parallel.For(0, list.Length, i => canvases[i] = _book.Paint(list[i].name, list[i].width, list[i].height));
        var painted = sw.Elapsed.TotalSeconds;
        for (int i = 0; i < list.Length; i++) Upload(list[i].name, canvases[i]);
        Debug.Log($"art: {list.Length} sprites painted in {painted:F3} s, uploaded in {sw.Elapsed.TotalSeconds - painted:F3} s");
    }

    Handle Upload(string name, Canvas c)
    {
        var rgba = c.ToRgba();
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = c.Width, Height = c.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // No mipmaps: generating them costs a third of a second on software GL, and sprites are painted
        // near the size they are shown at.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var h = new Handle { Texture = tex };
        _byName[name] = h;
        return h;
    }

    /// <summary>The sprite's texture; a sprite first seen after the start is painted now, once.</summary>
    public Texture2D Get(Sprite sprite)
    {
        if (sprite.hostData is Handle h) return h.Texture;
        if (!_byName.TryGetValue(sprite.name, out h!))
        {
            // Everything the book knows is painted at start; this is a name it does not know (or a sprite of
            // a scene built later), and it stalls the frame.
            Debug.Log($"art: sprite '{sprite.name}' painted late, on the frame thread");
            h = Upload(sprite.name, _book.Paint(sprite.name, sprite.width, sprite.height));
        }
        sprite.hostData = h;
        return h.Texture;
    }

    public void Dispose()
    {
        foreach (var h in _byName.Values) Raylib.UnloadTexture(h.Texture);
        _byName.Clear();
    }
}
