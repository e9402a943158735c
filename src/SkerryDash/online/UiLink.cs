using SkerryDash.Platform;

namespace SkerryDash.Online;

// Scaffolding until the loading overlay and the popups are on main; replaced by them.
[StaticState]
internal static class UiLink
{
    public static readonly List<string> Errors = new();
    public static bool LoadingShown;
    public static readonly List<string> Completes = new();
    public static void ResetStatics() { Errors.Clear(); LoadingShown = false; Completes.Clear(); }
    public static void LoadingStart(bool full) => LoadingShown = true;
    public static void LoadingStop() => LoadingShown = false;
    public static void ServerError(string e) { Errors.Add(e); Debug.Log("[popup] server error: " + e); }
    public static void RestoreComplete(Action ok) { Completes.Add("restoreDataComplete"); }
}
