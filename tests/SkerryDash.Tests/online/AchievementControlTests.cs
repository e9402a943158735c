/*
 * Checks how the achievement tracker turns progress into completions, stores them and reports them
 * to the game service. Tracked builds a SaveWorld with the tracker in it and signs in; the first
 * host step then starts the tracker, and tests passing start: false prepare the save before that
 * step. Progress enters through setValue or through the StatisticsData and CurrencyData members,
 * and the outcome is read back from AchievementData, SaveData and LocalGameService.
 */
using System.Text.Json.Nodes;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Tests.State;

namespace SkerryDash.Tests.Online;

[Collection("World")]
public class AchievementControlTests
{
    /// <summary>The save object, the game service (signed in) and the tracker, started on Android.</summary>
    static SaveWorld Tracked(string? root = null, bool start = true)
    {
        // SaveWorld is told not to start in either case, so that the tracker exists and the
        // sign-in is done before the first step; this method's own start flag decides whether that
        // step is taken here.
        var w = new SaveWorld(root, start: false);
        w.Host.Build(() => new GameObject("AchievementControl").AddComponent<AchievementControl>());
        LocalGameService.SignInNow();
        if (start) w.Host.Step();
        return w;
    }

    static AchievementControl Control => AchievementControl.current!;
    /// <summary>
    /// The service knows an achievement by the id configured for Android, looked up under the enum
    /// member's name.
    /// </summary>
    static string AndroidId(Achievementkey k) => Settings.GetString("gameService.android.achievements." + k);
    static long Steps(Achievementkey k) => LocalGameService.Achievement(AndroidId(k)).steps;

