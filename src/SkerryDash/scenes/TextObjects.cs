using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Scenes;

/// <summary>
/// The text objects of a scene: the table parser, the language holder with its two fonts, and the
/// binding of the phone services' stand-in screens to the tables; and the bound labels the scenes lay out.
/// </summary>
public static class TextObjects
{
    /// <summary>Index 0 draws every language but Japanese (Chinese in the text's own forms), index 1 Japanese.</summary>
    public static readonly Font Sans = new("Noto Sans");
    public static readonly Font SansJapanese = new("Noto Sans CJK JP", "ja-JP");

    /// <summary>
    /// Builds the objects the current world lacks; call it first, so every text lookup of the scene finds
    /// the tables loaded.
    /// </summary>
    public static Localize Build()
    {
        var world = World.Current ?? throw new InvalidOperationException("no world to build the text objects in");
        if (world.FindObjectOfType<TextParser>(true) == null) new GameObject("TextParser").AddComponent<TextParser>();
        StandInTexts.Install();
        if (world.FindObjectOfType<Localize>(true) is { } existing) return existing;
        var localize = new GameObject("Localize").AddComponent<Localize>();
        localize.uFonts = new[] { Sans, SansJapanese };
        localize.fonts = new[] { new UIFont("Sans", Sans), new UIFont("Sans Japanese", SansJapanese) };
        return localize;
    }

    /// <summary>
    /// Binds <paramref name="label"/> to <paramref name="key"/> of table <see cref="StringFileName.defaults"/>:
    /// it shows that text from the start, follows every language change and shrinks (or wraps) to its box.
    /// </summary>
    public static OrbLabel Bind(UILabel label, TextUnit.defaults key, params object?[] parameters)
    {
        label.overflowMethod = LabelOverflow.ShrinkContent;
        var orb = label.gameObject.AddComponent<OrbLabel>();
        orb.isStaticText = true;
        orb.fileName = StringFileName.defaults;
        orb.key = key.ToString();
        if (parameters.Length > 0) orb.parameters = parameters;
        return orb;
    }
}
