using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// Binds the texts of the phone services' stand-in screens (video and interstitial cards, banner, game
/// service screens, share confirmation) to table <see cref="StringFileName.defaults"/>, so they speak the
/// game's language and follow its changes. A key the table lacks shows the English text.
/// </summary>
public static class StandInTexts
{
    public static void Install() => StandInText.Binder = Bind;

    static void Bind(UILabel label, StandInText text)
    {
        var orb = label.GetComponent<OrbLabel>();
        var screen = ScreenOf(label.transform);
        var language = screen.gameObject.GetComponent<StandInLanguage>() ?? screen.gameObject.AddComponent<StandInLanguage>();
        if (!Known(text))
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
        orb.ShowInPlace(Prepare(text));
        language.Add(orb);
    }

    /// <summary>The stand-in's screen that holds <paramref name="t"/>: the child of the UI root it is under, else its own object.</summary>
    static Transform ScreenOf(Transform t)
    {
        for (var p = t; p.parent != null; p = p.parent)
            if (p.parent.gameObject.GetComponent<UIRoot>() != null) return p;
        return t;
    }

    /// <summary>
    /// The reference <paramref name="text"/> is shown through, made once and kept on it: a text shown
    /// again (the banner's line with a new best) makes nothing, and one prepared ahead not even the first time.
    /// </summary>
    public static TextUnit Prepare(StandInText text) => text.binding as TextUnit ?? (TextUnit)(text.binding = Unit(text));

    static bool Known(StandInText t) => t.key != null && TextParser.GetStr(StringFileName.defaults, t.key).Length > 0;

    // A parameter that is itself a text stays a reference, so it follows a language change too.
    static TextUnit Unit(StandInText t) =>
        TextUnit.GetTextUnit(StringFileName.defaults, t.key!, t.args.Select(a => a is StandInText s ? (Known(s) ? Unit(s) : s.ToString()) : a).ToArray());
}
