using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>Static game-data tables packaged as encrypted JSON; each parsed on first use and kept.</summary>
[StaticState]
public static class JSONParser
{
    /// <summary>Element i is the document of table <see cref="FileName"/> i.</summary>
    public static JsonArray jsonDatas { get; private set; } = new();

    static readonly FileName[] Tables = Enum.GetValues<FileName>();

    public static void ResetStatics() => jsonDatas = new JsonArray();

    public static string encryptedJsonFileName(FileName name) => string.Format("JSON_{0}", name);

    /// <summary>The resource decrypted with the application key and parsed; an empty object when unusable.</summary>
    public static JsonNode GetJSONData(FileName name)
    {
        var resource = encryptedJsonFileName(name);
        return TableLoad.Parse(resource, TableLoad.ReadEncrypted(resource), () => new JsonObject());
    }

    public static void SetJSONDatas()
    {
        for (int i = 0; i < Tables.Length; i++)
        {
            var doc = GetJSONData(Tables[i]);
            if (i < jsonDatas.Count) jsonDatas[i] = doc;
            else jsonDatas.Add(doc);
        }
    }

    public static JsonNode getStaticData(FileName filename)
    {
        if (jsonDatas.Count == 0) SetJSONDatas();
        int i = (int)filename;
        return i >= 0 && i < jsonDatas.Count && jsonDatas[i] is { } doc ? doc : new JsonObject();
    }
}
