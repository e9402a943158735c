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

    public static void ResetStatics() { _root = null; UserFile = null; }

    static JsonObject Root => _root ??= Load();

    static JsonObject Load()
    {
        var root = Parse(Resources.Load("settings.json")?.text, "packaged settings") ?? new JsonObject();
        if (UserFile != null && File.Exists(UserFile))
        {
            string? text = null;
            try { text = File.ReadAllText(UserFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"settings from {UserFile} ignored: {e.Message}");
            }
            var user = Parse(text, UserFile);
            if (user != null) Merge(root, user);
        }
        return root;
    }

    static JsonObject? Parse(string? text, string what)
    {
        if (text == null) return null;
        try { return JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object"); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            Debug.LogWarning($"settings from {what} ignored: {e.Message}");
            return null;
        }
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
