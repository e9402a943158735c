using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// What <see cref="OrbLabel"/> and <see cref="OrbText"/> share: the bound text reference, the text last
/// shown, and re-reading both font and text when the language changes. A subclass puts the text and the
/// language's font on its own kind of text widget.
/// </summary>
public abstract class OrbBoundText : Behaviour
{
    /// <summary>True once the current language's font has been applied.</summary>
    public bool setFont;
    public StringFileName fileName;
    public string key = "";
    /// <summary>A setting: the label shows its bound text from the start.</summary>
    public bool isStaticText;
    public object?[]? parameters;
    // None while the widget shows characters written in place: made from them when asked for.
    string? _text = "";

    /// <summary>Puts a text on the widget.</summary>
    protected abstract void Show(string value);

    /// <summary>True when the widget to show on is there.</summary>
    protected abstract bool HasWidget { get; }

    /// <summary>Puts the language's font and the text's language on the widget.</summary>
    protected abstract void ApplyFont(Font? font, string culture);

    /// <summary>The text written in place on the widget, for <see cref="text"/>.</summary>
    protected virtual string ShownText() => "";

    /// <summary>The text is on the widget, written in place: <see cref="text"/> reads it from there.</summary>
    protected void ShownInPlace() => _text = null;

    /// <summary>Raw text: applies the font, shows the text; the stored binding stays as it was.</summary>
    public string text
    {
        get => _text ??= ShownText();
        set
        {
            fontSet();
            _text = value ?? "";
            Show(_text);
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
        if (HasWidget) ApplyFont(Localize.uFont, Localize.cultureName(Localize.currentLocal));
        setFont = true;
    }

    /// <summary>Re-applies the font and the text in the current language.</summary>
    public void ResetText()
    {
        setFont = false;
        SetText();
    }

    // Made with the object (and again for a copy), so that joining the language's listeners at the
    // first start makes nothing.
    Localize.LocaleChangeDelegate _resetText;

    protected OrbBoundText() => _resetText = ResetText;

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _resetText = ResetText;
    }

    public override void Start()
    {
        Localize.LocalChangeEvent += _resetText;
        if (isStaticText)
        {
            setFont = false;
            SetText();
        }
    }
}
