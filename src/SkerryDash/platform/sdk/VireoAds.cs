/*
 * Answers readiness and plays one placement at a time, with _showing as the lock between shows.
 * Show either fails through SdkRunner or hands over to StandInVideo, whose ending is translated
 * into the ShowResult given to the caller.
 */
namespace SkerryDash.Platform;

/// <summary>The second network: placements that are ready or not, shown with a result callback.</summary>
[StaticState]
public static class VireoAds
{
    static bool _showing;
    public static string gameId { get; private set; } = "";
    public static bool isInitialized { get; private set; }
    public static int showCount { get; private set; }
    public static void ResetStatics() { _showing = false; gameId = ""; isInitialized = false; showCount = 0; }

    /// <summary>The SDK sets itself up from the project's settings; the stand-in reads the game identifier.</summary>
    public static void Initialize(string id) { gameId = id; isInitialized = true; }

    static bool Known(string placementId)
    {
        var list = Settings.GetStrings(SettingKeys.AdsVireoPlacements);
        // With no placements configured only "rewardedVideo" is known; a configured list replaces
        // that default, so it must name "rewardedVideo" to keep it.
        return list.Length == 0 ? placementId == "rewardedVideo" : Array.IndexOf(list, placementId) >= 0;
    }

    public static bool IsReady(string placementId) =>
        !_showing && Known(placementId) && Settings.GetBool(SettingKeys.AdsVireoReady, true);

    public static void Show(string placementId, ShowOptions? options = null)
    {
        var callback = options?.resultCallback;
        if (!IsReady(placementId))
        {
            SdkRunner.After(0, () => callback?.Invoke(ShowResult.Failed));
            return;
        }
        // Counts shows that pass the ready check, including those made to fail below, but not
        // refused ones.
        showCount++;
        _showing = true;
        if (Settings.GetBool(SettingKeys.AdsVireoFailShow, false))
        {
            // The lock holds until this action runs, so IsReady answers false in between.
            SdkRunner.After(0, () => { _showing = false; callback?.Invoke(ShowResult.Failed); });
            return;
        }
        StandInVideo.Play(new StandInText("adNetworkSecond", "second network"), () => { }, how =>
        {
            // Unlocked before the callback, so the caller can show another video from inside it.
            _showing = false;
            callback?.Invoke(how switch
            {
                VideoEnd.Watched => ShowResult.Finished,
                VideoEnd.Skipped => ShowResult.Skipped,
                _ => ShowResult.Failed,
            });
        });
    }
}
