using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Online;

/// <summary>The banner at the top of the screen, for as long as the application runs, unless ads are removed.</summary>
public sealed class BannerControl : Behaviour
{
    public BannerView? bannerView;

    public override void Start()
    {
        if (GameData.AdRemoved) return;
        RequestBanner();
    }

    // The size the banner was requested for; a window that changes size (a desktop) gets a new banner
    // once the size has held for a few frames, so the band keeps matching the screen.
    int _forWidth, _forHeight, _steadyFrames;
    const int SteadyFrames = 6;

    public override void Update()
    {
        if (bannerView == null) return;
        if (Screen.width == _forWidth && Screen.height == _forHeight) { _steadyFrames = 0; return; }
        if (++_steadyFrames < SteadyFrames) return;
        _steadyFrames = 0;
        bannerView.Destroy();
        bannerView = null;
        RequestBanner();
    }

    void RequestBanner()
    {
        Debug.Log("request Banner");
        _forWidth = Screen.width;
        _forHeight = Screen.height;
        int h = (int)(Screen.height * 0.07f);
        var fit = CamScaleController.current;
        if (fit != null && fit.isScaled)
        {
            int bh = pixelsToBannerSize(h);
            bh = (int)(bh * 1.15f);
            int bw = (int)(pixelsToBannerSize(Screen.width) * 1.15f);
            // Pixels and banner units are added as they are.
            int y = pixelsToBannerSize((int)(Screen.height * 0.05f) + (int)(bh * 0.5f));
            bannerView = new BannerView(AdUnits.Banner, new AdSize(bw, bh), 0, y);
        }
        else
        {
            bannerView = new BannerView(AdUnits.Banner, new AdSize(pixelsToBannerSize(Screen.width), pixelsToBannerSize(h)), AdPosition.Top);
        }
        bannerView.OnAdLoaded += HandleOnAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.OnAdOpening += HandleOnAdOpened;
        bannerView.OnAdClosed += HandleOnAdClosed;
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>Takes the banner away and gives its band back to the game.</summary>
    public void RemoveAdd()
    {
        if (bannerView != null)
        {
            bannerView.Hide();
            bannerView.Destroy();
            bannerView = null;
        }
        CamScaleController.current?.SetCamToRemoveAd();
    }

    /// <summary>
    /// Pixels per banner unit: dpi / 160 rounded half to even. An unknown density (0) or one below 80 dpi
    /// would round to 0; it counts as 1.
    /// </summary>
    public static int densityScale
    {
        get
        {
            var s = (int)Math.Round(Screen.dpi / 160.0, MidpointRounding.ToEven);
            return s < 1 ? 1 : s;
        }
    }

    public static int pixelsToBannerSize(int size) => size / densityScale;
    public static int bannerSizeToPixels(int size) => size * densityScale;

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Debug.Log("HandleAdLoaded event received");
    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Debug.Log("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleOnAdOpened(object? sender, EventArgs args) => Debug.Log("HandleAdOpened event received");
    public void HandleOnAdClosed(object? sender, EventArgs args) => Debug.Log("HandleAdClosed event received");
    public void HandleOnAdLeftApplication(object? sender, EventArgs args) => Debug.Log("HandleAdLeftApplication event received");
}
