namespace SkerryDash.Platform;

/// <summary>The phone a desktop run stands in for.</summary>
public enum RuntimePlatform { Android, IPhonePlayer, Desktop }

/// <summary>Application facts (profile, language, folders) and the host's services the game calls: quit, URLs, web requests.</summary>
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

    /// <summary>What web requests go through: the current world's host's network.</summary>
    public static HttpMessageHandler? httpHandler => World.Current?.host.Web.Handler;

    public static void ResetStatics()
    {
        platform = RuntimePlatform.Android;
        systemLanguage = "en-US";
        dataRoot = Path.Combine(Path.GetTempPath(), "skerry-dash-default");
        operatingSystem = Environment.OSVersion.ToString();
        isQuitting = false;
        isPlaying = false;
    }

    static Application() => ResetStatics();

    /// <summary>Documents folder of the app (the phone's persistent data path).</summary>
    public static string persistentDataPath => dataRoot;
    /// <summary>The app's own data folder (read-only content on a phone).</summary>
    public static string dataPath => Path.Combine(dataRoot, "Data");

    /// <summary>Hands the address to the current world's host (a browser on a desktop).</summary>
    public static void OpenURL(string url) => World.Current?.host.OpenUrl(url);

    /// <summary>Ends the application: the quit callbacks run once, then the host closes.</summary>
    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        var world = World.Current;
        world?.RunQuitCallbacks();
        world?.host.Quit();
    }

    internal static void MarkQuitting() => isQuitting = true;
}
