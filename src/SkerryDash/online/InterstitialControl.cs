/*
 * Keeps one full-screen ad loaded and decides, on a call to Show, whether it may appear. Start
 * creates the ad, requests its content and attaches the handlers; Show counts the call, then tests
 * the review request, the ad removal and the time gap in that order. The gap runs from the play
 * time that the opened handler stores in ADData, so a Show call that displays nothing does not
 * restart it. Closing the ad loads the next one.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.UI;

namespace SkerryDash.Online;

/// <summary>
/// The interstitial at restart: 250 seconds of play time after the last one for the first two restarts
/// since the application started, 180 from the third on; once, after half an hour of play, the review
/// request in its place.
/// </summary>
[StaticState]
public sealed class InterstitialControl : Behaviour
{
    public static InterstitialControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public InterstitialAd? interstitial;
    public AdRequest? request;
    /// <summary>Restarts since the application started.</summary>
    public int playCount;

    public const int FirstGap = 250, LaterGap = 180, ReviewPlayTime = 1801;

    public override void Awake() => current = this;

    public override void Start() => RequestInterstitial();

    bool Loaded => interstitial != null && interstitial.IsLoaded();

    public void Show()
    {
        var root = GameControl.current;
        // Leaves before the count below, so restarts suppressed in developer mode do not move
        // playCount.
        if (root != null && root.isDevMode && root.AdDontShow) return;
        Debug.Log($"playTime : {GameData.playTime}");
        Debug.Log($"ADData.InterstitialShowTime : {ADData.InterstitialShowTime}");
        Debug.Log($"interstitial : {Loaded}");
        Debug.Log($"playCount : {playCount}");
        playCount++;
        // Tested before AdRemoved, so players without ads are asked too. Play time 1800 is not
        // enough, 1801 is.
        if (!ADData.reviewRequest && playCount >= 3 && GameData.playTime >= ReviewPlayTime)
        {
            PopUpMini.current?.ShowReview();
            ADData.reviewRequest = true;
            return;
        }
        if (GameData.AdRemoved) return;
        int gap;
        if (playCount == 1 || playCount == 2) gap = FirstGap;
        else if (playCount >= 3) gap = LaterGap;
        else return;
        // Strictly greater: after an ad at 1000, the second restart needs 1251 and the third 1181.
        // The long sum cannot overflow when the stored time is near int.MaxValue.
        if (!(GameData.playTime > (long)ADData.InterstitialShowTime + gap)) return;
        Debug.Log($"interstitial : {Loaded}");
        if (Loaded) interstitial!.Show();
    }

    void RequestInterstitial()
    {
        interstitial = new InterstitialAd(AdUnits.Interstitial);
        request = new AdRequest.Builder().Build();
        interstitial.LoadAd(request);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Debug.Log("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Debug.Log("HandleFailedToReceiveAd event received with message: " + args.Message);
        Debug.Log("HandleFailedToReceiveAd event received with message: " + args.Message);
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
        Debug.Log("HandleAdOpened event received");
        // Clamped before the cast, since a wrapped negative time would let the gap pass at once.
        ADData.InterstitialShowTime = (int)Math.Clamp(GameData.playTime, 0, int.MaxValue);
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Debug.Log("HandleAdClosed event received");
        // Reloading the same object keeps its handlers attached.
        interstitial?.LoadAd(request ?? new AdRequest.Builder().Build());
    }

    public void HandleOnAdLeftApplication(object? sender, EventArgs args) => Debug.Log("HandleAdLeftApplication event received");
}
