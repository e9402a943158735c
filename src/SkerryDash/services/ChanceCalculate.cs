using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Services;

/// <summary>One entry of a weighted list: its weight and the name returned when it is picked.</summary>
public sealed class ChanceItem
{
    public int chance;
    public string itemName;

    public ChanceItem(int _chance, string _itemName)
    {
        chance = _chance;
        itemName = _itemName;
    }
}

/// <summary>
/// Random choices: weighted picks from lists and data tables, a percentage roll and a random key.
/// Every draw goes through <see cref="Draw"/>.
/// </summary>
[StaticState]
public static class ChanceCalculate
{
    const string KeyAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>
    /// The uniform draw: an integer from a (inclusive) to b (exclusive). When b is not above a it gives a,
    /// so a total weight below 2 still picks within the collection. Tests put a fixed sequence here.
    /// </summary>
    public static Func<int, int, int> Draw = DefaultDraw;

    static OrbStringBuilder _sb = new();

    public static void ResetStatics()
    {
        Draw = DefaultDraw;
        _sb = new OrbStringBuilder();
    }

    static int DefaultDraw(int a, int b) => b <= a ? a : Random.Shared.Next(a, b);

    /// <summary>Weighted pick over an array; the empty text for an empty array.</summary>
    public static string Chance(ChanceItem[] data) => Walk(data);

    /// <summary>Weighted pick over a list; the empty text for an empty list.</summary>
    public static string Chance(List<ChanceItem> data) => Walk(data);

    static string Walk(IReadOnlyList<ChanceItem> data)
    {
        int total = 0;
        for (int i = 0; i < data.Count; i++) total += data[i].chance;
        int r = Draw(1, total);
        int remaining = total;
        string result = "";
        for (int i = 0; i < data.Count; i++)
        {
            result = data[i].itemName;
            remaining -= data[i].chance;
            if (remaining <= r) break;
        }
        return result;
    }

    /// <summary>
    /// Weighted pick over a table whose keys name the items and whose values are boxed 32-bit weights;
    /// returns the chosen key's text, or the empty text for an empty table.
    /// </summary>
    public static string Chance(Hashtable data)
    {
        int total = 0;
        foreach (DictionaryEntry e in data) total += (int)e.Value!;
        int r = Draw(1, total);
        int remaining = total;
        string result = "";
        foreach (DictionaryEntry e in data)
        {
            result = e.Key.ToString() ?? "";
            remaining -= (int)e.Value!;
            if (remaining <= r) break;
        }
        return result;
    }

    /// <summary>A roll that passes with the given percentage, to a thousandth of a per cent.</summary>
    public static bool Chance(float percent)
    {
        int threshold = (int)(percent * 1000);
        int n = Draw(0, 100001);
        return n < threshold;
    }

    /// <summary>
    /// Picks a record by its <paramref name="rateKey"/> weight among those whose <paramref name="itemLvKey"/>
    /// is not above <paramref name="itemLv"/>. <paramref name="sumChance"/> must be the sum of those weights.
    /// </summary>
    public static JsonNode? ChanceData(JsonArray dataArray, string rateKey, int sumChance, string itemLvKey, int itemLv)
    {
        int r = Draw(1, sumChance);
        foreach (var record in dataArray)
        {
            int rate = IntOf(record, rateKey);
            int need = IntOf(record, itemLvKey);
            if (need > itemLv) continue;
            sumChance -= rate;
            if (sumChance <= r) return record;
        }
        return null;
    }

    /// <summary>
    /// As <see cref="ChanceData"/>, but a record whose <paramref name="specificDataKey"/> names another kind
    /// than <paramref name="specificDataValue"/> is held back: its share falls to the next record that passes
    /// the level test.
    /// </summary>
    public static JsonNode? ChanceDataWithSpecific(JsonArray dataArray, string rateKey, int sumChance, string itemLvKey, int itemLv,
        string specificDataKey, string specificDataValue)
    {
        int r = Draw(1, sumChance);
        int held = 0;
        foreach (var record in dataArray)
        {
            string kind = TextOf(record, specificDataKey);
            int rate = IntOf(record, rateKey);
            int need = IntOf(record, itemLvKey);
            if (need > itemLv) continue;
            if (held > 0)
            {
                sumChance -= held;
                held = 0;
            }
            if (kind.Length > 0 && kind != specificDataValue)
            {
                held = rate;
                rate = 0;
            }
            sumChance -= rate;
            if (sumChance <= r) return record;
        }
        return null;
    }

    /// <summary><paramref name="key"/>, the seconds since 1970 (UTC) and eight random letters or digits.</summary>
    public static string generateRandomKey(string key)
    {
        long seconds = (long)(DateTime.Now.ToUniversalTime() - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local).ToUniversalTime()).TotalSeconds;
        var text = _sb.apend(key, seconds.ToString(CultureInfo.InvariantCulture));
        var chars = new char[8];
        for (int i = 0; i < chars.Length; i++) chars[i] = KeyAlphabet[Draw(0, KeyAlphabet.Length)];
        return _sb.apend(text, new string(chars));
    }

    // Tables store numbers as JSON numbers or as their decimal text; anything else counts as 0.
    static int IntOf(JsonNode? record, string key)
    {
        if (record is not JsonObject o || !o.TryGetPropertyValue(key, out var n) || n is not JsonValue v) return 0;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue<int>(out var i)) return i;
                if (v.TryGetValue<double>(out var d)) return (int)d;
                return 0;
            case JsonValueKind.String:
                var s = v.GetValue<string>();
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p)) return p;
                return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var pd) ? (int)pd : 0;
            default:
                return 0;
        }
    }

    static string TextOf(JsonNode? record, string key)
    {
        if (record is not JsonObject o || !o.TryGetPropertyValue(key, out var n) || n is not JsonValue v) return "";
        return v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
    }
}
