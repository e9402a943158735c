/*
 * Checks the counters held as text in the save document's "StatisticsData" category, together with
 * the achievement events, height checks and score reports that follow a change. Tests that listen
 * for events start from WithTracker, which adds AchievementControl to the scene. The damage tests
 * open two SaveWorlds in turn on one TempRoot, so the second shows what survived the restart.
 * Counters, document and events are static, so the class joins the "World" collection, whose test
 * classes xUnit does not run in parallel with one another.
 */
using System.Text.Json.Nodes;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class StatisticsDataTests
{
    /// <summary>A started world with the save object, the game service and the achievement tracker.</summary>
    static SaveWorld WithTracker(string? root = null)
    {
        // The first step is held back so that the tracker is built before the host steps, and not
        // one step later than the save object.
        var w = new SaveWorld(root, start: false);
        w.Host.Build(() => new GameObject("AchievementControl").AddComponent<AchievementControl>());
        w.Host.Step();
        return w;
    }

    static readonly Func<int>[] Every =
    {
        () => StatisticsData.maxHeight, () => StatisticsData.totalJumHeight, () => StatisticsData.magnaticItemCount,
        () => StatisticsData.totalCostumeCount, () => StatisticsData.shieldCount, () => StatisticsData.doubleGoldCount,
        () => StatisticsData.playCount, () => StatisticsData.adShowCount, () => StatisticsData.totalGetBooster,
        () => StatisticsData.maxGetBooster,
    };

    [Fact]
    public void Counted_setters_tell_the_tracker_before_the_document_changes()
    {
        using var w = WithTracker();
        Assert.All(Every, get => Assert.Equal(0, get()));
        var seen = new List<string>();
        // The listener reads the stored text while the event is being raised. An empty string
        // there proves that the tracker is told first and the document written afterwards; writing
        // first would give "stored '10'".
        AchievementControl.valueChangeEvent += (k, v, c) => seen.Add($"{k} {v}/{c} stored '{SaveData.getString("StatisticsData", k switch
        {
            Achievementkey.achievement_more_play => "playCount",
            Achievementkey.achievement_shield => "shieldCount",
            _ => "?",
        })}'");
        StatisticsData.playCount = 10;
        StatisticsData.shieldCount = 4;
        StatisticsData.adShowCount = 3; // not an achievement's statistic
        Assert.Equal(new[] { "achievement_more_play 10/500 stored ''", "achievement_shield 4/300 stored ''" }, seen);
        Assert.Equal("10", (string?)SaveData.data["StatisticsData"]!["playCount"]);
        Assert.Equal("3", (string?)SaveData.data["StatisticsData"]!["adShowCount"]);

        // The first listener stays subscribed and now takes its "?" branch, which does no harm
        // because its list has already been compared.
        var keys = new List<(Achievementkey, int)>();
        AchievementControl.valueChangeEvent += (k, v, _) => keys.Add((k, v));
        StatisticsData.magnaticItemCount = 1;
        StatisticsData.totalCostumeCount = 2;
        StatisticsData.doubleGoldCount = 3;
        StatisticsData.maxGetBooster = 4;
        // These three are set to 9 and are absent from the expected list: their plain setters
        // raise no event. Total jump is reported by SetTotalJump instead.
        StatisticsData.maxHeight = 9;
        StatisticsData.totalJumHeight = 9;
        StatisticsData.totalGetBooster = 9;
        Assert.Equal(new[]
        {
            (Achievementkey.achievement_magnito, 1), (Achievementkey.achievement_costume_mania, 2),
            (Achievementkey.achievement_double_gold, 3), (Achievementkey.achievement_booster, 4),
        }, keys);
    }

    [Fact]
    public void Best_height_is_stored_checked_and_reported_only_when_beaten()
    {
        using var w = WithTracker();
        LocalGameService.SignInNow();
        // The best starts at 0 and must be strictly beaten, so 0 is refused. The document is still
        // "{}", which shows that a refused height does not even create the category.
        Assert.False(StatisticsData.SetMaxHeight(0));
        Assert.Equal("{}", SaveWorld.Doc);
        Assert.True(StatisticsData.SetMaxHeight(5));
        Assert.Equal("5", (string?)SaveData.data["StatisticsData"]!["maxHeight"]);
        // A new best also leaves a check entry under "LogData", and checkMaxHeight must accept the
        // same height against it.
        Assert.NotNull(SaveData.data["LogData"]!["maxHeightCheck"]);
        Assert.True(LogData.checkMaxHeight(5));
        Assert.Contains("ReportScore : 5", w.Host.ConsoleLines);
        // Without this the line from the first report would still be in the log and the next check
        // would fail.
        w.Host.ClearLog();
        Assert.False(StatisticsData.SetMaxHeight(5));
        Assert.DoesNotContain(w.Host.ConsoleLines, l => l.StartsWith("ReportScore"));
        Assert.False(GameData.isBan);
        w.Host.Step(2);
        Assert.Equal(5, LocalGameService.Best(""));
    }

    [Fact]
    public void Boosters_add_to_the_total_and_raise_the_best_once()
    {
        using var w = WithTracker();
        var reports = new List<(Achievementkey, int)>();
        AchievementControl.valueChangeEvent += (k, v, _) => reports.Add((k, v));
        StatisticsData.addBoosterCount(3);
        StatisticsData.addBoosterCount(2);
        // The total is 3 + 2 = 5. For the best, 3 beats 0 and raises the event, while 2 does not
        // beat 3, so one report carrying 3 is expected.
        Assert.Equal(5, StatisticsData.totalGetBooster);
        Assert.Equal(3, StatisticsData.maxGetBooster);
        Assert.Equal(new[] { (Achievementkey.achievement_booster, 3) }, reports);
    }

    [Fact]
    public void Total_jump_adds_up_checks_and_reports_and_stops_at_the_largest_int()
    {
        using var w = WithTracker();
        var reports = new List<(Achievementkey, int)>();
        AchievementControl.valueChangeEvent += (k, v, _) => reports.Add((k, v));
        // SetTotalJump is an instance method, so a component is needed here although the counters
        // themselves are static.
        var stats = new GameObject("Statistics").AddComponent<StatisticsData>();
        stats.SetTotalJump(400);
        stats.SetTotalJump(350);
        Assert.Equal(750, StatisticsData.totalJumHeight);
        Assert.True(LogData.checkTotalHeight(750));
        // Events carry the running total and not the jump just added: 400 first, then 400 + 350 =
        // 750.
        Assert.Equal(new[] { (Achievementkey.achievement_total_jump, 400), (Achievementkey.achievement_total_jump, 750) }, reports);

        // Adding 100 to a total 10 below the limit would overflow by 90. The sum must stop at
        // int.MaxValue, since a wrapped total would be negative and negative counts read as 0.
        StatisticsData.totalJumHeight = int.MaxValue - 10;
        stats.SetTotalJump(100);
        Assert.Equal(int.MaxValue, StatisticsData.totalJumHeight);
        Assert.False(GameData.isBan);
        Assert.True(AchievementData.completeCheck(Achievementkey.achievement_total_jump));
    }

    [Fact]
    public void Damaged_or_negative_counts_read_as_zero_and_the_save_stays_usable()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            // Each row holds a raw stored value, its reader and the expected count. Text that is
            // no whole number, a negative, an object, and 99999999999, which exceeds the int
            // range, all read as 0. A JSON number such as 7 is accepted just like the text "8".
            var bad = new (string key, JsonNode? value, Func<int> read, int expected)[]
            {
                ("playCount", "many", () => StatisticsData.playCount, 0),
                ("shieldCount", "-5", () => StatisticsData.shieldCount, 0),
                ("maxHeight", "12.5", () => StatisticsData.maxHeight, 0),
                ("adShowCount", "True", () => StatisticsData.adShowCount, 0),
                ("doubleGoldCount", 7, () => StatisticsData.doubleGoldCount, 7),
                ("magnaticItemCount", new JsonObject { ["x"] = "1" }, () => StatisticsData.magnaticItemCount, 0),
                ("totalCostumeCount", "99999999999", () => StatisticsData.totalCostumeCount, 0),
                ("maxGetBooster", "8", () => StatisticsData.maxGetBooster, 8),
                ("totalGetBooster", "-2147483648", () => StatisticsData.totalGetBooster, 0),
            };
            var cat = new JsonObject();
            foreach (var (key, value, _, _) in bad) cat[key] = value;
            SaveData.data["StatisticsData"] = cat;
            SaveData.setInt("PlayData", "MaxDistance", 321);
            // The key is passed as the failure message, so a failing row names itself.
            foreach (var (key, _, read, expected) in bad) Assert.True(read() == expected, key);
            StatisticsData.playCount = -3; // stored as 0, not as a negative count
            Assert.Equal(0, StatisticsData.playCount);
            // Reads 0 and writes 1, the value the second world must load. It shows that a counter
            // can still be used after damaged input.
            StatisticsData.playCount++;
            SaveData.SaveActucal();
        }
        // The first world is disposed by now, so these values come from the data folder that
        // SaveActucal wrote to.
        using (var w = new SaveWorld(root.Path))
        {
            Assert.Equal(1, StatisticsData.playCount);
            Assert.Equal(321, SaveData.getInt("PlayData", "MaxDistance"));
        }
    }

    [Fact]
    public void A_category_that_is_not_an_object_keeps_its_defaults_and_the_rest_saves()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            // A string stands where the category object belongs. The setter leaves it alone
            // instead of replacing it, so after the restart "broken" is still there, playCount is
            // back to 0, and only the unrelated "PlayData" value has been kept.
            SaveData.data["StatisticsData"] = "broken";
            SaveData.setInt("PlayData", "MaxDistance", 44);
            StatisticsData.playCount = 12; // nothing to write into: the count lives in memory only
            Assert.Equal(12, StatisticsData.playCount);
            SaveData.SaveActucal();
        }
        using (var w = new SaveWorld(root.Path))
        {
            Assert.Equal(0, StatisticsData.playCount);
            Assert.Equal(44, SaveData.getInt("PlayData", "MaxDistance"));
            Assert.Equal("broken", (string?)SaveData.data["StatisticsData"]);
        }
    }
}
