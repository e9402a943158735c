/*
 * Checks the weighted picks, the percentage roll and the random key of ChanceCalculate by swapping
 * its static Draw for one that returns a chosen number. Rig installs the swap and notes the
 * requested bounds in _draws, so a test can check the range as well as the pick. The statics are
 * reset before and after a test, because a rigged Draw would otherwise stay in force for the next
 * one. Table and Pick build JSON records for the level and kind tests and read the chosen name
 * back.
 */
using System.Collections;
using System.Text.Json.Nodes;
using SkerryDash.Services;

namespace SkerryDash.Tests.Services;

// The draw is a static seam that a new world resets, so these run with the world tests.
[Collection("World")]
public sealed class ChanceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this list starts empty; the Single()
    /// checks rely on that.
    /// </summary>
    readonly List<(int a, int b)> _draws = new();

    public ChanceTests() => ChanceCalculate.ResetStatics();
    public void Dispose() => ChanceCalculate.ResetStatics();

    void Rig(int value) => ChanceCalculate.Draw = (a, b) => { _draws.Add((a, b)); return value; };

    /// <summary>
    /// The picks fit a walk that starts at the weight total, subtracts one weight after another and
    /// stops once the draw is no smaller than what is left. Weights 1 and 3 start at 4: the first
    /// leaves 3, so draw 3 picks it, while 1 and 2 go on to the second.
    /// </summary>
    [Theory]
    // weights, draw, expected pick
    [InlineData(new[] { 3, 1 }, 1, "first")]
    [InlineData(new[] { 3, 1 }, 2, "first")]
    [InlineData(new[] { 3, 1 }, 3, "first")]
    [InlineData(new[] { 1, 3 }, 3, "first")]
    [InlineData(new[] { 1, 3 }, 2, "second")]
    [InlineData(new[] { 1, 3 }, 1, "second")]
    [InlineData(new[] { 0, 2 }, 1, "second")]
    [InlineData(new[] { 2, 0 }, 1, "first")]
    public void Weighted_walk_over_array_and_list(int[] weights, int r, string expected)
    {
        var names = new[] { "first", "second" };
        var items = weights.Select((w, i) => new ChanceItem(w, names[i])).ToArray();
        Rig(r);
        Assert.Equal(expected, ChanceCalculate.Chance(items));
        Assert.Equal(expected, ChanceCalculate.Chance(items.ToList()));
        // The upper bound is exclusive: a total of 4 asks for (1, 4) and can give 1, 2 or 3.
        Assert.All(_draws, d => Assert.Equal((1, weights.Sum()), d));
    }

    [Fact]
    public void Weighted_walk_over_a_table_skips_a_zero_weight_whatever_the_order()
    {
        // A Hashtable promises no order, so the entry of weight 0 may be met first or last and
        // must not matter.
        var table = new Hashtable { ["never"] = 0, ["always"] = 2 };
        Rig(1);
        Assert.Equal("always", ChanceCalculate.Chance(table));
        Assert.Equal((1, 2), _draws.Single());
    }

    [Fact]
    public void Empty_collections_give_the_empty_text()
    {
        Assert.Equal("", ChanceCalculate.Chance(Array.Empty<ChanceItem>()));
        Assert.Equal("", ChanceCalculate.Chance(new List<ChanceItem>()));
        Assert.Equal("", ChanceCalculate.Chance(new Hashtable()));
    }

    [Fact]
    public void Real_draws_never_pick_the_last_item_of_weights_3_and_1()
    {
        // After the first item only 1 is left of the total of 4, so even the lowest draw, 1, stops
        // there.
        var items = new[] { new ChanceItem(3, "a"), new ChanceItem(1, "b") };
        for (int i = 0; i < 500; i++) Assert.Equal("a", ChanceCalculate.Chance(items));
    }

    /// <summary>
    /// A roll succeeds when the draw is below a thousand times the percentage. 50 gives 50000, so
    /// 49999 passes and 50000 does not.
    /// </summary>
    [Theory]
    [InlineData(100f, 100000, false)]
    [InlineData(100f, 99999, true)]
    [InlineData(50f, 49999, true)]
    [InlineData(50f, 50000, false)]
    [InlineData(0f, 0, false)]
    [InlineData(-5f, 0, false)]
    [InlineData(100.001f, 100000, true)]
    [InlineData(0.001f, 0, true)]
    public void Percentage_roll_bounds(float percent, int draw, bool expected)
    {
        Rig(draw);
        Assert.Equal(expected, ChanceCalculate.Chance(percent));
        Assert.Equal((0, 100001), _draws.Single());
    }

    /// <summary>
    /// The rate is stored as text and the level as a number. A null kind leaves the key out, while
    /// an empty one is stored, so both ways of having no kind can be tested.
    /// </summary>
    static JsonArray Table(params (string name, int rate, int lv, string? kind)[] rows)
    {
        var a = new JsonArray();
        foreach (var (name, rate, lv, kind) in rows)
        {
            var o = new JsonObject { ["name"] = name, ["rate"] = rate.ToString(), ["lv"] = lv };
            if (kind != null) o["kind"] = kind;
            a.Add(o);
        }
        return a;
    }

    static string? Pick(JsonNode? n) => n?["name"]?.GetValue<string>();

    [Fact]
    public void Record_pick_honours_the_level()
    {
        // "high" needs level 5 and is skipped at level 2: the draw runs over a (2) and b (3).
        var table = Table(("a", 2, 1, null), ("high", 4, 5, null), ("b", 3, 0, null));
        // The total passed in is 5, the rates of a and b only. Taking off a's 2 leaves 3, so draws
        // 3 and 4 pick a, and 1 and 2 fall to b.
        var picks = new List<string?>();
        for (int r = 1; r <= 4; r++)
        {
            Rig(r);
            picks.Add(Pick(ChanceCalculate.ChanceData(table, "rate", 5, "lv", 2)));
        }
        Assert.Equal(new[] { "b", "b", "a", "a" }, picks);
        Rig(1);
        Assert.Null(ChanceCalculate.ChanceData(new JsonArray(), "rate", 5, "lv", 2));
        Assert.Null(ChanceCalculate.ChanceData(Table(("x", 3, 9, null)), "rate", 3, "lv", 2));
    }

    [Fact]
    public void Held_back_record_gives_its_share_to_the_next_one()
    {
        // a (2, no kind), h (3, another kind), b (5, the wanted kind); the draw runs from 1 to 9.
        var table = Table(("a", 2, 0, ""), ("h", 3, 0, "gem"), ("b", 5, 0, "coin"));
        // From 10, a leaves 8 and takes draws 8 and 9. h would leave 5 and own draws 5 to 7; these
        // pass to b on top of its own 1 to 4.
        var byDraw = new Dictionary<int, string?>();
        for (int r = 1; r <= 9; r++)
        {
            Rig(r);
            byDraw[r] = Pick(ChanceCalculate.ChanceDataWithSpecific(table, "rate", 10, "lv", 0, "kind", "coin"));
        }
        Assert.Equal(new[] { 8, 9 }, byDraw.Where(p => p.Value == "a").Select(p => p.Key));
        Assert.Equal(Enumerable.Range(1, 7), byDraw.Where(p => p.Value == "b").Select(p => p.Key));
        Assert.DoesNotContain("h", byDraw.Values);

        // A trailing held-back record keeps its share: those draws pick nothing.
        var trailing = Table(("a", 2, 0, null), ("h", 3, 0, "gem"));
        Rig(1);
        Assert.Null(ChanceCalculate.ChanceDataWithSpecific(trailing, "rate", 5, "lv", 0, "kind", "coin"));
        Rig(3);
        Assert.Equal("a", Pick(ChanceCalculate.ChanceDataWithSpecific(trailing, "rate", 5, "lv", 0, "kind", "coin")));
    }

    [Fact]
    public void Random_key_is_key_seconds_and_eight_letters_or_digits()
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var key = ChanceCalculate.generateRandomKey("0123456789abcdef");
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // 16 characters of key, 10 digits of Unix seconds and 8 random characters make 34.
        Assert.Equal(34, key.Length);
        Assert.StartsWith("0123456789abcdef", key);
        Assert.InRange(long.Parse(key.Substring(16, 10)), before, after);
        Assert.All(key[^8..], c => Assert.Contains(c, alphabet));

        // The draw indexes the alphabet: 0 is 'a', 35 is '9'.
        int n = 0;
        ChanceCalculate.Draw = (a, b) => { Assert.Equal((0, 36), (a, b)); return n++ % 2 == 0 ? 0 : 35; };
        Assert.EndsWith("a9a9a9a9", ChanceCalculate.generateRandomKey("k"));
    }
}
