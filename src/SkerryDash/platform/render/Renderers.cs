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
}

/// <summary>Base of the world renderers: drawn by world cameras in sorting order.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingOrder;
    public Color color = Color.white;
    public override void OnEnable() => gameObject.world?.renderers.Add(this);
    public override void OnDisable() => gameObject.world?.renderers.Remove(this);
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public bool flipX, flipY;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the world.</summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    /// <summary>Height of one line in world units.</summary>
    public float characterSize = 0.5f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
}
