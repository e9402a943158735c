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
    static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public static void ResetStatics() { _root = null; UserFile = null; _problems.Clear(); lock (_warned) _warned.Clear(); Version++; }

    /// <summary>Moves on whenever the settings may have changed (read anew, or a value set): a cache of something built from them compares it.</summary>
    public static int Version { get; private set; }

    /// <summary>What was wrong with the settings files when they were read (each file is then left out).</summary>
    public static IReadOnlyList<string> LoadProblems
    {
        get
        {
            // Forces the load first, since the list is filled while the files are read.
            _ = Root;
            return _problems;
        }
    }

    static JsonObject Root
    {
        get
        {
            if (_root == null) { _root = Load(); Version++; }
            return _root;
        }
    }

    static JsonObject Load()
    {
        _problems.Clear();
        var packaged = Resources.Load("settings.json")?.text;
        if (packaged == null) Problem("the packaged settings are missing");
        var root = Parse(packaged, "the packaged settings") ?? new JsonObject();
        if (UserFile != null && File.Exists(UserFile))
        {
            // Stays null when the file is too large or unreadable; Parse then returns null without
            // reporting a second problem, and the packaged values stand.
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

    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; a file of exactly that size is still read.
    /// </summary>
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

    /// <summary>
    /// Objects merge member by member, while a list or plain value replaces the old one whole:
    /// {"a":{"x":1,"y":2}} with {"a":{"y":5}} gives x 1 and y 5. A null in the user file overwrites
    /// too, and the getters then treat the key as missing. Values are cloned because a JSON node
    /// can have only one parent.
    /// </summary>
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
        Version++;
        var parts = key.Split('.');
        JsonObject node = Root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (node[parts[i]] is not JsonObject next) { next = new JsonObject(); node[parts[i]] = next; }
            node = next;
        }
        node[parts[^1]] = value;
    }

    /// <summary>
    /// Null means a missing member, a step that is not an object, or a stored JSON null; callers
    /// cannot tell these apart.
    /// </summary>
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
        return n is JsonValue v ? v.ToString() : Fallback(key, n, "a value", fallback);
    }

    public static float GetFloat(string key, float fallback = 0)
    {
        var n = Find(key);
        return n is JsonValue v && float.TryParse(v.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
            : Fallback(key, n, "a number", fallback);
    }

    public static int GetInt(string key, int fallback = 0)
    {
        // The value's text must be a whole number: 12 and "12" both give 12, while 1.5 falls back.
        var n = Find(key);
        return n is JsonValue v && int.TryParse(v.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i
            : Fallback(key, n, "a whole number", fallback);
    }

    public static bool GetBool(string key, bool fallback = false)
    {
        var n = Find(key);
        return n is JsonValue v && bool.TryParse(v.ToString(), out var b) ? b : Fallback(key, n, "true or false", fallback);
    }

    public static string[] GetStrings(string key)
    {
        var n = Find(key);
        if (n is not JsonArray a) return Fallback(key, n, "a list", Array.Empty<string>());
        // A null element becomes an empty string, so the others keep their positions.
        return a.Select(x => x?.ToString() ?? "").ToArray();
    }

    // A key that is missing or of the wrong kind is a fault of the settings: said once a key, then the
    // caller's default is used.
    static T Fallback<T>(string key, JsonNode? found, string wanted, T fallback)
    {
        bool first;
        // Add returns true only for a key not seen before; the lock keeps two threads from both
        // warning about it.
        lock (_warned) first = _warned.Add(key);
        if (first)
            Debug.LogWarning(found == null
                ? $"settings: no value for \"{key}\"; using {Shown(fallback)}"
                : $"settings: \"{key}\" is not {wanted}; using {Shown(fallback)}");
        return fallback;
    }

    static string Shown<T>(T value) => value switch
    {
        string s => "\"" + s + "\"",
        string[] a => a.Length == 0 ? "none" : string.Join(", ", a),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "nothing",
    };
}
