using SkerryDash.Platform;

namespace SkerryDash.Online;

/// <summary>
/// Rewarded video. For now the least that keeps a continue working: a requested video counts as watched
/// at once and the reward runs. Set <see cref="holdVideos"/> to keep a video on screen until
/// <see cref="FinishVideo"/> says how it ended (tests use it for a video closed early). The phone-services
/// work replaces this with the two networks, their rotation and their events.
/// </summary>
[StaticState]
public sealed class ADControl : Behaviour
{
    public static ADControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    /// <summary>Shown over the game while a video is on screen.</summary>
    public GameObject? ADMask;
    /// <summary>The reward of the video showing now.</summary>
    public Action? ADFinishedEvent;
    /// <summary>Keep a requested video open until <see cref="FinishVideo"/> is called.</summary>
    public bool holdVideos;
    /// <summary>A held video is on screen.</summary>
    public bool videoShowing { get; private set; }

    public override void Awake() => current = this;

    /// <summary>Shows a rewarded video; the callback runs once if and only if it was watched to the end.</summary>
    public void ShowRewardedAd(Action _ADFinishedEvent)
    {
        if (videoShowing) return;
        ADFinishedEvent = _ADFinishedEvent;
        if (holdVideos)
        {
            videoShowing = true;
            ADMask?.SetActive(true);
            return;
        }
        ADFinishedEvent();
    }

    /// <summary>Ends a held video: watched to the end runs the reward, closed early does not.</summary>
    public void FinishVideo(bool watchedToEnd)
    {
        if (!videoShowing) return;
        videoShowing = false;
        ADMask?.SetActive(false);
        if (watchedToEnd) ADFinishedEvent?.Invoke();
    }
}
