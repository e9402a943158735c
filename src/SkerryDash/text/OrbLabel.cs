using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// Sits on a kit label and shows a text reference on it; when the language changes it re-applies the
/// language's font and re-reads its text.
/// </summary>
public sealed class OrbLabel : Behaviour
{
    UILabel? _label;
    /// <summary>True once the current language's font has been applied.</summary>
    public bool setFont;
    public StringFileName fileName;
    public string key = "";
    /// <summary>A setting: the label shows its bound text from the start.</summary>
    public bool isStaticText;
    public object?[]? parameters;
    string _text = "";

    public override void Awake() => _label = GetComponent<UILabel>();

    public UILabel? label => _label ??= GetComponent<UILabel>();

    /// <summary>Raw text: applies the font, shows the text; the stored binding stays as it was.</summary>
    public string text
    {
        get => _text;
        set
        {
            fontSet();
            _text = value ?? "";
            if (label is { } l) l.text = _text;
        }
    }

    /// <summary>Binds the label to a text reference and shows it; none empties the label but keeps the binding.</summary>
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

    /// <summary>Shows the bound text in the current language, formatted over the parameters.</summary>
    public void SetText()
    {
        var s = TextParser.GetStr(fileName, key);
        text = parameters == null ? s : TextUnit.Format(s, parameters);
    }

    public void fontSet()
    {
        if (setFont) return;
        if (label is { } l)
        {
            l.trueTypeFont = Localize.uFont;
            l.language = Localize.cultureName(Localize.currentLocal);
        }
        setFont = true;
    }

    /// <summary>Re-applies the font and the text in the current language.</summary>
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
