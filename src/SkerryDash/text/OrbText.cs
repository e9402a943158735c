using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// <see cref="OrbLabel"/> for a text element of the engine's own UI: the element is a setting, its font
/// follows the language.
/// </summary>
public sealed class OrbText : OrbBoundText
{
    public TextElement? label;

    protected override bool HasWidget => label != null;

    protected override void Show(string value)
    {
        if (label != null) label.text = value;
    }

    protected override void ApplyFont(Font? font, string culture)
    {
        label!.font = font;
        label.language = culture;
    }
}
