using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// Sits on a kit label and shows a text reference on it; when the language changes it re-applies the
/// language's font and re-reads its text.
/// </summary>
public sealed class OrbLabel : OrbBoundText
{
    UILabel? _label;

    public override void Awake() => _label = GetComponent<UILabel>();

    public UILabel? label => _label ??= GetComponent<UILabel>();

    protected override bool HasWidget => label != null;

    protected override void Show(string value)
    {
        if (label is { } l) l.text = value;
    }

    protected override void ApplyFont(Font? font, string culture)
    {
        label!.trueTypeFont = font;
        label.language = culture;
    }
}
