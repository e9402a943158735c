/*
 * Checks play counts, developer switches and rewarded-video counts by playing the real scene. Each
 * test builds a world through the Game helper, drives it with SceneDriving and host taps, then
 * reads the static records and the local game service. Those records are shared by the whole
 * process, so each test disposes its host and the class belongs to the World collection.
 */
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.State;

namespace SkerryDash.Tests.Online;

/// <summary>The records and achievements in the real game scene.</summary>
[Collection("World")]
public class AchievementGameTests
{
    /// <summary>
    /// Zero delays let ads load and the service answer without long waits. Switches must be in the
    /// options before the build. The caller owns the returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, GameSceneRefs refs) Game(params (string name, string value)[] switches)
    {
        var host = new HeadlessHost();
        Settings.Set("ads.loadSeconds", 0);
        Settings.Set("gameService.answerSeconds", 0);
        PlayData.TutorialCheck = true;
        var options = new GameSceneOptions { RoadSeed = 7 };
        foreach (var (n, v) in switches) options.Switches[n] = v;
        var refs = host.Build(() => GameScene.Build(options));
        host.Step(3);
        return (host, refs);
    }

    [Fact]
    public void A_started_run_counts_a_play_and_the_five_hundredth_completes_more_play()
    {
        // Starting from 499, a single tap on start reaches the 500 that completes the achievement.
        var (host, refs) = Game(("dev", "true"), ("play-count", "499"));
        using var _ = host;
        Assert.Equal(499, StatisticsData.playCount);
        Assert.False(AchievementData.completeCheck(Achievementkey.achievement_more_play));

        SceneDriving.TapStart(host, refs);
        Assert.Equal(500, StatisticsData.playCount);
        Assert.True(AchievementData.completeCheck(Achievementkey.achievement_more_play));
        // The service is asked only after two more frames, since its answer need not arrive in the
        // frame of the tap.
        host.Step(2);
        var id = Settings.GetString("gameService.android.achievements.achievement_more_play");
        Assert.Equal(1, LocalGameService.Achievement(id).steps);

        // The next run counts on and reports nothing more.
        SceneDriving.CrashBackwards(host, refs.Car);
        host.Tap(refs.Screens.ResultRestartButton);
        host.Step(2);
        SceneDriving.TapStart(host, refs);
        host.Step(2);
        Assert.Equal(501, StatisticsData.playCount);
        Assert.Equal(1, LocalGameService.Achievement(id).steps);
        Assert.Equal("501", SaveData.getString("StatisticsData", "playCount"));
    }

    [Theory]
    [InlineData("true", "250", 250, 499)]
    [InlineData("false", "250", 0, 0)]
    public void Developer_switches_set_the_start_gold_and_the_play_count_only_in_developer_mode(string dev, string gold, long expectedGold, int expectedPlays)
    {
        var (host, _) = Game(("dev", dev), ("set-gold", gold), ("play-count", "499"));
        using var h = host;
        Assert.Equal(expectedGold, CurrencyData.gold);
        Assert.Equal(expectedPlays, StatisticsData.playCount);
        // The comparison works both ways: the warning must appear when developer mode is off and
        // must be absent when it is on.
        Assert.Equal(dev == "false", host.Log.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("play-count is a developer switch")));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("lots")]
    public void A_bad_play_count_switch_is_a_warning(string value)
    {
        var (host, _) = Game(("dev", "true"), ("play-count", value));
        using var h = host;
        Assert.Equal(0, StatisticsData.playCount);
        Assert.Contains(host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("play-count needs a whole number"));
    }

    [Fact]
    public void Only_a_rewarded_video_watched_to_the_end_counts()
    {
        var (host, refs) = Game();
        using var _ = host;
        SceneDriving.TapStart(host, refs);
        host.Step(30);
        SceneDriving.CrashBackwards(host, refs.Car);
        host.Tap(refs.Screens.ContinueButton);
        host.StepSeconds(1);
        // The close button is used after 1 s here and after 5.1 s below; only the second viewing
        // raises the count from 0 to 1.
        host.Tap(StandInAds.Video!.closeButton!); // closed early
        Assert.Equal(0, StatisticsData.adShowCount);
        host.Tap(refs.Screens.ContinueButton);
        host.StepSeconds(5.1f);
        host.Tap(StandInAds.Video!.closeButton!);
        Assert.Equal(1, StatisticsData.adShowCount);
        Assert.Equal(1, StatisticsData.playCount); // a continued run is not a new one
        // Long enough for the three-second countdown that precedes a continued run.
        host.StepSeconds(3.2f);
        Assert.Equal(GameStatus.Start, refs.Car.gStat);
        Assert.Equal(1, StatisticsData.playCount);
    }
}
