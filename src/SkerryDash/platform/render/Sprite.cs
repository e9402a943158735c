namespace SkerryDash.Platform;

/// <summary>A named picture with a pixel size; hosts draw it from their art book.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, float pixelsPerUnit = 100)
    {
        this.name = name; this.width = width; this.height = height; this.pixelsPerUnit = pixelsPerUnit;
    }
    public string name { get; }
    public int width { get; }
    public int height { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
    /// <summary>Host-side handle (a texture), set by the host when it first draws the sprite.</summary>
    public object? hostData;
    public override string ToString() => name;

    /// <summary>The plain white square every host provides (tinted for backs, dims and bars).</summary>
    public static readonly Sprite White = new("white", 8, 8);
}
