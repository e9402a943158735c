using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// Binds the texts of the phone services' stand-in screens (video and interstitial cards, banner, game
/// service screens, share confirmation) to table <see cref="StringFileName.defaults"/>, so they speak the
/// game's language and follow its changes. A key the table lacks shows the English text.
/// </summary>
public static class StandInTexts
{
    public static void Install()
    {
        StandInText.Binder = Bind;
        StandInText.Preparer = Prepare;
    }

    static void Bind(UILabel label, StandInText text)
    {
        var orb = label.GetComponent<OrbLabel>();
        var screen = ScreenOf(label.transform);
        var language = screen.gameObject.GetComponent<StandInLanguage>() ?? screen.gameObject.AddComponent<StandInLanguage>();
        var words = Words(text);
        if (words.Length == 0)
        {
            if (orb != null) language.Remove(orb); // a reused label that now shows data
            label.text = text.ToString();
            return;
        }
        if (orb == null)
        {
            orb = label.gameObject.AddComponent<OrbLabel>();
            orb.enabled = false; // its screen listens for it
        }
        orb.ShowInPlace(UnitOf(text), words);
        language.Add(orb);
    }

    /// <summary>The stand-in's screen that holds <paramref name="t"/>: the child of the UI root it is under, else its own object.</summary>
    static Transform ScreenOf(Transform t)
    {
        for (var p = t; p.parent != null; p = p.parent)
            if (p.parent.gameObject.GetComponent<UIRoot>() != null) return p;
        return t;
    }

    // What a text is shown through, made once and kept on it, with its words in the language last read:
    // a table read makes a new text each time.
    sealed class Prepared
    {
        public TextUnit? unit;
        public string? locale;
        public string words = "";
    }

    /// <summary>
    /// Makes ahead what showing <paramref name="text"/> takes (its reference and its words in the current
    /// language), so that showing it later (the banner's line with a new best at a game over) makes nothing.
    /// </summary>
    public static void Prepare(StandInText text)
    {
        if (Words(text).Length > 0) UnitOf(text);
    }

    static Prepared PreparedOf(StandInText t) => t.binding as Prepared ?? (Prepared)(t.binding = new Prepared());

    // Made once the table holds the text: before that its parameters that are texts could only be raw.
    static TextUnit UnitOf(StandInText t)
    {
        var p = PreparedOf(t);
        return p.unit ??= Unit(t);
    }

    /// <summary>The text's words in the current language from the table; empty when the table lacks its key.</summary>
    static string Words(StandInText t)
    {
        if (t.key == null) return "";
        var p = PreparedOf(t);
        var locale = Localize.getLocaleKey();
        if (ReferenceEquals(p.locale, locale)) return p.words;
        var words = TextParser.GetStr(StringFileName.defaults, t.key);
        if (words.Length > 0) (p.locale, p.words) = (locale, words); // a table not yet loaded is read again
        return words;
    }

    static bool Known(StandInText t) => Words(t).Length > 0;

    // A parameter that is itself a text stays a reference, so it follows a language change too.
    static TextUnit Unit(StandInText t) =>
        TextUnit.GetTextUnit(StringFileName.defaults, t.key!, t.args.Select(a => a is StandInText s ? (Known(s) ? Unit(s) : s.ToString()) : a).ToArray());
}
