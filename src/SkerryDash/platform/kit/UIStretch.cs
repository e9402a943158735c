namespace SkerryDash.Platform;

/// <summary>
/// Keeps a full-screen layer (a dim sprite, a touch blocker) over the whole window, whatever its shape and
/// however the virtual screen is fitted into it: the widget and the touch box on the same object are sized
/// to the window and centred on it, every frame.
/// </summary>
public sealed class UIStretch : Behaviour
{
    /// <summary>Virtual pixels added on each side so no rounding leaves a seam at the window's edge.</summary>
    public int margin = 2;

    public override void OnEnable() => Apply();
    public override void LateUpdate() => Apply();

    public void Apply()
    {
        var root = UIRoot.current;
        if (root == null) return;
        var r = root.screenRect;
        r = new Rect(r.x - margin, r.y - margin, r.width + 2 * margin, r.height + 2 * margin);
        var t = transform;
        var s = t.lossyScale;
        float sx = MathF.Abs(s.x) > 1e-6f ? MathF.Abs(s.x) : 1, sy = MathF.Abs(s.y) > 1e-6f ? MathF.Abs(s.y) : 1;
        var widget = GetComponent<UIWidget>();
        if (widget != null)
        {
            // Sized and pivoted to the window where it stands, so children placed on it stay put.
            var p = t.position;
            widget.width = (int)MathF.Ceiling(r.width / sx);
            widget.height = (int)MathF.Ceiling(r.height / sy);
            widget.pivot = new Vector2((p.x - r.x) / (widget.width * sx), (p.y - r.y) / (widget.height * sy));
        }
        var button = GetComponent<UIButton>();
        if (button != null && button.size.x > 0)
        {
            // A touch box is centred on its object: the object moves to the window's centre.
            if (widget == null) t.position = new Vector3(r.x + r.width / 2, r.y + r.height / 2, t.position.z);
            button.size = new Vector2(r.width / sx, r.height / sy);
        }
    }
}
