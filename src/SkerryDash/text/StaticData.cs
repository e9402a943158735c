using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>The static game-data tables by <see cref="FileName"/>, as their JSON documents.</summary>
[StaticState]
public static class StaticData
{
    static JsonArray _StaticDatas = new();

    static readonly FileName[] Tables = Enum.GetValues<FileName>();

    public static void ResetStatics() => _StaticDatas = new JsonArray();

    /// <summary>The tables, filled on first use.</summary>
    public static JsonArray StaticDatas
    {
        get
        {
            if (_StaticDatas.Count == 0) setStaticDatas();
            return _StaticDatas;
        }
    }

    public static void setStaticDatas()
    {
        for (int i = 0; i < Tables.Length; i++)
        {
            // A node belongs to one parent: the cache holds a copy of the parser's document.
            var doc = JSONParser.getStaticData(Tables[i]).DeepClone();
            if (i < _StaticDatas.Count) _StaticDatas[i] = doc;
            else _StaticDatas.Add(doc);
        }
    }

    public static JsonNode getData(FileName name)
    {
        var all = StaticDatas;
        int i = (int)name;
        return i >= 0 && i < all.Count && all[i] is { } doc ? doc : new JsonObject();
    }
}
