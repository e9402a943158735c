namespace SkerryDash.Platform;

/// <summary>The phone a desktop run stands in for.</summary>
public enum RuntimePlatform { Android, IPhonePlayer, Desktop }

/// <summary>Application facts and services: profile, language, folders, quit, URLs.</summary>
[StaticState]
public static class Application
{
    public static RuntimePlatform platform { get; set; }
    /// <summary>The system language as a culture name (ko-KR, ja-JP, zh-CN, zh-TW, en-US).</summary>
    public static string systemLanguage { get; set; } = null!;
    /// <summary>The data root: preference store, save file, screenshot.</summary>
    public static string dataRoot { get; set; } = null!;
    public static string operatingSystem { get; set; } = null!;
    public static bool isQuitting { get; private set; }
    public static bool isPlaying { get; set; }

    /// <summary>The host's URL opener (headless: records the address).</summary>
    public static Action<string>? UrlOpener { get; set; }
    /// <summary>The host's quit request; the world runs the quit callbacks before it.</summary>
    public static Action? QuitHandler { get; set; }
    public static readonly List<string> OpenedUrls = new();

    public static void ResetStatics()
    {
        platform = RuntimePlatform.Android;
        systemLanguage = "en-US";
        dataRoot = Path.Combine(Path.GetTempPath(), "skerry-dash-default");
        operatingSystem = Environment.OSVersion.ToString();
        isQuitting = false;
        isPlaying = false;
        UrlOpener = null;
        QuitHandler = null;
        OpenedUrls.Clear();
    }

    static Application() => ResetStatics();

    /// <summary>Documents folder of the app (the phone's persistent data path).</summary>
    public static string persistentDataPath => dataRoot;
    /// <summary>The app's own data folder (read-only content on a phone).</summary>
    public static string dataPath => Path.Combine(dataRoot, "Data");

    public static void OpenURL(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    /// <summary>Ends the application: the quit callbacks run once, then the host closes.</summary>
    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        World.Current?.RunQuitCallbacks();
        QuitHandler?.Invoke();
    }

    internal static void MarkQuitting() => isQuitting = true;
}
