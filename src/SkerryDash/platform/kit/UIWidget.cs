namespace SkerryDash.Platform;

/// <summary>A rectangle of the UI with size, depth, pivot and colour.</summary>
public abstract class UIWidget : UIRect
{
    public int width = 100, height = 100;
    public int depth;
    /// <summary>Pivot in 0..1 of the size; (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.white;
    /// <summary>When set, a box collider on the object follows the widget's size as its touch box.</summary>
    public bool autoResizeBoxCollider;

    /// <summary>The widget's rectangle in virtual UI coordinates.</summary>
    public Rect uiRect
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            float w = width * s.x, h = height * s.y;
            return new Rect(p.x - pivot.x * w, p.y - pivot.y * h, w, h);
        }
    }
}
