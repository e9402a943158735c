using System.Globalization;

namespace SkerryDash.Platform;

// Stand-ins for the two ad networks, shaped like their SDKs: a request, a load that answers later with
// loaded or failed, a loaded or ready state, show, and events. What the stand-ins answer is read from the
// settings at each load or show ("ads.google.rewardedFill", "ads.vireo.ready", ...), so a user settings
// file or a test can make a network "not ready" or "no fill". On screen a video is a full-screen card with
// a countdown and a close button; headless, a test finishes, skips or fails it through StandInAds.

/// <summary>An ad request (the stand-in carries nothing).</summary>
public sealed class AdRequest
{
    public sealed class Builder { public AdRequest Build() => new(); }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public string Message { get; init; } = "";
}

/// <summary>The reward a rewarded video grants.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "continue";
    public double Amount { get; init; } = 1;
}

/// <summary>A banner size in banner units (density-independent pixels).</summary>
public sealed class AdSize
{
    public AdSize(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>How a video on screen ended.</summary>
public enum VideoEnd { Watched, Skipped, Failed }

/// <summary>The second network's show result.</summary>
public enum ShowResult { Failed, Skipped, Finished }

public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; set; }
}

/// <summary>What the stand-ins answer, and the scripted endings of what is on screen.</summary>
[StaticState]
public static class StandInAds
{
    /// <summary>The video on screen, if any.</summary>
    public static StandInVideo? Video { get; internal set; }
    /// <summary>The interstitial on screen, if any.</summary>
    public static StandInCard? Interstitial { get; internal set; }
    /// <summary>Every banner that was loaded, newest last (tests read their size and place).</summary>
    public static readonly List<BannerView> Banners = new();

    public static void ResetStatics() { Video = null; Interstitial = null; Banners.Clear(); }

    public static float LoadSeconds => Math.Max(0, Settings.GetFloat("ads.loadSeconds", 0.5f));
    public static float VideoSeconds => Math.Max(0, Settings.GetFloat("ads.videoSeconds", 5f));

    /// <summary>Plays the video on screen to its end and closes it (the player watched it).</summary>
    public static bool FinishVideo() { var v = Video; if (v == null) return false; v.Finish(); return true; }
    /// <summary>Closes the video on screen before its end.</summary>
    public static bool SkipVideo() { var v = Video; if (v == null) return false; v.End(VideoEnd.Skipped); return true; }
    /// <summary>The video on screen breaks off with an error.</summary>
    public static bool FailVideo() { var v = Video; if (v == null) return false; v.End(VideoEnd.Failed); return true; }
    /// <summary>Closes the interstitial on screen.</summary>
    public static bool CloseInterstitial() { var c = Interstitial; if (c == null) return false; c.Close(); return true; }
}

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
    public GameObject? closeButton { get; private set; }

    internal static StandInVideo Play(string network, Action reachedEnd, Action<VideoEnd> ended)
    {
        var overlay = StandInUI.Overlay("RewardedVideoCard", 20, new Color(0.05f, 0.06f, 0.09f, 0.94f));
        var obj = overlay ?? new GameObject("RewardedVideo");
        var v = obj.AddComponent<StandInVideo>();
        v.network = network;
        v._reachedEnd = reachedEnd;
        v._ended = ended;
        v.remaining = StandInAds.VideoSeconds;
        if (overlay != null) v.BuildCard(overlay.transform);
        StandInAds.Video = v;
        if (v.remaining <= 0) v.ReachEnd();
        return v;
    }

    void BuildCard(Transform t)
    {
        StandInUI.Box(t, "Screen", StandInUI.Card, new Vector3(0, 60, 0), 620, 700, 1, Color.FromBytes(52, 60, 84));
        StandInUI.Label(t, "Network", "REWARDED VIDEO\n" + network, new Vector3(0, 330, 0), 40, 580, 2, Color.FromBytes(200, 210, 235));
        _count = StandInUI.Label(t, "Countdown", "", new Vector3(0, 90, 0), 220, 500, 2, Color.white);
        _hint = StandInUI.Label(t, "Hint", "watch to the end to continue", new Vector3(0, -160, 0), 36, 580, 2, Color.FromBytes(200, 210, 235));
        var close = StandInUI.Button(t, "CloseButton", StandInUI.CloseSprite, "", new Vector3(250, 500, 0), 96, 96, 3, Close);
        StandInUI.BackKeyCloses(close, KeyCode.X);
        closeButton = close.gameObject;
        _closeText = StandInUI.Label(t, "CloseHint", "close early: no reward", new Vector3(0, -480, 0), 34, 600, 2, Color.FromBytes(170, 176, 190));
        Refresh();
    }

    void Refresh()
    {
        if (_count == null) return;
        _count.text = reachedEnd ? "0" : ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
        if (reachedEnd)
        {
            _hint!.text = "reward earned";
            _closeText!.text = "close to continue";
        }
    }

    public override void Update()
    {
        if (ended || reachedEnd) return;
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

    internal void Finish() { ReachEnd(); End(VideoEnd.Watched); }

    internal void End(VideoEnd how)
    {
        if (ended) return;
        ended = true;
        if (how == VideoEnd.Watched && !reachedEnd) how = VideoEnd.Skipped;
        gameObject.SetActive(false);
        if (StandInAds.Video == this) StandInAds.Video = null;
        _ended?.Invoke(how);
    }
}

