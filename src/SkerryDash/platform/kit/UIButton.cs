namespace SkerryDash.Platform;

/// <summary>
/// A pressable widget. Its box (in virtual UI pixels, default the size of the widget on the same object)
/// receives touches; keys bound to it act exactly as a press of the button.
/// </summary>
public sealed class UIButton : Behaviour
{
    public List<EventDelegate> onPress = new();
    public List<EventDelegate> onRelease = new();
    public List<EventDelegate> onClick = new();
    public List<EventDelegate> onDragStart = new();
    public List<EventDelegate> onDragOver = new();
    /// <summary>Keys that press this button.</summary>
    public KeyCode[] keyBindings = Array.Empty<KeyCode>();
    /// <summary>Size of the touch box; zero means the widget's size.</summary>
    public Vector2 size;
    public bool isEnabled = true;
    public bool isPressed { get; private set; }

    public override void OnEnable() => gameObject.world?.touch.buttons.Add(this);
    public override void OnDisable() { gameObject.world?.touch.buttons.Remove(this); isPressed = false; }

    protected internal override void OnCloned()
    {
        onPress = new(onPress); onRelease = new(onRelease); onClick = new(onClick);
        onDragStart = new(onDragStart); onDragOver = new(onDragOver);
        isPressed = false;
    }

    /// <summary>
    /// The touch box in virtual UI coordinates: a box collider on the object when it has one (its size and
    /// offset, unless the widget resizes it to its own size), else <see cref="size"/>, else the widget's size.
    /// </summary>
    public Rect hitRect
    {
        get
        {
            var w = GetComponent<UIWidget>();
            var box = GetComponent<BoxCollider2D>();
            var p = transform.position;
            var s = transform.lossyScale;
            if (box != null && !(w?.autoResizeBoxCollider ?? false))
            {
                float bx = box.size.x * s.x, by = box.size.y * s.y;
                float cx = p.x + box.offset.x * s.x, cy = p.y + box.offset.y * s.y;
                return new Rect(cx - bx / 2, cy - by / 2, bx, by);
            }
            if (size.x <= 0 && w != null) return w.uiRect;
            float sx = size.x * s.x, sy = size.y * s.y;
            return new Rect(p.x - sx / 2, p.y - sy / 2, sx, sy);
        }
    }

    /// <summary>Depth for picking the top-most button: the widget's depth, panels ordering first.</summary>
    internal long pickDepth
    {
        get
        {
            var w = GetComponent<UIWidget>();
            var panel = gameObject.GetComponentInParent<UIPanel>();
            return ((long)(panel?.depth ?? 0) << 32) + (w?.depth ?? 0);
        }
    }

    public override void OnPress(bool pressed)
    {
        if (!isEnabled) return;
        isPressed = pressed;
        EventDelegate.Execute(pressed ? onPress : onRelease);
    }

    public override void OnClick()
    {
        if (!isEnabled) return;
        EventDelegate.Execute(onClick);
    }

    public override void OnDragStart() { if (isEnabled) EventDelegate.Execute(onDragStart); }
    public override void OnDragOver(GameObject dragged) { if (isEnabled) EventDelegate.Execute(onDragOver); }
}
