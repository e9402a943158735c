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
        if (!Known(text))
        {
            label.text = text.ToString();
            return;
        }
        var orb = label.GetComponent<OrbLabel>() ?? label.gameObject.AddComponent<OrbLabel>();
        orb.textUnit = Unit(text);
    }

    static bool Known(StandInText t) => t.key != null && TextParser.GetStr(StringFileName.defaults, t.key).Length > 0;

    // A parameter that is itself a text stays a reference, so it follows a language change too.
    static TextUnit Unit(StandInText t) =>
        TextUnit.GetTextUnit(StringFileName.defaults, t.key!, t.args.Select(a => a is StandInText s ? (Known(s) ? Unit(s) : s.ToString()) : a).ToArray());
}
