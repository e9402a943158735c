using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// <see cref="OrbLabel"/> for a text element of the engine's own UI: the element is a setting, its font
/// follows the language.
/// </summary>
public sealed class OrbText : Behaviour
{
    public TextElement? label;
    public bool setFont;
    public StringFileName fileName;
    public string key = "";
    public object?[]? parameters;
    string _text = "";
    public bool isStaticText;

    public string text
    {
        get => _text;
        set
        {
            fontSet();
            _text = value ?? "";
            if (label != null) label.text = _text;
        }
    }

    public TextUnit? textUnit
    {
        set
        {
            if (value == null)
            {
                text = "";
                return;
            }
            fileName = value.fileName;
            key = value.key ?? "";
            parameters = value.parameters;
            fontSet();
            SetText();
        }
    }

    public void SetText()
    {
        var s = TextParser.GetStr(fileName, key);
        text = parameters == null ? s : TextUnit.Format(s, parameters);
    }

    public void fontSet()
    {
        if (setFont) return;
        if (label != null)
        {
            label.font = Localize.uFont;
            label.language = Localize.cultureName(Localize.currentLocal);
        }
        setFont = true;
    }

    public void ResetText()
    {
        setFont = false;
        SetText();
    }

    public override void Start()
    {
        Localize.LocalChangeEvent += ResetText;
        if (isStaticText)
        {
            setFont = false;
            SetText();
        }
    }
}
