namespace SkerryDash.Platform;

/// <summary>Base of the world renderers: drawn by world cameras by sorting layer, then sorting order.</summary>
public abstract class Renderer : Behaviour
{
    string _layer = SortingLayer.layers[0];
    public string sortingLayerName { get => _layer; set { _layer = value ?? SortingLayer.layers[0]; sortingLayerIndex = SortingLayer.IndexOf(value); } }
    public int sortingLayerIndex { get; private set; }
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
    /// <summary>Height of one line in world units (at a font size of 0 or <see cref="BaseFontSize"/>).</summary>
    public float characterSize = 0.5f;
    /// <summary>Font size; 0 draws at the plain character size, any other size scales it by size ÷ <see cref="BaseFontSize"/>.</summary>
    public int fontSize;
    public const int BaseFontSize = 10;
    /// <summary>The font to draw with; none: the host's default font.</summary>
    public Font? font;
    /// <summary>Line height in world units.</summary>
    public float lineHeight => fontSize > 0 ? characterSize * fontSize / BaseFontSize : characterSize;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
}
