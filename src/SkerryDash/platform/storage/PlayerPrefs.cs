using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SkerryDash.Platform;

/// <summary>
/// The preference store: string entries held in memory and written to one JSON object file by
/// <see cref="Save"/>. The file is written to a temporary file first and renamed over the old one, so a
/// crash in the middle of a write leaves the old copy readable.
/// </summary>
[StaticState]
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    static Dictionary<string, string>? _entries;
    static string? _loadedFrom;

    public static void ResetStatics() { _entries = null; _loadedFrom = null; _unreadable = false; _pathRoot = null; _path = null; }

    // The path of the data folder it was formed in: every read asks for it.
    static string? _pathRoot, _path;

    public static string FilePath
    {
        get
        {
            var root = Application.dataRoot;
            if (_path == null || !string.Equals(root, _pathRoot, StringComparison.Ordinal))
            {
                _path = Path.Combine(root, FileName);
                _pathRoot = root;
            }
            return _path;
        }
    }

    static Dictionary<string, string> Entries
    {
        get
        {
            var path = FilePath;
            if (_entries == null || _loadedFrom != path)
            {
                _entries = Load(path);
                _loadedFrom = path;
            }
            return _entries;
        }
    }

    // The store's file exists but could not be read: it is not written over while this process runs.
    static bool _unreadable;

    static Dictionary<string, string> Load(string path)
    {
        _unreadable = false;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadable = true;
            Debug.LogWarning($"preference store {path} cannot be read ({e.Message}); starting empty, the file is left as it is and not written");
            return result;
        }
        var root = StrictJson.ParseObject(text, out var problem);
        if (root != null)
        {
            foreach (var (name, value) in root)
                result[name] = value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : value?.ToJsonString() ?? "null";
            return result;
        }
        var aside = SafeFile.MoveAside(path, "corrupt", out var moveError);
        string kept = aside != null ? "the bad file is kept as " + aside : "the bad file could not be moved aside (" + moveError + ")";
        if (aside == null) _unreadable = true;
        Debug.LogWarning($"preference store {path} is unreadable ({problem}); starting empty, {kept}");
        return result;
    }

    public static bool HasKey(string key) => Entries.ContainsKey(key);
    public static string GetString(string key, string defaultValue = "") => Entries.TryGetValue(key, out var v) ? v : defaultValue;
    public static void SetString(string key, string value) => Entries[key] = value ?? "";

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
    public static void SetInt(string key, int value) => Entries[key] = value.ToString(CultureInfo.InvariantCulture);

    public static float GetFloat(string key, float defaultValue = 0) =>
        Entries.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    public static void SetFloat(string key, float value) => Entries[key] = value.ToString(CultureInfo.InvariantCulture);

    public static void DeleteKey(string key) => Entries.Remove(key);
    public static void DeleteAll() => Entries.Clear();

    static void WriteEntries(Stream stream, Dictionary<string, string> entries)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var kv in entries) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
    }

    static void Warn(string path, string? error) => Debug.LogWarning($"preference store could not be written to {path}: {error}");

    /// <summary>
    /// Flushes the store to its file before it returns (after a flush handed to the background, which it
    /// makes needless); false (with a warning) when it could not be written.
    /// </summary>
    public static bool Save()
    {
        var path = FilePath;
        var entries = Entries;
        if (_unreadable) return false;
        string? error;
        bool ok = World.Current is { } world
            ? world.writer.WriteNow(path, stream => WriteEntries(stream, entries), out error)
            : SafeFile.Write(path, stream => WriteEntries(stream, entries), out error);
        if (!ok) Warn(path, error);
        return ok;
    }

    /// <summary>
    /// Flushes the store as it is now through the world's writer, off the frame thread where the host
    /// writes in the background; a failure is warned about on the frame thread.
    /// </summary>
    public static void SaveInBackground()
    {
        var path = FilePath;
        var entries = Entries;
        if (_unreadable) return;
        if (World.Current is not { } world)
        {
            Save();
            return;
        }
        var bytes = new MemoryStream();
        WriteEntries(bytes, entries);
        world.writer.Write(path, bytes.ToArray(), error => { if (error != null) Warn(path, error); });
    }
}