    /// <summary>
    /// Pairs the achievements with their goals in enum order; the theory below runs once per pair.
    /// </summary>
    public static readonly TheoryData<Achievementkey, int> Goals = new()
    {
        { Achievementkey.achievement_booster, 300 }, { Achievementkey.achievement_shield, 300 },
        { Achievementkey.achievement_double_gold, 300 }, { Achievementkey.achievement_magnito, 300 },
        { Achievementkey.achievement_costume_mania, 20 }, { Achievementkey.achievement_more_play, 500 },
        { Achievementkey.achievement_gold_collector, 100000 }, { Achievementkey.achievement_total_jump, 1000000000 },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void Equal_to_the_goal_completes_one_less_does_not_and_the_service_hears_once(Achievementkey key, int goal)
    {
        using var w = Tracked();
        Assert.Equal(goal, Control.getAchievementCompleteValue(key));
        var events = new List<(Achievementkey, int, int)>();
        // Records key, value and goal of each change, so the list shows both what was announced
        // and what was held back.
        AchievementControl.valueChangeEvent += (k, v, c) => events.Add((k, v, c));

        Control.setValue(key, goal - 1);
        Assert.False(AchievementData.completeCheck(key));
        Control.setValue(key, goal);
        Assert.True(AchievementData.completeCheck(key));
        Assert.Equal("True", SaveData.getString("AchievementData", "complete", key.ToString()));
        // The goal is already met, so these two larger values must raise no event: four calls give
        // two entries, for booster 299 and 300.
        Control.setValue(key, goal + 1);
        Control.setValue(key, int.MaxValue);
        // Gives the report time to reach the service; a second report would make the step count 2.
        w.Host.Step(2);

        Assert.Equal(new[] { (key, goal - 1, goal), (key, goal, goal) }, events);
        Assert.Equal(1, Steps(key));
        foreach (var other in Enum.GetValues<Achievementkey>())
            if (other != key) Assert.False(AchievementData.completeCheck(other));
    }

    [Fact]
    public void Before_the_tracker_starts_nothing_can_complete()
    {
        using var w = Tracked(start: false);
        // This second tracker never gets a step. It answers 210000000 as the costume goal, so
        // 100000, far above the started goal of 20, completes nothing.
        var early = new GameObject("Early").AddComponent<AchievementControl>();
        Assert.Equal(210000000, early.getAchievementCompleteValue(Achievementkey.achievement_costume_mania));
        early.setValue(Achievementkey.achievement_costume_mania, 100000);
        Assert.False(AchievementData.completeCheck(Achievementkey.achievement_costume_mania));
    }

    [Fact]
    public void Completions_survive_a_restart_and_are_not_reported_again()
    {
        // Two worlds opened one after the other on the same folder act as a restart; the first is
        // disposed before the second reads the save.
        using var root = new TempRoot();
        using (var w = Tracked(root.Path))
        {
            Assert.Equal(Enumerable.Repeat(false, 8), AchievementData.AchievementComplete);
            // Assigning the statistic is enough to complete the achievement; no call to setValue
            // is needed.
            StatisticsData.playCount = 500;
            Assert.True(AchievementData.completeCheck(Achievementkey.achievement_more_play));
            w.Host.Step(2);
            // Without this write the second world would have no stored completion to load.
            SaveData.SaveActucal();
        }
        using (var w = Tracked(root.Path))
        {
            // The single true stands at index 5, the place of achievement_more_play in the enum.
            Assert.Equal(new[] { false, false, false, false, false, true, false, false }, AchievementData.AchievementComplete);
            int events = 0;
            AchievementControl.valueChangeEvent += (_, _, _) => events++;
            // 501 is past the goal of 500, yet silent, because the completion was loaded from the
            // save.
            StatisticsData.playCount++;
            Assert.Equal(501, StatisticsData.playCount);
            Assert.Equal(0, events);
            // Another achievement still completes normally.
            StatisticsData.totalCostumeCount = 20;
            Assert.Equal(1, events);
            w.Host.Step(2);
            // Still 1 from the first world; 2 would mean that the restart had reported it again.
            Assert.Equal(1, Steps(Achievementkey.achievement_more_play));
            Assert.Equal(1, Steps(Achievementkey.achievement_costume_mania));
        }
    }

    [Fact]
    public void Stored_completions_read_as_booleans_do()
    {
        using var w = Tracked(start: false);
        // Covers the readings that could surprise: "1" and the number 0 count as true, " false "
        // is recognised despite its spaces, "TRUE" holds, and the unknown key is passed over.
        var complete = new JsonObject
        {
            ["achievement_booster"] = "False", ["achievement_shield"] = "abc", ["achievement_double_gold"] = "",
            ["achievement_magnito"] = "1", ["achievement_costume_mania"] = new JsonObject(), ["achievement_more_play"] = " false ",
            ["achievement_gold_collector"] = 0, ["achievement_total_jump"] = "TRUE", ["achievement_unknown"] = "True",
        };
        SaveData.data["AchievementData"] = new JsonObject { ["complete"] = complete };
        w.Host.Step();
        // A non-empty text other than "false" reads true; an object or empty text reads false.
        Assert.Equal(new[] { false, true, false, true, false, false, true, true }, AchievementData.AchievementComplete);

        // With the whole section replaced by plain text, loading yields eight times false. A later
        // completion lives in memory and leaves that text as it was.
        SaveData.data["AchievementData"] = "not an object";
        AchievementData.makeAchievementComplete();
        Assert.Equal(Enumerable.Repeat(false, 8), AchievementData.AchievementComplete);
        Control.setValue(Achievementkey.achievement_shield, 300); // nowhere to store it: complete for this run
        Assert.True(AchievementData.completeCheck(Achievementkey.achievement_shield));
        Assert.Equal("not an object", (string?)SaveData.data["AchievementData"]);

        // A key outside the enum gives false and 0 instead of throwing.
        Assert.False(AchievementData.completeCheck((Achievementkey)99));
        Assert.Equal(0, Control.currentAchievementValue((Achievementkey)99));
    }

    [Fact]
    public void Progress_comes_from_the_statistics_and_the_gold_collector_follows_the_balance()
    {
        using var w = Tracked();
        // Eight different numbers, with 7 gold in seventh place, so that any two sources swapped
        // would show in the comparison.
        StatisticsData.maxGetBooster = 1; StatisticsData.shieldCount = 2; StatisticsData.doubleGoldCount = 3;
        StatisticsData.magnaticItemCount = 4; StatisticsData.totalCostumeCount = 5; StatisticsData.playCount = 6;
        StatisticsData.totalJumHeight = 8;
        CurrencyData.addGold(7);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, Enum.GetValues<Achievementkey>().Select(Control.currentAchievementValue));

        // 7 + 99992 = 99999, one short of the goal; the next single gold reaches 100000.
        CurrencyData.addGold(99992);
        Assert.False(AchievementData.completeCheck(Achievementkey.achievement_gold_collector));
        CurrencyData.addGold(1);
        Assert.True(AchievementData.completeCheck(Achievementkey.achievement_gold_collector));
        // The balance is a long but progress is an int, so it is held within 0 and int.MaxValue at
        // both ends.
        CurrencyData.gold = long.MaxValue;
        Assert.Equal(int.MaxValue, Control.currentAchievementValue(Achievementkey.achievement_gold_collector));
        CurrencyData.gold = -5;
        Assert.Equal(0, Control.currentAchievementValue(Achievementkey.achievement_gold_collector));
    }

    [Fact]
    public void Gold_held_before_the_tracker_started_completes_the_collector_at_start()
    {
        using var w = Tracked(start: false);
        // Written straight into the save, bypassing CurrencyData, so the completion has to come
        // from the tracker's check at start.
        SaveData.setSecureLong("currency_data", "gold", 150000);
        w.Host.Step();
        Assert.True(AchievementData.completeCheck(Achievementkey.achievement_gold_collector));
        w.Host.Step(2);
        Assert.Equal(1, Steps(Achievementkey.achievement_gold_collector));
    }
}
