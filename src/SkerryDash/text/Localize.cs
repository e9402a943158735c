using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// The language the game speaks: detected once from the system language, kept in the preference store
/// under "currentLan", changed by the language commands and announced through <see cref="LocalChangeEvent"/>.
/// </summary>
[StaticState]
public sealed class Localize : Behaviour
{
    /// <summary>Locale keys of the string tables; the member of a language's value names it.</summary>
    public enum LocaleKey { kr, en, jp, ch1, ch2, fr, es, gm, th, id, ar, pt, ru }

    public delegate void LocaleChangeDelegate();

    /// <summary>UI-kit fonts: index 0 for every language but Japanese, index 1 for Japanese.</summary>
    public UIFont[] fonts = Array.Empty<UIFont>();
    /// <summary>TrueType fonts, indexed as <see cref="fonts"/>.</summary>
    public Font[] uFonts = Array.Empty<Font>();

    public static readonly string currentLanKey = "currentLan";

    public static Localize? current { get; private set; }

    /// <summary>Raised after every language command, the language in force included.</summary>
    public static event LocaleChangeDelegate? LocalChangeEvent
    {
        add { if (value != null) _changeListeners.Add(value); }
        remove
        {
            if (value == null) return;
            int i = _changeListeners.LastIndexOf(value);
            if (i >= 0) _changeListeners.RemoveAt(i);
        }
    }

    // The listeners in the order they joined, with room made at load for every bound text of the scene:
    // a label joining as it first starts (the result screen's, at the game over) then allocates nothing,
    // where a multicast delegate would be made anew at every join.
    static readonly List<LocaleChangeDelegate> _changeListeners = new();

    /// <summary>How many listen for a change of language.</summary>
    internal static int ChangeListenerCount => _changeListeners.Count;

    static readonly string[] LocalNames = Enum.GetNames<Local>();
    static readonly string[] LocaleKeys = Enum.GetNames<LocaleKey>();
    // Culture names hosts use to pick glyph forms; the reserved languages draw as English does.
    static readonly string[] CultureNames = { "ko-KR", "en-US", "ja-JP", "zh-CN", "zh-TW" };

    public static void ResetStatics()
    {
        current = null;
        _changeListeners.Clear();
    }

    public override void Awake()
    {
        current = this;
        int texts = 0;
        var objects = World.Current?.objects;
        for (int i = 0; objects != null && i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is OrbBoundText) texts++;
        }
        _changeListeners.EnsureCapacity(texts + texts / 4 + 16);
    }

    /// <summary>
    /// The chosen language, read from the preference store on every call. With nothing stored it is
    /// detected from the system language and stored (without writing the store to disk).
    /// </summary>
    public static Local currentLocal
    {
        get
        {
            var stored = PlayerPrefs.GetString(currentLanKey, "");
            if (stored.Length > 0)
            {
                if (TryParse(stored, out var chosen)) return chosen;
                // A value no version of the game writes: detect again, as on a first start.
                Debug.LogWarning($"{currentLanKey} holds '{stored}', which names no language; the language is taken from the system language again");
            }
            var detected = FromSystemLanguage(Application.systemLanguage);
            PlayerPrefs.SetString(currentLanKey, LocalNames[(int)detected]);
            return detected;
        }
    }

    /// <summary>Japanese and Korean systems get their language, every other system English.</summary>
    public static Local FromSystemLanguage(string? systemLanguage)
    {
        var l = systemLanguage ?? "";
        if (l.StartsWith("ja", StringComparison.OrdinalIgnoreCase)) return Local.Japanese;
        if (l.StartsWith("ko", StringComparison.OrdinalIgnoreCase)) return Local.Korean;
        return Local.English;
    }

    /// <summary>A member's name in any letter case (numbers and lists of names are not names).</summary>
    static bool TryParse(string text, out Local value)
    {
        for (int i = 0; i < LocalNames.Length; i++)
        {
            if (string.Equals(LocalNames[i], text, StringComparison.OrdinalIgnoreCase))
            {
                value = (Local)i;
                return true;
            }
        }
        value = Local.English;
        return false;
    }

    /// <summary>The locale key of <see cref="currentLocal"/> ("kr", "en", "jp", "ch1", "ch2", ...).</summary>
    public static string getLocaleKey() => LocaleKeys[(int)currentLocal];

    /// <summary>The culture name of a language (ko-KR, en-US, ja-JP, zh-CN, zh-TW; en-US for the reserved ones).</summary>
    public static string cultureName(Local language) =>
        (int)language >= 0 && (int)language < CultureNames.Length ? CultureNames[(int)language] : "en-US";

    /// <summary>The TrueType font of the current language: index 1 for Japanese, else index 0.</summary>
    public static Font? uFont => Pick(current?.uFonts);

    /// <summary>The UI-kit font of the current language, chosen as <see cref="uFont"/>.</summary>
    public static UIFont? font => Pick(current?.fonts);

    static T? Pick<T>(T[]? list) where T : class
    {
        if (list == null || list.Length == 0) return null;
        int i = currentLocal == Local.Japanese ? 1 : 0;
        return i < list.Length ? list[i] : list[0];
    }

    public void SetKorean() => LocalChange(Local.Korean);
    public void SetEnglish() => LocalChange(Local.English);
    public void SetJapanese() => LocalChange(Local.Japanese);
    public void SetChineseSimplified() => LocalChange(Local.ChineseSimplified);
    public void SetChineseTraditional() => LocalChange(Local.ChineseTraditional);

    /// <summary>
    /// Stores the language, writes the preference store to disk at once and raises the change event, also
    /// when <paramref name="selected"/> is the language in force.
    /// </summary>
    public void LocalChange(Local selected)
    {
        PlayerPrefs.SetString(currentLanKey, selected.ToString());
        PlayerPrefs.Save();
        // Those who join or leave while it is told hear of the next change, as with a multicast delegate.
        foreach (var listener in _changeListeners.ToArray()) listener();
    }
}
