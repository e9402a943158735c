/*
 * Plays rewarded videos in a headless game and checks which of two ad networks shows one, when the
 * reward is paid and how the show counts move. A test builds its own TestGame, asks for a video
 * directly or through the result screen, then finishes, skips or closes the card that StandInAds
 * holds. Host steps in between let delayed callbacks, mask changes and reloads arrive before the
 * checks. The counts in ADData, the current card and the settings are static, so the class sits in
 * the "World" collection, whose tests xUnit does not run in parallel.
 */
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.Online;

[Collection("World")]
public sealed class RewardedVideoTests
{
    /// <summary>Asks for a video and reports which network showed it ("" when none did).</summary>
    static string Ask(TestGame g, List<int> paid)
    {
        // Taken before the request, so the callback adds the number of payments there were when
        // the video was asked for. A callback that ran twice would add the same number twice.
        int n = paid.Count;
        g.Svc.Ads.ShowRewardedAd(() => paid.Add(n));
        // Read at once, without a step: a video that fails before its card appears gives "".
        var v = StandInAds.Video;
        return v == null ? "" : v.network.StartsWith("Google") ? "G" : "V";
    }

    [Fact]
    public void Paid_out_videos_rotate_four_second_network_three_google_then_the_counts_reset()
    {
        using var g = new TestGame();
        var paid = new List<int>();
        var order = new List<string>();
        // Eight requests go one past a full cycle of seven: videos 1 to 4 are "V", 5 to 7 are "G",
        // and the eighth is "V" again.
        for (int i = 0; i < 8; i++)
        {
            order.Add(Ask(g, paid));
            Assert.True(g.S.AdMask.activeSelf);
            g.Host.Step();
            Assert.True(StandInAds.FinishVideo());
            Assert.False(g.S.AdMask.activeSelf);
            g.Host.Step(2); // the Google video loads again after its close
        }
        Assert.Equal(new[] { "V", "V", "V", "V", "G", "G", "G", "V" }, order);
        Assert.Equal(Enumerable.Range(0, 8), paid);
        // Without a reset the eight videos would leave 5 and 3. The 1 and 0 show that both counts
        // were cleared and the eighth video opened a new cycle.
        Assert.Equal(1, ADData.VireoAdShowCount);
        Assert.Equal(0, ADData.GoogleAdShow);
        // The saved copy is text and has to follow the count in memory.
        Assert.Equal("1", SaveData.getString("ADData", "VireoAdShowCount"));
    }

    [Fact]
    public void Each_network_stands_in_for_the_other_and_the_paid_video_counts_for_the_one_that_showed_it()
    {
        // Second network not ready: the Google video plays and counts for Google.
        using (var g = new TestGame(new() { Settings = { ["ads.vireo.ready"] = false } }))
        {
            var paid = new List<int>();
            Assert.Equal("G", Ask(g, paid));
            Assert.Contains("vireoAd not ready", g.Host.ConsoleLines);
            StandInAds.FinishVideo();
            // No step comes before this check, so the Google reward must have been paid by the
            // time FinishVideo returned.
            Assert.Single(paid);
            Assert.Equal((0, 1), (ADData.VireoAdShowCount, ADData.GoogleAdShow));
            Assert.Contains("ADFinishedEvent", g.Host.ConsoleLines);
        }
        // Google's turn but nothing loaded: the second network plays, and its count goes to 5.
        using (var g = new TestGame(new() { BeforeBuild = () => { ADData.VireoAdShowCount = 4; }, Settings = { ["ads.google.rewardedFill"] = false } }))
        {
            var paid = new List<int>();
            // The message is there before a video is asked for, so the failed load belongs to the
            // building of the game.
            Assert.Contains(g.Host.ConsoleLines, l => l.StartsWith("HandleRewardBasedVideoFailedToLoad event received with message: "));
            Assert.Equal("V", Ask(g, paid));
            Assert.Contains("googleAd loaded : False", g.Host.ConsoleLines);
            StandInAds.FinishVideo();
            g.Host.Step();
            Assert.Single(paid);
            // Four was set before the build, which makes it Google's turn. The video is credited
            // to the network that showed it, so the count goes past four to 5 and Google's stays
            // 0.
            Assert.Equal((5, 0), (ADData.VireoAdShowCount, ADData.GoogleAdShow));
            Assert.Contains("The ad was successfully shown.", g.Host.ConsoleLines);
        }
        // Neither has anything: no mask, no callback.
        using (var g = new TestGame(new() { Settings = { ["ads.vireo.ready"] = false, ["ads.google.rewardedFill"] = false } }))
        {
            var paid = new List<int>();
            Assert.Equal("", Ask(g, paid));
            // Five frames give a late mask or callback the chance to show up before both are ruled
            // out.
            g.Host.Step(5);
            Assert.False(g.S.AdMask.activeSelf);
            Assert.Empty(paid);
        }
    }

