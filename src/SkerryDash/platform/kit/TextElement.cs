namespace SkerryDash.Platform;

/// <summary>
/// A text element of the engine's own UI (beside the kit's <see cref="UILabel"/>): a text, its font and
/// size. Hosts draw it as they draw a label.
/// </summary>
public sealed class TextElement : UIWidget
{
    string _text = "";
    public string text { get => _text; set { _text = value ?? ""; version++; } }
    public Font? font;
    public int fontSize = 40;
    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>The language of the text as a culture name; none: the system's.</summary>
    public string? language;
    public LabelOverflow overflowMethod = LabelOverflow.ShrinkContent;
    public int version { get; private set; }
}