/// <summary>An interstitial on screen: a card with a close button.</summary>
public sealed class StandInCard : Behaviour
{
    Action? _closed;
    bool _done;
    public GameObject? closeButton { get; private set; }

    internal static StandInCard Show(Action closed)
    {
        var overlay = StandInUI.Overlay("InterstitialCard", 10, new Color(0.08f, 0.08f, 0.1f, 0.92f));
        var obj = overlay ?? new GameObject("Interstitial");
        var c = obj.AddComponent<StandInCard>();
        c._closed = closed;
        if (overlay != null)
        {
            var t = overlay.transform;
            StandInUI.Box(t, "Ad", StandInUI.Card, new Vector3(0, 40, 0), 640, 900, 1, Color.FromBytes(255, 214, 92));
            StandInUI.Label(t, "Title", "ADVERTISEMENT", new Vector3(0, 380, 0), 52, 600, 2, StandInUI.Ink);
            StandInUI.Label(t, "Body", "Interstitial\nstand-in", new Vector3(0, 60, 0), 64, 600, 2, StandInUI.Ink);
            var close = StandInUI.Button(t, "CloseButton", StandInUI.CloseSprite, "", new Vector3(250, 540, 0), 96, 96, 3, c.Close);
            StandInUI.BackKeyCloses(close, KeyCode.X);
            c.closeButton = close.gameObject;
        }
        StandInAds.Interstitial = c;
        return c;
    }

