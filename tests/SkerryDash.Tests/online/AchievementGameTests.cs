/*
 * Runs the statistics and achievements inside the full game, where starting, crashing, restarting
 * and continuing drive the counters. Command switches set the opening values through TestGame, and
 * take effect in developer mode alone. The tests then read StatisticsData, the save and the local
 * game service to see that a new run counts once and a continued one does not.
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
    public void A_started_run_counts_a_play_and_the_five_hundredth_completes_more_play()
    {
        // Begins at 499 so that one start crosses the goal of 500.
        using var g = new TestGame(new() { Switches = { ["dev"] = "true", ["play-count"] = "499" } });
        Assert.Equal(499, StatisticsData.playCount);
        Assert.False(AchievementData.completeCheck(Achievementkey.achievement_more_play));

        g.Start();
        Assert.Equal(500, StatisticsData.playCount);
        Assert.True(AchievementData.completeCheck(Achievementkey.achievement_more_play));
        g.Host.Step(2);
        var id = Settings.GetString("gameService.android.achievements.achievement_more_play");
        Assert.Equal(1, LocalGameService.Achievement(id).steps);

        // The next run counts on and reports nothing more.
        g.Crash();
        g.Host.Tap(g.Refs.Screens.ResultRestartButton);
        g.Host.Step(2);
        g.Start();
        g.Host.Step(2);
        Assert.Equal(501, StatisticsData.playCount);
        // The count goes on to 501 but the service still has 1 step, as the completion is reported
        // a single time.
        Assert.Equal(1, LocalGameService.Achievement(id).steps);
        Assert.Equal("501", SaveData.getString("StatisticsData", "playCount"));
    }

    /// <summary>
    /// With dev off, both switches are ignored: gold and plays stay 0.
    /// </summary>
    [Theory]
    [InlineData("true", "250", 250, 499)]
    [InlineData("false", "250", 0, 0)]
    public void Developer_switches_set_the_start_gold_and_the_play_count_only_in_developer_mode(string dev, string gold, long expectedGold, int expectedPlays)
    {
        using var g = new TestGame(new() { Switches = { ["dev"] = dev, ["set-gold"] = gold, ["play-count"] = "499" } });
        Assert.Equal(expectedGold, CurrencyData.gold);
        Assert.Equal(expectedPlays, StatisticsData.playCount);
        // An equality, so it demands the warning when developer mode is off and its absence when
        // it is on.
        Assert.Equal(dev == "false", g.Host.Log.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("play-count is a developer switch")));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("lots")]
    public void A_bad_play_count_switch_is_a_warning(string value)
    {
        // A negative number and a word are both refused: the count stays 0 and the game still
        // starts.
        using var g = new TestGame(new() { Switches = { ["dev"] = "true", ["play-count"] = value } });
        Assert.Equal(0, StatisticsData.playCount);
        Assert.Contains(g.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("play-count needs a whole number"));
    }

    [Fact]
    public void Only_a_rewarded_video_watched_to_the_end_counts()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(30);
        g.Crash();
        g.Host.Tap(g.Refs.Screens.ContinueButton);
        // One second is too short for the reward, so the count stays 0 and Continue can be tapped
        // again; 5.1 seconds is long enough.
        g.Host.StepSeconds(1);
        g.Host.Tap(StandInAds.Video!.closeButton!); // closed early
        Assert.Equal(0, StatisticsData.adShowCount);
        g.Host.Tap(g.Refs.Screens.ContinueButton);
        g.Host.StepSeconds(5.1f);
        g.Host.Tap(StandInAds.Video!.closeButton!);
        Assert.Equal(1, StatisticsData.adShowCount);
        Assert.Equal(1, StatisticsData.playCount); // a continued run is not a new one
        // After the reward the run takes up to 3.2 seconds to be back in Start, and playCount is
        // checked again once it is.
        g.Host.StepSeconds(3.2f);
        Assert.Equal(GameStatus.Start, g.Refs.Car.gStat);
        Assert.Equal(1, StatisticsData.playCount);
    }
}
