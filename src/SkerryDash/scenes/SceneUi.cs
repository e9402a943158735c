/*
 * Makes one widget per call: a new child object, placed in its parent's local space, with its
 * component filled in. Button builds on Sprite and adds the UIButton to the same object, so the
 * returned object carries both picture and click handler.
 */
using SkerryDash.Platform;

namespace SkerryDash.Scenes;

/// <summary>Small builders for the widgets that the scenes lay out.</summary>
internal static class SceneUi
{
    public static UISprite Sprite(Transform parent, string name, Sprite sprite, Vector3 pos, int w, int h, int depth)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = pos;
        var s = obj.AddComponent<UISprite>();
        s.sprite = sprite; s.width = w; s.height = h; s.depth = depth;
        return s;
    }

    public static UILabel Label(Transform parent, string name, string text, Vector3 pos, int size, Color color, int width, int depth)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = pos;
        var l = obj.AddComponent<UILabel>();
        // The height follows the font size and is cut to a whole number: size 32 gives 41.6, so
        // 41.
        l.text = text; l.fontSize = size; l.color = color; l.width = width; l.height = (int)(size * 1.3f); l.depth = depth;
        return l;
    }

    /// <summary>A sprite of its own size that acts on a click (or a bound key).</summary>
    public static GameObject Button(Transform parent, string name, Sprite sprite, Vector3 pos, int depth, Action onClick, params KeyCode[] keys)
    {
        var s = Sprite(parent, name, sprite, pos, sprite.width, sprite.height, depth);
        var b = s.gameObject.AddComponent<UIButton>();
        // Without keys in the call this is an empty array, not null.
        b.keyBindings = keys;
        EventDelegate.Add(b.onClick, onClick);
        return s.gameObject;
    }
}