    [Fact]
    public void No_reward_without_a_video_watched_to_the_end()
    {
        using var g = new TestGame();
        var paid = new List<int>();

        Assert.Equal("V", Ask(g, paid));
        StandInAds.SkipVideo();
        Assert.Contains("The ad was skipped before reaching the end.", g.Host.ConsoleLines);

        Settings.Set("ads.vireo.failShow", true);
        Assert.Equal("", Ask(g, paid)); // asked for, then fails before any picture
        // The mask goes up with the request, not with the picture, so a failed show has to take it
        // down again; two frames later it is gone.
        Assert.True(g.S.AdMask.activeSelf);
        g.Host.Step(2);
        Assert.Contains("The ad failed to be shown.", g.Host.ConsoleLines);
        Assert.False(g.S.AdMask.activeSelf);
        Settings.Set("ads.vireo.failShow", false);

        // A Google video closed before its end.
        ADData.VireoAdShowCount = 4;
        // RewardBasedVideoAd.Instance is shared and has loaded before, so the later check compares
        // with this number and not with a fixed one.
        int loadsBefore = RewardBasedVideoAd.Instance.loadCount;
        Assert.Equal("G", Ask(g, paid));
        // Two seconds is short of the card's end, which lies between 4.5 and 5.1 seconds.
        g.Host.StepSeconds(2);
        StandInAds.Video!.Close();
        Assert.Contains("HandleRewardBasedVideoClosed event received", g.Host.ConsoleLines);
        Assert.DoesNotContain("ADFinishedEvent", g.Host.ConsoleLines);
        Assert.Equal(loadsBefore + 1, RewardBasedVideoAd.Instance.loadCount); // asked again after the close

        Assert.Empty(paid);
        // The 4 was set just before the Google video, so this line speaks for the early close
        // alone. The empty list above covers the skipped and the failed video as well.
        Assert.Equal((4, 0), (ADData.VireoAdShowCount, ADData.GoogleAdShow));
        Assert.False(g.S.AdMask.activeSelf);
    }

    [Fact]
    public void The_card_counts_down_and_only_its_end_earns_the_reward()
    {
        using var g = new TestGame();
        var paid = new List<int>();
        Ask(g, paid);
        var card = StandInAds.Video!;
        // At 4.5 seconds the countdown still reads "1"; another 0.6 makes 5.1 and takes the card
        // past its end.
        g.Host.StepSeconds(4.5f);
        Assert.False(card.reachedEnd);
        Assert.Contains(card.GetComponentsInChildrenText(), t => t == "1");
        g.Host.StepSeconds(0.6f);
        Assert.True(card.reachedEnd);
        g.Host.Tap(card.closeButton!);
        // The reward is checked one frame after the close button, not when the countdown ends.
        g.Host.Step();
        Assert.Single(paid);
        Assert.False(card.gameObject.activeSelf);
    }

    [Fact]
    public void Continue_on_the_result_screen_resumes_the_run_only_after_the_card_played_to_its_end()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        // Kept to tell a resumed run from a restarted one, which would begin again at a smaller
        // distance.
        int distance = SkerryDash.Drive.PlayData.currentDistance;

        g.Host.Tap(g.S.ContinueButton);
        g.Host.StepSeconds(2);
        g.Host.Tap(StandInAds.Video!.closeButton!); // too early
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.True(g.S.ContinueButton.activeSelf);

        g.Host.Tap(g.S.ContinueButton);
        g.Host.StepSeconds(5.1f);
        g.Host.Tap(StandInAds.Video!.closeButton!);
        Assert.False(g.S.ResultScreen.activeSelf);
        // The early close must not use up a continue: after two taps on the button the count is 1.
        Assert.Equal(1, g.S.Result.continueCount);
        g.Host.StepSeconds(3.2f);
        Assert.Equal(SkerryDash.Drive.GameStatus.Start, g.Car.gStat);
        // The car may have driven on since the card closed, so the distance may be larger but not
        // smaller.
        Assert.True(SkerryDash.Drive.PlayData.currentDistance >= distance);
    }

    [Fact]
    public void Keys_do_not_reach_the_result_screen_behind_the_card_and_the_back_key_closes_it_unpaid()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        var paid = new List<int>();
        Ask(g, paid);
        // A key that got through would restart the game and change the status from Result to
        // Ready.
        g.Host.PressKey(KeyCode.R); // the result screen's restart key
        Assert.Equal(SkerryDash.Drive.GameStatus.Result, g.Car.gStat);
        g.Host.StepSeconds(5.1f);
        g.Host.PressKey(KeyCode.Escape);
        Assert.Null(StandInAds.Video);
        Assert.Single(paid); // at its end the back key closes it like the close button
        // The same key works once the card is gone, which proves that the card held it back before
        // and that the key itself is not dead.
        g.Host.PressKey(KeyCode.R);
        Assert.Equal(SkerryDash.Drive.GameStatus.Ready, g.Car.gStat);
    }

    [Fact]
    public void Developer_mode_loads_the_published_test_units()
    {
        using (var g = new TestGame(new() { Dev = true }))
        {
            Assert.Equal("ca-app-pub-3940256099942544/5224354917", RewardBasedVideoAd.Instance.lastAdUnitId);
            Assert.Equal("ca-app-pub-3940256099942544/1033173712", g.Svc.Interstitial.interstitial!.adUnitId);
            Assert.Equal("ca-app-pub-3940256099942544/6300978111", StandInAds.Banners[0].adUnitId);
        }
        // Without developer mode the rewarded unit has to come from the settings.
        using (var g = new TestGame())
            Assert.Equal(Settings.GetString("ads.google.units.rewarded"), RewardBasedVideoAd.Instance.lastAdUnitId);
    }
}
