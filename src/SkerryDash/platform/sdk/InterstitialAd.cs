/*
 * Takes an interstitial through load, show and close, with flags deciding which calls are
 * accepted. LoadAd answers after a delay with OnAdLoaded or OnAdFailedToLoad, as a setting
 * decides; Show then puts up StandInCard, whose callback raises OnAdClosed. A load serves one
 * showing, so LoadAd must succeed again before the next Show.
 */
namespace SkerryDash.Platform;

/// <summary>The Google network's interstitial.</summary>
public sealed class InterstitialAd
{
    bool _loaded, _loading, _showing, _destroyed;

    public InterstitialAd(string adUnitId) { this.adUnitId = adUnitId; }
    public string adUnitId { get; }
    public int loadCount { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => _loaded && !_showing && !_destroyed;

    public void LoadAd(AdRequest request)
    {
        // A loaded ad does not block another load, and it stays loaded if that one gets no fill.
        if (_destroyed || _loading || _showing) return;
        _loading = true;
        loadCount++;
        SdkRunner.After(StandInAds.LoadSeconds, () =>
        {
            _loading = false;
            if (_destroyed) return;
            if (Settings.GetBool(SettingKeys.AdsGoogleInterstitialFill, true))
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs { Message = "No fill" });
        });
    }

    public void Show()
    {
        if (!IsLoaded()) return;
        _loaded = false;
        _showing = true;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        StandInCard.Show(() =>
        {
            // Cleared before OnAdClosed so that a handler can call LoadAd at once, which returns
            // early while this is set.
            _showing = false;
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Destroy() { _destroyed = true; _loaded = false; }

    internal void LeaveApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
