/*
 * Plays the real game scene and checks which records of plays, gold, achievements and ads change,
 * and which must stay as they are. Developer switches passed in TestGameOptions are in place
 * before the scene is built, so their effect can be read as soon as the constructor returns. After
 * that a test writes a static record or taps a button, then steps frames so that the game can
 * react before the result is read.
 */
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.Online;

/// <summary>The records and achievements in the real game scene.</summary>
[Collection("World")]
public class AchievementGameTests
{
    [Fact]
    public void Runs_leave_the_play_count_as_stored_and_reaching_500_completes_more_play_once()
    {
        using var g = new TestGame(new() { Switches = { ["dev"] = "true", ["play-count"] = "499" } });
        Assert.Equal(499, StatisticsData.playCount);

        // The game itself writes no statistics: a run leaves the count as stored.
        g.Start();
        g.Host.Step(2);
        g.Crash();
        g.Host.Tap(g.Refs.Screens.ResultRestartButton);
        g.Host.StepSeconds(1);
        Assert.Equal(499, StatisticsData.playCount);
        Assert.False(AchievementData.completeCheck(Achievementkey.achievement_more_play));

        // A game that counts plays reaches 500 through the record: complete, and reported once.
        StatisticsData.playCount = 500;
        Assert.True(AchievementData.completeCheck(Achievementkey.achievement_more_play));
        // Completing the achievement and reporting it are separate: these frames give the report
        // time to reach the game service.
        g.Host.Step(2);
        // The Android key fits because TestGameOptions defaults to that platform.
        var id = Settings.GetString("gameService.android.achievements.achievement_more_play");
        Assert.Equal(1, LocalGameService.Achievement(id).steps);
        StatisticsData.playCount = 501;
        g.Start();
        g.Host.Step(2);
        Assert.Equal(501, StatisticsData.playCount);
        Assert.Equal("501", SaveData.getString("StatisticsData", "playCount"));
        Assert.Equal(1, LocalGameService.Achievement(id).steps);
    }

    [Theory]
    [InlineData("true", "250", 250, 499)]
    [InlineData("false", "250", 0, 0)]
    public void Developer_switches_set_the_start_gold_and_the_play_count_only_in_developer_mode(string dev, string gold, long expectedGold, int expectedPlays)
    {
        using var g = new TestGame(new() { Switches = { ["dev"] = dev, ["set-gold"] = gold, ["play-count"] = "499" } });
        Assert.Equal(expectedGold, CurrencyData.gold);
        Assert.Equal(expectedPlays, StatisticsData.playCount);
        // Compares two booleans, so it checks both ways: the warning must appear with "false" and
        // must be absent with "true".
        Assert.Equal(dev == "false", g.Host.Log.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("play-count is a developer switch")));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("lots")]
    public void A_bad_play_count_switch_is_a_warning(string value)
    {
        // "-1" is a number and "lots" is not, yet both are refused alike and leave the count at 0.
        using var g = new TestGame(new() { Switches = { ["dev"] = "true", ["play-count"] = value } });
        Assert.Equal(0, StatisticsData.playCount);
        Assert.Contains(g.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("play-count needs a whole number"));
    }

    [Fact]
    public void A_rewarded_video_counts_for_the_ads_record_only_when_watched_to_the_end()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(30);
        g.Crash();
        // The two counters are added up so that the test holds whichever of them the video raises.
        int shown = ADData.VireoAdShowCount + ADData.GoogleAdShow;
        g.Host.Tap(g.Refs.Screens.ContinueButton);
        g.Host.StepSeconds(1);
        g.Host.Tap(StandInAds.Video!.closeButton!); // closed early
        Assert.Equal(shown, ADData.VireoAdShowCount + ADData.GoogleAdShow);
        g.Host.Tap(g.Refs.Screens.ContinueButton);
        // The first video was closed after one second and did not count; after 5.1 seconds the
        // same close button ends it as watched.
        g.Host.StepSeconds(5.1f);
        g.Host.Tap(StandInAds.Video!.closeButton!);
        Assert.Equal(shown + 1, ADData.VireoAdShowCount + ADData.GoogleAdShow);
        g.Host.StepSeconds(3.2f);
        Assert.Equal(GameStatus.Start, g.Refs.Car.gStat);
        // the statistics are the framework's for games that count them: nothing here writes them
        Assert.Equal(0, StatisticsData.adShowCount);
        Assert.Equal(0, StatisticsData.playCount);
    }
}
