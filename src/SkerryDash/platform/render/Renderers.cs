namespace SkerryDash.Platform;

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
