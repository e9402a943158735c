/*
 * Plays the part of a rewarded-video ad through one shared instance that moves from loading to
 * loaded to showing and back to idle. LoadAd answers later through SdkRunner, with a setting
 * deciding between fill and failure, and Show hands the video to StandInVideo, whose callbacks
 * raise the reward and close events. Handlers belong to the instance, so they must be attached
 * again after ResetStatics.
 */
namespace SkerryDash.Platform;

/// <summary>The Google network's one rewarded-video object.</summary>
[StaticState]
public sealed class RewardBasedVideoAd
{
    static RewardBasedVideoAd? _instance;
    public static void ResetStatics() => _instance = null;
    public static RewardBasedVideoAd Instance => _instance ??= new RewardBasedVideoAd();

    bool _loaded, _loading, _showing;
    int _generation;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>The unit of the last load (tests check the developer-mode test unit).</summary>
    public string? lastAdUnitId { get; private set; }
    public int loadCount { get; private set; }

    public bool IsLoaded() => _loaded && !_showing;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        if (_loaded || _loading || _showing) return; // the SDK ignores a load while one is pending or on screen
        // Set before scheduling because SdkRunner runs the answer at once when there is no world;
        // setting it afterwards would leave the ad loading for good.
        _loading = true;
        lastAdUnitId = adUnitId;
        loadCount++;
        int gen = ++_generation;
        SdkRunner.After(StandInAds.LoadSeconds, () =>
        {
            if (gen != _generation) return;
            // State changes before the events are raised, so a failure handler can call LoadAd
            // again and a loaded handler can call Show.
            _loading = false;
            if (Settings.GetBool(SettingKeys.AdsGoogleRewardedFill, true))
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs { Message = "No fill" });
        });
    }

    public void Show()
    {
        if (!_loaded || _showing) return;
        // One load pays for one showing; the next needs a new LoadAd.
        _loaded = false;
        _showing = true;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
        StandInVideo.Play(new StandInText("adNetworkGoogle", "Google network"),
            () => OnAdRewarded?.Invoke(this, new Reward()),
            _ =>
            {
                // Cleared before OnAdClosed so that a handler can load the next ad there; LoadAd
                // returns early while this is set.
                _showing = false;
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            });
    }

    /// <summary>Not raised by the stand-in; kept for the SDK's shape.</summary>
    internal void LeaveApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
