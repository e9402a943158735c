/*
 * Checks the audit that LogData keeps beside the wallet: running totals of gold added and gold
 * used, and check values for heights. reduceGold raises the used total and then compares the added
 * total with a limit derived from it; falling below that limit bans the player through GameData.
 * The height checks store a float made from an int and later test whether a given int matches it.
 */
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class LogDataTests
{
    // The tolerance is 0.95: the limit is the used total × 0.95, truncated.
    [Theory]
    [InlineData(95, new[] { 100, 1, 1 }, new[] { false, false, true })]   // limits 95, 95, 96
    [InlineData(0, new[] { 1, 1 }, new[] { false, true })]               // limits 0, 1
    [InlineData(1000, new[] { 1053 }, new[] { false })]                  // 1000.35 → 1000: equal is no ban
    [InlineData(1000, new[] { 1054 }, new[] { true })]                   // 1001.3 → 1001
    public void Gold_audit_bans_once_the_added_total_falls_below_the_limit(int added, int[] uses, bool[] bannedAfter)
    {
        using var w = new SaveWorld();
        LogData.addGold(added);
        // In the first row the used total runs 100, 101, 102. At 102 the limit is 102 × 0.95 =
        // 96.9, cut to 96, and the added 95 falls below it for the first time.
        for (int i = 0; i < uses.Length; i++)
        {
            LogData.reduceGold(uses[i]);
            Assert.Equal(bannedAfter[i], GameData.isBan);
        }
        Assert.Equal(bannedAfter[^1] ? "goldHack" : "", GameData.banReason);
        Assert.Equal(uses.Sum().ToString(), (string?)SaveData.data["LogData"]!["useGoldCheck"]);
        Assert.Equal(added.ToString(), (string?)SaveData.data["LogData"]!["addedGoldCheck"]);
        Assert.Equal(0, CurrencyData.gold); // the audit does not touch the wallet
    }

    [Fact]
    public void Audit_totals_do_not_wrap_round()
    {
        using var w = new SaveWorld();
        // Both totals start one below the 64-bit limit, so an unchecked addition would turn them
        // negative, and a negative added total would look like cheating.
        LogData.useGoldCheck = long.MaxValue - 1;
        LogData.addGoldCheck = long.MaxValue - 1;
        LogData.addGold(int.MaxValue);
        LogData.reduceGold(int.MaxValue);
        Assert.Equal(long.MaxValue, LogData.addGoldCheck);
        Assert.Equal(long.MaxValue, LogData.useGoldCheck);
        Assert.False(GameData.isBan); // the limit stops at the largest int
    }

    [Fact]
    public void Height_check_values_match_only_the_int_they_were_made_for()
    {
        using var w = new SaveWorld();
        // Covers both ends of the int range, zero and negative numbers, because a value must match
        // its own check even where a float cannot hold the int exactly.
        foreach (var v in new[] { int.MinValue, -1, 0, 1, 5, 12345, 1 << 20, int.MaxValue })
        {
            LogData.SetMaxHeightCheck(v);
            Assert.True(LogData.checkMaxHeight(v));
            LogData.setTotalHeight(v);
            Assert.True(LogData.checkTotalHeight(v));
            Assert.True(LogData.checkMem(v, LogData.getMemCheckValue(v)));
        }
        // Below 2^24 every int has a float of its own, so a neighbour never passes.
        foreach (var v in new[] { -1, 0, 5, 12345, 1 << 20 })
        {
            LogData.SetMaxHeightCheck(v);
            Assert.False(LogData.checkMaxHeight(v + 1));
            Assert.False(LogData.checkMaxHeight(v - 1));
            LogData.setTotalHeight(v);
            Assert.False(LogData.checkTotalHeight(v + 1));
        }
        Assert.NotEqual(5f, LogData.getMemCheckValue(5)); // not the plain number
        LogData.SetMaxHeightCheck(77);
        // Compared to three decimals, because the document holds the float as text.
        Assert.Equal(SaveData.getFloat("LogData", "maxHeightCheck"), LogData.maxHeightCheck, 3);
    }

    [Fact]
    public void Damaged_audit_entries_read_as_defaults()
    {
        using var w = new SaveWorld();
        // Three kinds of damage: a word, a number that parses but is negative, and a boolean text
        // where a float belongs. Each must read as zero.
        SaveData.setString("LogData", "addedGoldCheck", "lots");
        SaveData.setString("LogData", "useGoldCheck", "-400");
        SaveData.setString("LogData", "maxHeightCheck", "True");
        Assert.Equal(0, LogData.addGoldCheck);
        Assert.Equal(0, LogData.useGoldCheck);
        Assert.Equal(0f, LogData.maxHeightCheck);
        // From zero the used total becomes 1, and the limit 0.95 is cut to 0. The added total of 0
        // is not below that, so damage alone does not ban.
        LogData.reduceGold(1);
        Assert.False(GameData.isBan);
    }
}
