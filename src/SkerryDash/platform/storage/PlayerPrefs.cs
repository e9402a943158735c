using System.Globalization;
using System.Text.Json;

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

    public static void ResetStatics() { _entries = null; _loadedFrom = null; }

    public static string FilePath => Path.Combine(Application.dataRoot, FileName);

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

    static Dictionary<string, string> Load(string path)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                result[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var corrupt = path + ".corrupt";
            string kept;
            try { File.Move(path, corrupt, overwrite: true); kept = "the bad file is kept as " + corrupt; }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                kept = "the bad file could not be moved aside (" + moveError.Message + ")";
            }
            Debug.LogWarning($"preference store {path} is unreadable ({e.Message}); starting empty, {kept}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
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

    /// <summary>Flushes the store to its file.</summary>
    public static void Save()
    {
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var kv in Entries) w.WriteString(kv.Key, kv.Value);
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"preference store could not be written to {path}: {e.Message}");
        }
    }
}
