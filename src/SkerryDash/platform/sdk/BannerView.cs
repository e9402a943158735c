namespace SkerryDash.Platform;

/// <summary>
/// The Google network's banner: a size in banner units placed at a fixed position or at a point in banner
/// units from the top left. Banner units become pixels with the density scale; on screen the banner is a
/// band drawn where it stands.
/// </summary>
public sealed class BannerView
{
    public static readonly Sprite BannerSprite = new("sdk_banner", 640, 100);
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
            if (Settings.GetBool(SettingKeys.AdsGoogleBannerFill, true))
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
            // The house ad's two lines are set as the band is placed (its best distance changes).
            WidgetBuilders.Label(_band.transform, "Text", "", Vector3.zero, 30, StandInUI.Ink, 600, 2);
            var logo = StandInAds.House?.logo;
            if (logo != null) WidgetBuilders.Sprite(_band.transform, "Logo", logo, Vector3.zero, logo.width, logo.height, 1);
            var place = _band.AddComponent<BannerBand>();
            place.banner = this;
            // Its own LateUpdate runs from the next frame on; this frame draws the band too.
            place.Place();
        }
        _band!.SetActive(true);
    }

    internal void LeaveApplication() { OnAdOpening?.Invoke(this, EventArgs.Empty); OnAdLeavingApplication?.Invoke(this, EventArgs.Empty); OnAdClosed?.Invoke(this, EventArgs.Empty); }
}
