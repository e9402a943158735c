/*
 * Tests when a restart shows an interstitial ad, when a review request takes its place, and how
 * loading behaves. The decision rests on GameData.playTime, the time of the last ad in
 * ADData.InterstitialShowTime and the number of restarts in playCount. RestartAt plays one such
 * decision at a chosen time and closes the card again, so that calls in a row act as successive
 * restarts of one session.
 */
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.Online;

[Collection("World")]
public sealed class InterstitialTests
{
    /// <summary>One restart at a play time: whether an interstitial card came up (closed again at once).</summary>
    static bool RestartAt(TestGame g, long playTime)
    {
        GameData.playTime = playTime;
        g.Svc.Interstitial.Show();
        // Read before closing, since the card's reference is null again afterwards.
        bool shown = StandInAds.Interstitial != null;
        if (shown) StandInAds.CloseInterstitial();
        g.Host.Step(2); // loads again after a close
        return shown;
    }

    [Fact]
    public void Gaps_are_250_seconds_for_the_first_two_restarts_and_180_from_the_third()
    {
        using var g = new TestGame();
        Assert.False(RestartAt(g, 250));   // 1st: not more than 0 + 250
        Assert.True(RestartAt(g, 251));    // 2nd: opens at 251
        Assert.Equal(251, ADData.InterstitialShowTime);
        Assert.False(RestartAt(g, 431));   // 3rd: 251 + 180 is not passed
        Assert.True(RestartAt(g, 432));    // 4th
        // The fifth is refused because 600 is below 432 + 180 = 612; 613 passes.
        Assert.False(RestartAt(g, 600));
        Assert.True(RestartAt(g, 613));
        Assert.Equal(613, ADData.InterstitialShowTime);
        // Refused restarts count too: six calls, three ads.
        Assert.Equal(6, g.Svc.Interstitial.playCount);
        Assert.Contains("playCount : 5", g.Host.ConsoleLines);
        Assert.Contains("HandleAdOpened event received", g.Host.ConsoleLines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_third_restart_after_half_an_hour_asks_for_a_review_once_instead(bool adsRemoved)
    {
        // Run with ads on and off, because the review request does not depend on ads being shown.
        using var g = new TestGame(new() { BeforeBuild = () => GameData.AdRemoved = adsRemoved });
        Assert.Equal(adsRemoved ? 0 : 1, StandInAds.Banners.Count);
        Assert.Equal(!adsRemoved, RestartAt(g, 1801)); // 1st: an ad unless removed
        Assert.False(RestartAt(g, 1801));              // 2nd: within the gap
        Assert.False(g.Svc.PopUpObject.activeSelf);
        // It needs both the third restart and more than 1800 seconds; 1801 is just enough.
        Assert.False(RestartAt(g, 1801)); // the third: the review in place of the ad
        Assert.True(g.Svc.PopUpObject.activeSelf);
        Assert.Equal("Plese review this game", g.Svc.PopUpMini.contextLabel.text);
        Assert.True(ADData.reviewRequest);

        g.Host.Tap(g.Svc.MiniNoButton);
        g.Host.StepSeconds(0.4f);
        Assert.False(g.Svc.PopUpObject.activeSelf);
        // 2200 is past 1801 + 180 = 1981, so with ads on a card appears, while reviewRequest keeps
        // the question from returning.
        Assert.Equal(!adsRemoved, RestartAt(g, 2200)); // no second review; the ad only with ads on
        Assert.False(g.Svc.PopUpObject.activeSelf);
    }

    [Fact]
    public void Half_an_hour_exactly_is_not_enough_for_the_review()
    {
        using var g = new TestGame();
        // Three restarts meet the count, which leaves the time as the reason for no request.
        for (int i = 0; i < 3; i++) RestartAt(g, 1800);
        Assert.False(g.Svc.PopUpObject.activeSelf);
        Assert.False(ADData.reviewRequest);
    }

    [Fact]
    public void Developer_switch_stops_the_decision_before_it_counts()
    {
        using var g = new TestGame();
        var root = GameControl.current!;
        root.isDevMode = true; root.AdDontShow = true;
        Assert.False(RestartAt(g, 5000));
        // 5000 seconds would pass any gap; a count of 0 shows that the switch acts before the
        // restart is counted.
        Assert.Equal(0, g.Svc.Interstitial.playCount);
    }

    [Fact]
    public void A_restart_from_the_result_screen_shows_the_card_after_enough_play_time()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        GameData.playTime = 300;
        g.Host.Tap(g.S.ResultRestartButton);
        var card = StandInAds.Interstitial;
        Assert.NotNull(card);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        g.Host.Tap(card!.closeButton!);
        Assert.Null(StandInAds.Interstitial);
        Assert.Contains("HandleAdClosed event received", g.Host.ConsoleLines);
        // Closing starts a new load, and two steps later the next ad is ready.
        g.Host.Step(2);
        Assert.True(g.Svc.Interstitial.interstitial!.IsLoaded());
    }

    [Fact]
    public void A_failed_load_is_logged_twice_and_not_retried()
    {
        using var g = new TestGame(new() { Settings = { ["ads.google.interstitialFill"] = false } });
        g.Host.Step(5);
        // Two messages come from a single load, as the loadCount of 1 confirms.
        Assert.Equal(2, g.Host.ConsoleLines.Count(l => l == "HandleFailedToReceiveAd event received with message: No fill"));
        Assert.Equal(1, g.Svc.Interstitial.interstitial!.loadCount);
        // Enough time has passed, but with no ad loaded there is no card.
        Assert.False(RestartAt(g, 5000));
    }
}
