using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Online;

/// <summary>
/// Rewarded video from two networks in rotation: the second network serves four paid-out videos, the
/// Google network the next three, then both counts start again; each network stands in for the other
/// when it has nothing ready. The reward callback runs only for a video watched to its end.
/// </summary>
[StaticState]
public sealed class ADControl : Behaviour
{
    public static ADControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public const string VireoPlacement = "rewardedVideo";

    /// <summary>Shown over the game while a video is on screen.</summary>
    public GameObject? ADMask;
    public RewardBasedVideoAd rewardBasedVideo = null!;
    /// <summary>The reward of the latest showing.</summary>
    public Action? ADFinishedEvent;
    /// <summary>The Google video on screen has granted its reward.</summary>
    public bool GoogleAdComplete;
    /// <summary>
    /// Kept for older callers: a video now always stays on screen until it ends (the player closes it, or
    /// a test ends it with <see cref="FinishVideo"/>).
    /// </summary>
    public bool holdVideos;

    /// <summary>A video is on screen.</summary>
    public bool videoShowing => StandInAds.Video != null;

    public override void Awake()
    {
        current = this;
        rewardBasedVideo = RewardBasedVideoAd.Instance;
    }

    public override void Start()
    {
        VireoAds.Initialize(Settings.GetString(SettingKeys.AdsVireoGameId));
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        RequestRewardedVideo();
    }

    /// <summary>Shows one rewarded video if either network has one; the callback runs once it was watched to the end.</summary>
    public void ShowRewardedAd(Action _ADFinishedEvent)
    {
        if (videoShowing) return; // one video at a time
        if (ADData.VireoAdShowCount > 3)
        {
            if (ADData.GoogleAdShow < 3)
            {
                ShowGoogleAd(_ADFinishedEvent);
                return;
            }
            ADData.VireoAdShowCount = 0;
            ADData.GoogleAdShow = 0;
        }
        ShowVireoAd(_ADFinishedEvent);
    }

    /// <summary>Whether the second network has its rewarded placement ready.</summary>
    public bool canAdShow() => VireoAds.IsReady(VireoPlacement);

    void ShowVireoAd(Action _ADFinishedEvent)
    {
        if (VireoAds.IsReady(VireoPlacement))
        {
            ADFinishedEvent = _ADFinishedEvent;
            Debug.Log("show vireoAd");
            VireoAds.Show(VireoPlacement, new ShowOptions { resultCallback = HandleShowResult });
        }
        else
        {
            Debug.Log("vireoAd not ready");
            if (!rewardBasedVideo.IsLoaded()) return;
            ADFinishedEvent = _ADFinishedEvent;
            rewardBasedVideo.Show();
        }
        ADMask?.SetActive(true);
    }

    void ShowGoogleAd(Action _ADFinishedEvent)
    {
        bool loaded = rewardBasedVideo.IsLoaded();
        Debug.Log($"googleAd loaded : {loaded}");
        if (loaded)
        {
            ADFinishedEvent = _ADFinishedEvent;
            Debug.Log("show googleAd");
            rewardBasedVideo.Show();
        }
        else
        {
            if (!VireoAds.IsReady(VireoPlacement)) return;
            ADFinishedEvent = _ADFinishedEvent;
            VireoAds.Show(VireoPlacement, new ShowOptions { resultCallback = HandleShowResult });
        }
        ADMask?.SetActive(true);
    }

    void HandleShowResult(ShowResult result)
    {
        ADMask?.SetActive(false);
        switch (result)
        {
            case ShowResult.Failed:
                Debug.LogError("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Debug.LogWarning("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Finished:
                Debug.Log("The ad was successfully shown.");
                if (ADFinishedEvent != null)
                {
                    ADFinishedEvent();
                    ADData.VireoAdShowCount++;
                }
                break;
        }
    }

    void RequestRewardedVideo() => rewardBasedVideo.LoadAd(new AdRequest.Builder().Build(), AdUnits.Rewarded);

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Debug.Log("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        ADMask?.SetActive(false);
        Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoOpened event received");
        GoogleAdComplete = false;
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Debug.Log("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        Debug.Log("HandleRewardBasedVideoRewarded event received");
        GoogleAdComplete = true;
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoClosed event received");
        ADMask?.SetActive(false);
        if (GoogleAdComplete && ADFinishedEvent != null)
        {
            Debug.Log("ADFinishedEvent");
            ADFinishedEvent();
            ADData.GoogleAdShow++;
        }
        RequestRewardedVideo();
    }

    /// <summary>Ends the video on screen: watched to the end pays out, closed early does not (tests and scripts).</summary>
    public void FinishVideo(bool watchedToEnd)
    {
        if (watchedToEnd) StandInAds.FinishVideo(); else StandInAds.SkipVideo();
    }
}
