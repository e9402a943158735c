/*
 * Plays one headless game from start to crash and reads the visible label texts of the banner, the
 * video card and the interstitial in turn. The order matters: the banner is read before any best
 * exists, then after a run sets one, and the continue button that opens the video is tapped after
 * the crash. Each step of the host gives the labels time to take over new values.
 */
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;

namespace SkerryDash.Tests.Online;

/// <summary>What a desktop player sees of the ads: house ads for the game itself, never a developer's label.</summary>
[Collection("World")]
public sealed class HouseAdTests
{
    /// <summary>
    /// Label collection also reaches hidden children, so the activeInHierarchy filter keeps only
    /// labels whose whole parent chain is active.
    /// </summary>
    static List<string> Texts(GameObject screen)
    {
        var labels = new List<UILabel>();
        screen.GetComponentsInChildren(labels);
        return labels.Where(l => l.gameObject.activeInHierarchy).Select(l => l.text).ToList();
    }

    static void AssertNoDeveloperLabel(IEnumerable<string> texts, string where)
    {
        foreach (var t in texts)
            Assert.False(t.Contains("stand-in", StringComparison.OrdinalIgnoreCase) || t.Contains("ADVERTISEMENT", StringComparison.Ordinal) || t.Contains("Interstitial", StringComparison.Ordinal),
                $"{where} shows '{t}'");
    }

    [Fact]
    public void Banner_interstitial_and_video_advertise_the_game_with_its_tag_and_the_players_best()
    {
        using var g = new TestGame(new TestGameOptions { BeforeBuild = () => PlayerPrefs.SetString(Localize.currentLanKey, "English") });
        g.Svc.Ads.holdVideos = true;
        var banner = g.Host.World.Find("BannerAd")!;
        Assert.Contains("SKERRY DASH\nhow far can you drive?", Texts(banner));
        AssertNoDeveloperLabel(Texts(banner), "the banner");

        g.RunAndCrash(120);
        int best = PlayData.MaxDistance;
        Assert.True(best > 0);
        g.Host.Step(2);
        Assert.Contains($"SKERRY DASH\nyour best: {best} m", Texts(banner));
        // A later best is written into the same line; a language change reads the line with it.
        PlayData.MaxDistance = best + 57;
        g.Host.Step(2);
        Assert.Contains($"SKERRY DASH\nyour best: {best + 57} m", Texts(banner));
        Localize.current!.SetJapanese();
        g.Host.Step(2);
        Assert.Contains($"SKERRY DASH\n自己ベスト：{best + 57} m", Texts(banner));
        Localize.current!.SetEnglish();
        g.Host.Step(2);
        // Read again because the stored best was raised by 57 above; the interstitial check below
        // needs the raised figure, so a run of 120 m would be expected there as 177 m.
        best = PlayData.MaxDistance;

        g.Host.Tap(g.S.ContinueButton);
        g.Host.Step(2);
        var video = Texts(StandInAds.Video!.gameObject);
        Assert.Contains("SKERRY DASH", video);
        Assert.Contains("Share your run: " + ShareControl.ShareText, video);
        AssertNoDeveloperLabel(video, "the video card");
        StandInAds.SkipVideo();
        g.Host.Step(2);

        GameData.playTime = 300;
        g.Svc.Interstitial.Show();
        g.Host.Step(2);
        var card = Texts(StandInAds.Interstitial!.gameObject);
        Assert.Contains("SKERRY DASH", card);
        Assert.Contains("Share your run: " + ShareControl.ShareText, card);
        Assert.Contains($"your best: {best} m", card);
        Assert.Contains("PLAY NOW", card);
        AssertNoDeveloperLabel(card, "the interstitial");
    }
}
