/*
 * Checks the banner's size, place, loading and removal against what StandInAds records and what
 * the camera leaves free. TestGame sets the ad loading time to zero, so the banner is already
 * there when the constructor returns, except where a test passes its own delay. Sizes are in
 * banner units, and BannerControl.densityScale turns them into pixels.
 */
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.Online;

[Collection("World")]
public sealed class BannerTests
{
    /// <summary>
    /// A y of -1 marks the cases placed by AdPosition.Top; otherwise y is a place in banner units,
    /// as 50 at a scale of 3 is 150 pixels. In the first case the scale is 480 / 160 = 3 and the
    /// width 1080 / 3 = 360.
    /// </summary>
    [Theory]
    // width, height, dpi → banner units and place
    [InlineData(1080, 1920, 480, 360, 44, -1)]        // ordinary screen: 134 / 3
    [InlineData(1080, 2400, 480, 414, 64, 50)]        // tall screen, letterboxed: custom size and place
    [InlineData(720, 1280, 0, 720, 89, -1)]           // unknown density counts as a scale of 1
    public void The_banner_is_sized_from_the_screen_and_stands_in_the_top_band(int w, int h, float dpi, int bw, int bh, int y)
    {
        using var g = new TestGame(new() { Width = w, Height = h, Dpi = dpi });
        var banner = Assert.Single(StandInAds.Banners);
        Assert.Equal((bw, bh), (banner.size.Width, banner.size.Height));
        Assert.Contains("request Banner", g.Host.ConsoleLines);
        Assert.Contains("HandleAdLoaded event received", g.Host.ConsoleLines);
        Assert.True(banner.isVisible);
        if (y < 0)
        {
            Assert.Equal(AdPosition.Top, banner.position);
            // The band the camera fit leaves at the top (7 per cent), within a pixel per unit.
            var r = banner.PixelRect;
            Assert.Equal(0, r.y);
            // Whole units lose part of the band: 134 pixels at a scale of 3 give 44 units, which
            // cover only 132 pixels.
            Assert.InRange(r.height, (int)(h * 0.07f) - BannerControl.densityScale, (int)(h * 0.07f));
            Assert.Equal(0.93f, g.Refs.MainCamera.rect.height, 3);
        }
        else
        {
            Assert.Null(banner.position);
            Assert.Equal(y * BannerControl.densityScale, banner.PixelRect.y);
        }
    }

    [Fact]
    public void A_banner_that_loads_late_stands_in_its_band_from_its_first_frame()
    {
        // Loaded after the scene's first frames, the band is made between two frames: it must not be drawn
        // once at the screen's centre before it is placed.
        using var g = new TestGame(new() { Width = 540, Height = 960, Dpi = 96, Settings = { [SettingKeys.AdsLoadSeconds] = 0.5f } });
        // Makes sure the banner really is late; otherwise the loop would find it at once and prove
        // nothing.
        Assert.Null(g.Host.World.Find("BannerAd"));
        GameObject? band = null;
        // The limit of 120 frames turns a banner that never loads into a failed check instead of
        // an endless loop.
        for (int i = 0; i < 120 && band == null; i++)
        {
            g.Host.Step();
            band = g.Host.World.Find("BannerAd");
        }
        Assert.NotNull(band);
        var first = band.transform.position;
        g.Host.Step(5);
        Assert.Equal(band.transform.position, first);
        Assert.True(first.y > 0, $"the band was drawn at {first}");
    }

    /// <summary>
    /// The scale is dpi / 160, rounded: 240 gives 1.5 and so 2, 400 gives 2.5 and also 2, and 79
    /// gives 0.49, which rounds to 0 and is lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(240, 2)]
    [InlineData(400, 2)]
    [InlineData(480, 3)]
    [InlineData(79, 1)]
    [InlineData(0, 1)]
    public void Density_scale_rounds_halves_to_even_and_never_falls_below_one(float dpi, int scale)
    {
        using var host = new HeadlessHost();
        host.SetScreen(720, 1280, dpi);
        Assert.Equal(scale, BannerControl.densityScale);
        Assert.Equal(300 / scale, BannerControl.pixelsToBannerSize(300));
        Assert.Equal(50 * scale, BannerControl.bannerSizeToPixels(50));
    }

    [Fact]
    public void Removed_ads_request_no_banner_and_removing_gives_the_band_back()
    {
        // The flag has to be set before the build, because the banner is requested as soon as the
        // scene runs. This world is disposed before the next one is made.
        using (var g = new TestGame(new() { BeforeBuild = () => GameData.AdRemoved = true }))
        {
            Assert.Empty(StandInAds.Banners);
            Assert.DoesNotContain("request Banner", g.Host.ConsoleLines);
        }
        using (var g = new TestGame())
        {
            var banner = StandInAds.Banners[0];
            g.Svc.Banner.RemoveAdd();
            Assert.True(banner.isDestroyed);
            Assert.False(banner.isVisible);
            Assert.Equal(1f, g.Refs.MainCamera.rect.height);
        }
    }
}
