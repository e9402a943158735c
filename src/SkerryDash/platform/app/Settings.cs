using System.Globalization;
using System.Text.Json.Nodes;

namespace SkerryDash.Platform;

/// <summary>
/// Values the game treats as settings (addresses, identifiers, keys' fragments, stand-in behaviour):
/// the packaged Resources/settings.json, overridden member by member by an optional user file.
/// Keys are paths of member names joined with dots ("ads.rewardedSeconds").
/// </summary>
[StaticState]
public static class Settings
{
    static JsonObject? _root;

    /// <summary>The user file that overrides the packaged settings (the host sets it; may be absent).</summary>
    public static string? UserFile { get; set; }

    static readonly List<string> _problems = new();

    public static void ResetStatics() { _root = null; UserFile = null; _problems.Clear(); }

    /// <summary>What was wrong with the settings files when they were read (each file is then left out).</summary>
    public static IReadOnlyList<string> LoadProblems
    {
        get
        {
            _ = Root;
            return _problems;
        }
    }

    static JsonObject Root => _root ??= Load();

    static JsonObject Load()
    {
        _problems.Clear();
        var packaged = Resources.Load("settings.json")?.text;
        if (packaged == null) Problem("the packaged settings are missing");
        var root = Parse(packaged, "the packaged settings") ?? new JsonObject();
        if (UserFile != null && File.Exists(UserFile))
        {
            string? text = null;
            try
            {
                if (new FileInfo(UserFile).Length > MaxUserFileBytes) Problem($"the settings file {UserFile} is larger than {MaxUserFileBytes} bytes; it is left out");
                else text = File.ReadAllText(UserFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Problem($"the settings file {UserFile} cannot be read ({e.Message}); it is left out");
            }
            var user = Parse(text, "the settings file " + UserFile);
            if (user != null) Merge(root, user);
        }
        return root;
    }

    const long MaxUserFileBytes = 1 << 20;

    static void Problem(string text)
    {
        _problems.Add(text);
        Debug.LogWarning(text);
    }

    static JsonObject? Parse(string? text, string what)
    {
        if (text == null) return null;
        var o = StrictJson.ParseObject(text, out var problem);
        if (o == null) Problem($"{what} cannot be used ({problem}); left out");
        return o;
    }

    static void Merge(JsonObject into, JsonObject from)
    {
        foreach (var (key, value) in from.ToList())
        {
            if (value is JsonObject fo && into[key] is JsonObject io) { Merge(io, fo); continue; }
            into[key] = value?.DeepClone();
        }
    }

    /// <summary>Sets a value in memory (tests and command-line switches).</summary>
    public static void Set(string key, JsonNode? value)
    {
        var parts = key.Split('.');
        JsonObject node = Root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (node[parts[i]] is not JsonObject next) { next = new JsonObject(); node[parts[i]] = next; }
            node = next;
        }
        node[parts[^1]] = value;
    }

    public static JsonNode? Find(string key)
    {
        JsonNode? node = Root;
        foreach (var part in key.Split('.'))
        {
            if (node is not JsonObject o || !o.TryGetPropertyValue(part, out node)) return null;
        }
        return node;
    }

    public static string GetString(string key, string fallback = "")
    {
        var n = Find(key);
        return n is JsonValue v ? v.ToString() : fallback;
    }

    public static float GetFloat(string key, float fallback = 0)
    {
        var n = Find(key);
        return n is JsonValue v && float.TryParse(v.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;
    }

    public static int GetInt(string key, int fallback = 0)
    {
        var n = Find(key);
        return n is JsonValue v && int.TryParse(v.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;
    }

    public static bool GetBool(string key, bool fallback = false)
    {
        var n = Find(key);
        return n is JsonValue v && bool.TryParse(v.ToString(), out var b) ? b : fallback;
    }

    public static string[] GetStrings(string key)
    {
        if (Find(key) is not JsonArray a) return Array.Empty<string>();
        return a.Select(x => x?.ToString() ?? "").ToArray();
    }
}