    public void Close()
    {
        if (_done) return;
        _done = true;
        gameObject.SetActive(false);
        if (StandInAds.Interstitial == this) StandInAds.Interstitial = null;
        _closed?.Invoke();
    }
}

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
        _loading = true;
        lastAdUnitId = adUnitId;
        loadCount++;
        int gen = ++_generation;
        SdkRunner.After(StandInAds.LoadSeconds, () =>
        {
            if (gen != _generation) return;
            _loading = false;
            if (Settings.GetBool("ads.google.rewardedFill", true))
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
        _loaded = false;
        _showing = true;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
        StandInVideo.Play("Google network",
            () => OnAdRewarded?.Invoke(this, new Reward()),
            _ =>
            {
                _showing = false;
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            });
    }

    /// <summary>Not raised by the stand-in; kept for the SDK's shape.</summary>
    internal void LeaveApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}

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
        var list = Settings.GetStrings("ads.vireo.placements");
        return list.Length == 0 ? placementId == "rewardedVideo" : Array.IndexOf(list, placementId) >= 0;
    }

    public static bool IsReady(string placementId) =>
        !_showing && Known(placementId) && Settings.GetBool("ads.vireo.ready", true);

    public static void Show(string placementId, ShowOptions? options = null)
    {
        var callback = options?.resultCallback;
        if (!IsReady(placementId))
        {
            SdkRunner.After(0, () => callback?.Invoke(ShowResult.Failed));
            return;
        }
        showCount++;
        _showing = true;
        if (Settings.GetBool("ads.vireo.failShow", false))
        {
            SdkRunner.After(0, () => { _showing = false; callback?.Invoke(ShowResult.Failed); });
            return;
        }
        StandInVideo.Play("second network", () => { }, how =>
        {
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
        if (_destroyed || _loading || _showing) return;
        _loading = true;
        loadCount++;
        SdkRunner.After(StandInAds.LoadSeconds, () =>
        {
            _loading = false;
            if (_destroyed) return;
            if (Settings.GetBool("ads.google.interstitialFill", true))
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
            _showing = false;
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Destroy() { _destroyed = true; _loaded = false; }

    internal void LeaveApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}

/// <summary>
/// The Google network's banner: a size in banner units placed at a fixed position or at a point in banner
/// units from the top left. Banner units become pixels with the density scale; on screen the banner is a
/// band drawn where it stands.
/// </summary>
public sealed class BannerView
{
    static readonly Sprite BannerSprite = new("sdk_banner", 640, 100);
    readonly AdPosition? _position;
    readonly int _x, _y;
    bool _loading, _hidden, _destroyed;
    GameObject? _band;

    public BannerView(string adUnitId, AdSize size, AdPosition position) { this.adUnitId = adUnitId; this.size = size; _position = position; }
    public BannerView(string adUnitId, AdSize size, int x, int y) { this.adUnitId = adUnitId; this.size = size; _x = x; _y = y; }

    public string adUnitId { get; }
    public AdSize size { get; }
    public AdPosition? position => _position;
    public bool isLoaded { get; private set; }
    public bool isVisible => isLoaded && !_hidden && !_destroyed;
    public bool isDestroyed => _destroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Pixels per banner unit: dpi / 160 rounded half to even, and 1 for an unknown density.</summary>
    public static int DensityScale
    {
        get
        {
            var s = (int)Math.Round(Screen.dpi / 160.0, MidpointRounding.ToEven);
            return s < 1 ? 1 : s;
        }
    }

    /// <summary>The banner's rectangle in screen pixels from the top left.</summary>
    public Rect PixelRect
    {
        get
        {
            int d = DensityScale;
            float w = size.Width * d, h = size.Height * d;
            if (_position is null) return new Rect(_x * d, _y * d, w, h);
            float x = _position switch
            {
                AdPosition.TopLeft or AdPosition.BottomLeft => 0,
                AdPosition.TopRight or AdPosition.BottomRight => Screen.width - w,
                _ => (Screen.width - w) / 2,
            };
            float y = _position switch
            {
                AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0,
                AdPosition.Center => (Screen.height - h) / 2,
                _ => Screen.height - h,
            };
            return new Rect(x, y, w, h);
        }
    }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed || _loading) return;
        _loading = true;
        StandInAds.Banners.Add(this);
        SdkRunner.After(StandInAds.LoadSeconds, () =>
        {
            _loading = false;
            if (_destroyed) return;
            if (Settings.GetBool("ads.google.bannerFill", true))
            {
                isLoaded = true;
                Refresh();
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs { Message = "No fill" });
        });
    }

    public void Show() { _hidden = false; Refresh(); }
    public void Hide() { _hidden = true; Refresh(); }
    public void Destroy() { _destroyed = true; isLoaded = false; Refresh(); }

    void Refresh()
    {
        if (!isVisible) { _band?.SetActive(false); return; }
        if (!StandInUI.Usable(_band))
        {
            var root = UIRoot.current;
            if (root == null) return;
            _band = new GameObject("BannerAd", root.transform);
            _band.AddComponent<UIPanel>().depth = StandInUI.TopDepth;
            var s = _band.AddComponent<UISprite>();
            s.sprite = BannerSprite;
            StandInUI.Label(_band.transform, "Text", "banner ad stand-in", Vector3.zero, 30, 600, 1, StandInUI.Ink);
            _band.AddComponent<BannerBand>().banner = this;
        }
        _band!.SetActive(true);
    }

    internal void LeaveApplication() { OnAdOpening?.Invoke(this, EventArgs.Empty); OnAdLeavingApplication?.Invoke(this, EventArgs.Empty); OnAdClosed?.Invoke(this, EventArgs.Empty); }
}

/// <summary>Keeps the banner's band where the banner stands as the window changes size.</summary>
public sealed class BannerBand : Behaviour
{
    public BannerView? banner;

    public override void LateUpdate() => Place();
    public override void OnEnable() => Place();

    void Place()
    {
        var root = UIRoot.current;
        var s = GetComponent<UISprite>();
        if (banner == null || root == null || s == null) return;
        var r = banner.PixelRect;
        float k = root.pixelScale;
        transform.localPosition = new Vector3((r.x + r.width / 2 - Screen.width / 2f) / k, (Screen.height / 2f - (r.y + r.height / 2)) / k, 0);
        s.width = Math.Max(1, (int)(r.width / k));
        s.height = Math.Max(1, (int)(r.height / k));
        var label = GetComponentInChildrenLabel();
        if (label != null) { label.width = s.width; label.fontSize = Math.Clamp(s.height / 2, 12, 40); label.height = s.height; }
    }

    UILabel? GetComponentInChildrenLabel() => transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<UILabel>() : null;
}
