using System.Globalization;
using System.Text;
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

    protected override string ShownText() => label?.text ?? "";

    StringBuilder? _inPlace;

    /// <summary>
    /// Binds the label to <paramref name="unit"/> and shows it, <paramref name="format"/> (its text in the
    /// current language, read by the caller) formatted over its parameters into a buffer the label keeps
    /// rather than into a new text: the same characters as <see cref="OrbBoundText.SetText"/>.
    /// </summary>
    public void ShowInPlace(TextUnit unit, string format)
    {
        fileName = unit.fileName;
        key = unit.key ?? "";
        parameters = unit.parameters;
        fontSet();
        var sb = _inPlace ??= new StringBuilder(128);
        if (label is not { } l || parameters == null || format.IndexOf('{') < 0)
        {
            text = parameters == null ? format : TextUnit.Format(format, parameters);
            return;
        }
        sb.Clear();
        try { sb.AppendFormat(CultureInfo.InvariantCulture, format, parameters); }
        catch (FormatException)
        {
            text = TextUnit.Format(format, parameters); // no valid format: filled as far as it goes
            return;
        }
        l.SetText(sb);
        ShownInPlace();
    }

    protected override void ApplyFont(Font? font, string culture)
    {
        label!.trueTypeFont = font;
        label.language = culture;
    }
}
