/*
 * Runs one rewarded video from Play to a single ending. Play registers it in StandInAds.Video,
 * Update counts remaining down, and ReachEnd marks the reward point and calls the first callback.
 * The video then stays up until End, reached through Close, Finish or StandInAds, hides it and
 * passes the outcome to the second callback. Reaching the end and ending are separate states, each
 * entered once.
 */
using System.Globalization;

namespace SkerryDash.Platform;

/// <summary>
/// A rewarded video on screen: counts down in real time, reaches its end, and ends when closed (or when a
/// test ends it). Closing before the end earns nothing.
/// </summary>
public sealed class StandInVideo : Behaviour
{
    Action? _reachedEnd;
    Action<VideoEnd>? _ended;
    UILabel? _count, _hint, _closeText;
    public float remaining { get; private set; }
    public bool reachedEnd { get; private set; }
    public bool ended { get; private set; }
    public string network { get; private set; } = "";
    StandInText _networkText = StandInText.Raw("");
    public GameObject? closeButton { get; private set; }

    internal static StandInVideo Play(StandInText network, Action reachedEnd, Action<VideoEnd> ended)
    {
        var overlay = StandInUI.Overlay("RewardedVideoCard", 20, new Color(0.05f, 0.06f, 0.09f, 0.94f));
        var obj = overlay ?? new GameObject("RewardedVideo");
        var v = obj.AddComponent<StandInVideo>();
        v.network = network.ToString();
        v._networkText = network;
        v._reachedEnd = reachedEnd;
        v._ended = ended;
        v.remaining = StandInAds.VideoSeconds;
        if (overlay != null) v.BuildCard(overlay.transform);
        StandInAds.Video = v;
        // With a length of 0 the end is reached here, so the reachedEnd callback runs before Play
        // returns; the video still waits to be closed.
        if (v.remaining <= 0) v.ReachEnd();
        return v;
    }

    void BuildCard(Transform t)
    {
        WidgetBuilders.Sprite(t, "Screen", StandInUI.VideoCard, new Vector3(0, 60, 0), 620, 700, 1, Color.FromBytes(52, 60, 84));
        HouseAd.Header(t, StandInAds.House, 330, Color.white, Color.FromBytes(200, 210, 235));
        _count = WidgetBuilders.Label(t, "Countdown", "", new Vector3(0, -20, 0), 190, Color.white, 500, 2);
        _hint = StandInText.Show(WidgetBuilders.Label(t, "Hint", "", new Vector3(0, -175, 0), 36, Color.FromBytes(200, 210, 235), 580, 2), new StandInText("adWatchToEnd", "watch to the end to continue"));
        // Which network played, small at the card's foot.
        var networkLabel = WidgetBuilders.Label(t, "Network", "", new Vector3(0, -248, 0), 28, Color.FromBytes(150, 160, 190), 560, 2);
        networkLabel.height = 72;
        StandInText.Show(networkLabel, new StandInText("adRewardedVideo", "REWARDED VIDEO\n{0}", _networkText));
        var close = WidgetBuilders.Button(t, "CloseButton", StandInUI.CloseSprite, new Vector3(250, 500, 0), 96, 96, 3, Close);
        StandInUI.BackKeyCloses(close, KeyCode.X);
        closeButton = close.gameObject;
        _closeText = StandInText.Show(WidgetBuilders.Label(t, "CloseHint", "", new Vector3(0, -480, 0), 34, Color.FromBytes(170, 176, 190), 600, 2), new StandInText("adCloseEarly", "close early: no reward"));
        Refresh();
    }

    void Refresh()
    {
        // Without an overlay BuildCard never ran and there are no labels. BuildCard calls this
        // last, so a set _count means _hint and _closeText are set too.
        if (_count == null) return;
        // Rounds up, so 4.2 seconds left shows 5 and 0.3 shows 1; 0 appears only once the end is
        // reached.
        _count.text = reachedEnd ? "0" : ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
        if (reachedEnd)
        {
            StandInText.Show(_hint!, new StandInText("adRewardEarned", "reward earned"));
            StandInText.Show(_closeText!, new StandInText("adCloseToContinue", "close to continue"));
        }
    }

    public override void Update()
    {
        if (ended || reachedEnd) return;
        // Unscaled time keeps the countdown going while the game's time scale is 0.
        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0) ReachEnd(); else Refresh();
    }

    void ReachEnd()
    {
        if (reachedEnd) return;
        remaining = 0;
        reachedEnd = true;
        Refresh();
        _reachedEnd?.Invoke();
    }

    /// <summary>The close button.</summary>
    public void Close() => End(reachedEnd ? VideoEnd.Watched : VideoEnd.Skipped);

    /// <summary>
    /// ReachEnd must come first, or End would turn Watched into Skipped. It does nothing if the
    /// countdown already got there.
    /// </summary>
    internal void Finish() { ReachEnd(); End(VideoEnd.Watched); }

    internal void End(VideoEnd how)
    {
        if (ended) return;
        ended = true;
        // Watched stands only when the end was reached; Failed passes through unchanged, even
        // after the end.
        if (how == VideoEnd.Watched && !reachedEnd) how = VideoEnd.Skipped;
        gameObject.SetActive(false);
        // Released before the callback, so a video started from inside it stays registered.
        if (StandInAds.Video == this) StandInAds.Video = null;
        _ended?.Invoke(how);
    }
}
