/*
 * Checks the gold balance that CurrencyData keeps in the save document: how it changes, when its
 * events fire, where it stops and what it reads after tampering. The balance is stored twice, as
 * plain text under its category and as a shadow under "SecureData", so the tests look at the raw
 * nodes as well as at the value read back. The classes under test are static, so the tests sit in
 * the "World" collection, whose members xUnit does not run in parallel with one another. Reload
 * tests dispose one SaveWorld and open the next on the same TempRoot.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class CurrencyDataTests
{
    /// <summary>
    /// Returns the raw stored text, so a test can tell what the document holds from what
    /// CurrencyData reports. A missing category gives null.
    /// </summary>
    static string? Entry(string category, string key) => (string?)SaveData.data[category]?[key];
    static string? Shadow(string category, string key) => (string?)SaveData.data["SecureData"]?[category]?[key];

    [Fact]
    public void Adding_and_taking_gold_raise_their_events_after_the_balance_is_stored()
    {
        using var w = new SaveWorld();
        Assert.Equal(0, CurrencyData.gold);
        Assert.True(CurrencyData.checkGold(0));
        Assert.False(CurrencyData.checkGold(1));

        var seen = new List<string>();
        // The handler reads the document and the getter while the event is running. The expected
        // strings therefore prove that both already hold the new balance at that moment.
        CurrencyData.GoldValueChangeEvent += g => seen.Add($"value {g} stored {Entry("currency_data", "gold")} read {CurrencyData.gold}");
        CurrencyData.GoldAddEvent += a => seen.Add($"add {a}");
        CurrencyData.addGold(100);
        CurrencyData.reduceGold(30);
        // addGold raises the value event and then the add event; reduceGold raises the value event
        // alone, which makes three entries.
        Assert.Equal(new[] { "value 100 stored 100 read 100", "add 100", "value 70 stored 70 read 70" }, seen);

        CurrencyData.reduceGold(200); // no lower bound
        Assert.Equal(-130, CurrencyData.gold);
        Assert.Equal("-130", Entry("currency_data", "gold"));
        Assert.NotNull(Shadow("currency_data", "gold"));
        // The secure read compares the text with its shadow. The hack count of 0 on the next line
        // shows that a negative balance also forms a matching pair.
        Assert.Equal(-130, SaveData.getSecureLong("currency_data", "gold"));
        Assert.Equal(0, SaveData.MemoryHackCount);

        seen.Clear();
        CurrencyData.gold = 5; // the plain setter raises nothing
        Assert.Empty(seen);
        Assert.True(CurrencyData.checkGold(5));
        Assert.False(CurrencyData.checkGold(6));
    }

    [Theory]
    [InlineData(false, 120)]
    [InlineData(true, 5000)]
    public void Gold_for_test_only_in_developer_mode(bool dev, long expected)
    {
        // The first step is left to the test, so the developer flag is on the GameControl before
        // anything runs.
        using var w = new SaveWorld(start: false);
        w.Host.Build(() => new GameObject("Root").AddComponent<GameControl>().isDevMode = dev);
        w.Host.Step();
        CurrencyData.addGold(120);
        int events = 0;
        CurrencyData.GoldValueChangeEvent += _ => events++;
        // In developer mode the balance is replaced, not increased: 5000, not 5120. Otherwise the
        // 120 stays.
        CurrencyData.SetGoldForTest(5000);
        Assert.Equal(expected, CurrencyData.gold);
        Assert.Equal(expected.ToString(), Entry("currency_data", "gold"));
        Assert.Equal(0, events);
    }

    [Fact]
    public void A_balance_near_the_64_bit_limit_stops_there_and_reloads()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            // Five below the limit, so adding 100 would overflow by 95. The balance must stop at
            // the limit, and the event must carry the capped value.
            CurrencyData.gold = long.MaxValue - 5;
            long seen = 0;
            CurrencyData.GoldValueChangeEvent += g => seen = g;
            CurrencyData.addGold(100);
            Assert.Equal(long.MaxValue, CurrencyData.gold);
            Assert.Equal(long.MaxValue, seen);
            CurrencyData.addGold(long.MaxValue);
            Assert.Equal(long.MaxValue, CurrencyData.gold);
            SaveData.SaveActucal();
        }
        using (var w = new SaveWorld(root.Path))
        {
            Assert.Equal(long.MaxValue, CurrencyData.gold);
            Assert.Equal(0, SaveData.MemoryHackCount);
            // The same rule at the lower end: five above the minimum, less 100, stops at the
            // minimum and does not wrap to a positive balance.
            CurrencyData.gold = long.MinValue + 5;
            CurrencyData.reduceGold(100);
            Assert.Equal(long.MinValue, CurrencyData.gold);
        }
    }

    [Fact]
    public void A_balance_edited_in_the_save_file_reads_as_tampering()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            CurrencyData.addGold(500);
            SaveData.SaveActucal();
        }
        // Someone decrypts the file, writes a bigger balance and encrypts it again; the mirror is left alone.
        var doc = SaveWorld.Decrypt(File.ReadAllText(Path.Combine(root.Path, "saveFile.txt")));
        // Guards the edit below: if the text form changed, Replace would find nothing and the test
        // would go on with an unedited save.
        Assert.Contains("\"gold\":\"500\"", doc);
        // The plain value changes while the shadow still belongs to 500, so the two disagree after
        // loading.
        File.WriteAllText(Path.Combine(root.Path, "saveFile.txt"), SaveWorld.Encrypt(doc.Replace("\"gold\":\"500\"", "\"gold\":\"999999\"")));

        using (var w = new SaveWorld(root.Path))
        {
            int raised = 0;
            SaveData.HackingDetactedEvent += () => raised++;
            Assert.Equal(0, CurrencyData.gold);
            // The first read detected the mismatch and stored 0; this one finds a matching pair,
            // so the event and the count stay at 1.
            Assert.Equal(0, CurrencyData.gold);
            Assert.Equal(1, raised);
            Assert.Equal(1, SaveData.MemoryHackCount);
            Assert.Equal("0", Entry("currency_data", "gold"));
            CurrencyData.addGold(10); // the next write stores a fresh pair
            Assert.Equal(10, SaveData.getSecureLong("currency_data", "gold"));
            Assert.Equal(1, raised);
        }
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("99999999999999999999")]
    [InlineData("12.5")]
    public void A_balance_that_is_not_a_64_bit_number_reads_as_tampering(string stored)
    {
        using var w = new SaveWorld();
        CurrencyData.gold = 700;
        // Writing the node directly bypasses the setter and leaves the shadow made for 700. The
        // cases cover a word, a number of 20 digits, which is beyond 64 bits, and a fraction.
        SaveData.data["currency_data"]!["gold"] = stored;
        // Resets the static state, so that the 700 set above cannot answer in place of the edited
        // node.
        CurrencyData.ResetStatics();
        Assert.Equal(0, CurrencyData.gold);
        Assert.Equal(1, SaveData.MemoryHackCount);
        CurrencyData.addGold(1);
        Assert.Equal(1, CurrencyData.gold);
    }

    [Theory]
    [InlineData(true, true, 250)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void The_game_root_adds_its_start_gold_in_developer_mode(bool dev, bool setGold, long expected)
    {
        // The start gold needs both flags: 250 arrives when developer mode and SetGold are on, and
        // either one off leaves 0.
        using var w = new SaveWorld(start: false);
        w.Host.Build(() =>
        {
            var root = new GameObject("Root").AddComponent<GameControl>();
            root.isDevMode = dev; root.SetGold = setGold; root.SetGoldAmount = 250;
        });
        w.Host.Step();
        Assert.Equal(expected, CurrencyData.gold);
        Assert.DoesNotContain(w.Host.Log, l => l.Level >= LogLevel.Warning);
    }
}
