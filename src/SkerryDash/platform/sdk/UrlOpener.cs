namespace SkerryDash.Platform;

/// <summary>
/// Opening addresses. Web addresses go to the host's browser; an app link (a social app's or the store
/// app's scheme) opens only when a stand-in app is "installed" (setting "social.installedApps", a list of
/// schemes): then the player leaves the game and comes back, as on a phone, and the game is paused and
/// resumed. Every address goes to the host (the headless host keeps them in OpenedUrls).
/// </summary>
public static class UrlOpener
{
    public static void Open(string url)
    {
        Application.OpenURL(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is "http" or "https") return;
        if (Array.IndexOf(Settings.GetStrings(SettingKeys.SocialInstalledApps), uri.Scheme) < 0) return;
        var w = World.Current;
        if (w == null) return;
        w.Pause(true);
        w.Pause(false);
    }
}
