using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Text;

/// <summary>
/// Loads every string table once, when its scene object is created, and answers each lookup by table, key
/// and the current language. All localized text goes through <see cref="GetStr"/>.
/// </summary>
[StaticState]
public sealed class TextParser : Behaviour
{
    /// <summary>Names the plain text sheets of <see cref="getCSVData"/>.</summary>
    public string projectName = DefaultProjectName;
    public const string DefaultProjectName = "SkerryDash";

    public static TextParser? current { get; private set; }

    /// <summary>Element i is the document of table <see cref="StringFileName"/> i.</summary>
    public static JsonArray jsonDatas { get; private set; } = new();

    static readonly StringFileName[] Tables = Enum.GetValues<StringFileName>();
    static readonly string[] TableNames = Tables.Select(t => t.ToString()).ToArray();

    // The texts of each language read so far, by their table node: a table's parsed value makes a new
    // string at every read, and a label shown again (the result screen's, at every game over) must not.
    // A language's whole column is read at its first text.
    static readonly Dictionary<JsonNode, string> _texts = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<string> _columnsRead = new(StringComparer.Ordinal);

    public static void ResetStatics()
    {
        current = null;
        jsonDatas = new JsonArray();
        _texts.Clear();
        _columnsRead.Clear();
    }

    public override void Awake()
    {
        current = this;
        SetStringJsonDatas();
    }

    /// <summary>Loads every table in enumeration order; a second call reloads them all.</summary>
    public static void SetStringJsonDatas()
    {
        _texts.Clear();
        _columnsRead.Clear();
        for (int i = 0; i < Tables.Length; i++)
        {
            var doc = GetJSONData(Tables[i]);
            if (i < jsonDatas.Count) jsonDatas[i] = doc;
            else jsonDatas.Add(doc);
        }
    }

    public static string getStringFileName(StringFileName name) =>
        string.Format("Strings_{0}", (int)name >= 0 && (int)name < TableNames.Length ? TableNames[(int)name] : name.ToString());

    /// <summary>The table's plain resource parsed as JSON; an empty table when it is missing or not valid.</summary>
    public static JsonNode GetJSONData(StringFileName name)
    {
        var resource = getStringFileName(name);
        var doc = TableLoad.Parse(resource, TableLoad.ReadPlain(resource), () => new JsonObject());
        if (doc is not JsonObject)
        {
            TableLoad.WarnOnce(resource, $"table {resource} is not a JSON object of keys; its texts read as empty");
            return new JsonObject();
        }
        return doc;
    }

    /// <summary>The loaded document of the table, loading every table first when none is loaded.</summary>
    public static JsonNode? getStringData(StringFileName filename)
    {
        if (jsonDatas.Count == 0) SetStringJsonDatas();
        int i = (int)filename;
        return i >= 0 && i < jsonDatas.Count ? jsonDatas[i] : null;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language. A missing table, key or language reads
    /// as the empty text: there is no fall-back to another language.
    /// </summary>
    public static string GetStr(StringFileName fileName, string key)
    {
        if (string.IsNullOrEmpty(key) || getStringData(fileName) is not JsonObject table) return "";
        if (!table.TryGetPropertyValue(key, out var entry) || entry is not JsonObject texts) return "";
        var locale = Localize.getLocaleKey();
        if (!texts.TryGetPropertyValue(locale, out var value) || value is not JsonValue v) return "";
        if (_texts.TryGetValue(v, out var read) || ReadColumn(locale) && _texts.TryGetValue(v, out read)) return read;
        return v.TryGetValue<string>(out var s) ? s : v.ToJsonString();
    }

    /// <summary>Reads every text of a language in every table, once; false when it was read before.</summary>
    static bool ReadColumn(string locale)
    {
        if (!_columnsRead.Add(locale)) return false;
        foreach (var table in jsonDatas)
        {
            if (table is not JsonObject keys) continue;
            foreach (var (_, entry) in keys)
                if (entry is JsonObject texts && texts.TryGetPropertyValue(locale, out var value) && value is JsonValue v && v.TryGetValue<string>(out var s))
                    _texts[v] = s;
        }
        return true;
    }

    /// <summary>A plain text sheet "{projectName}_Strings - {fileName}". No feature reads one.</summary>
    public static string getCSVData(string fileName) =>
        FileSystem.ReadResourceTextFile(string.Format("{0}_Strings - {1}", current?.projectName ?? DefaultProjectName, fileName));
}
