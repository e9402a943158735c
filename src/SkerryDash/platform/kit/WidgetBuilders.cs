namespace SkerryDash.Platform;

/// <summary>
/// Small builders of the widgets that scenes and stand-in screens lay out: one object a widget, placed at
/// a local position under its parent. Every builder takes the parent, the object's name and what it shows
/// first, then position, size and depth.
/// </summary>
public static class WidgetBuilders
{
    public static UISprite Sprite(Transform parent, string name, Sprite sprite, Vector3 pos, int width, int height, int depth, Color? color = null)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = pos;
        var s = obj.AddComponent<UISprite>();
        s.sprite = sprite; s.width = width; s.height = height; s.depth = depth;
        if (color is { } c) s.color = c;
        return s;
    }

    /// <summary>A label one line high for its size.</summary>
    public static UILabel Label(Transform parent, string name, string text, Vector3 pos, int size, Color color, int width, int depth)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = pos;
        var l = obj.AddComponent<UILabel>();
        l.text = text; l.fontSize = size; l.color = color; l.width = width; l.height = (int)(size * 1.3f); l.depth = depth;
        return l;
    }

    /// <summary>A sprite of its own size that acts on a click (or a bound key).</summary>
    public static UIButton Button(Transform parent, string name, Sprite sprite, Vector3 pos, int depth, Action onClick, params KeyCode[] keys)
        => Button(parent, name, sprite, pos, sprite.width, sprite.height, depth, onClick, "", keys);

    /// <summary>A button of a given size with an optional white caption, acting on a click (or a bound key).</summary>
    public static UIButton Button(Transform parent, string name, Sprite sprite, Vector3 pos, int width, int height, int depth, Action onClick,
        string caption = "", params KeyCode[] keys)
    {
        var s = Sprite(parent, name, sprite, pos, width, height, depth);
        var b = s.gameObject.AddComponent<UIButton>();
        b.keyBindings = keys;
        EventDelegate.Add(b.onClick, onClick);
        if (caption.Length > 0) Label(s.transform, "Text", caption, Vector3.zero, 44, Color.white, width - 20, depth + 1);
        return b;
    }
}
