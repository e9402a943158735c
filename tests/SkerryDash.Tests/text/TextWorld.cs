using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

/// <summary>A headless world with the text objects: the table parser and the language holder with two fonts.</summary>
internal sealed class TextWorld : IDisposable
{
    public static readonly Font Font0 = new("sans");
    public static readonly Font Font1 = new("sans-ja", "ja-JP");

    public readonly HeadlessHost Host;
    public Localize Localize = null!;

    /// <param name="overrides">Resources replaced before the scene wakes (null text: missing).</param>
    public TextWorld(string systemLanguage = "en-US", string? storedLanguage = null, bool build = true, params (string name, string? text)[] overrides)
    {
        Host = new HeadlessHost(language: systemLanguage);
        foreach (var (name, text) in overrides) Resources.Override(name, text);
        if (storedLanguage != null) PlayerPrefs.SetString(Localize.currentLanKey, storedLanguage);
        if (build) Build();
    }

    /// <summary>Builds and wakes the scene, then runs one frame so that everything has started.</summary>
    public void Build(Action? more = null)
    {
        BuildScene(more);
        Host.Step();
    }

    void BuildScene(Action? more) => Host.Build(() =>
    {
        new GameObject("TextParser").AddComponent<TextParser>();
        var obj = new GameObject("Localize");
        Localize = obj.AddComponent<Localize>();
        Localize.uFonts = new[] { Font0, Font1 };
        Localize.fonts = new[] { new UIFont("kit", Font0), new UIFont("kit-ja", Font1) };
        more?.Invoke();
    });

    /// <summary>A label with a bound-text component, not yet bound.</summary>
    public static OrbLabel NewLabel(string name = "Label")
    {
        var obj = new GameObject(name);
        obj.AddComponent<UILabel>();
        return obj.AddComponent<OrbLabel>();
    }

    public IEnumerable<string> Warnings => Host.Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void Dispose() => Host.Dispose();
}
