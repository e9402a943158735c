using System.Globalization;
using System.Text;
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
    static Dictionary<string, Entry>? _entries;
    static string? _loadedFrom;

    public static void ResetStatics()
    {
        _entries = null; _loadedFrom = null; _unreadable = false; _pathRoot = null; _path = null;
        _flushJson = null; _flushBuffers = null; _flushPath = null;
    }

    /// <summary>
    /// An entry's value: a text, or UTF-8 bytes kept in storage of its own that is reused when the value
    /// changes (the save's mirror, rewritten after every run); their text is made only when it is read.
    /// </summary>
    sealed class Entry
    {
        string? _text;
        byte[]? _utf8;
        int _length;
        bool _inBytes;

        public Entry(string text) => _text = text;

        public string Text => _text ??= Encoding.UTF8.GetString(_utf8!, 0, _length);

        public void Set(string text)
        {
            _text = text;
            _inBytes = false;
        }

        public void SetUtf8(ReadOnlySpan<byte> utf8)
        {
            // Room to grow: the document it mirrors gains a little now and then.
            if (_utf8 == null || _utf8.Length < utf8.Length) _utf8 = new byte[Math.Max(utf8.Length + Math.Max(256, utf8.Length / 4), (_utf8?.Length ?? 0) * 2)];
            utf8.CopyTo(_utf8);
            _length = utf8.Length;
            _inBytes = true;
            _text = null;
        }

        /// <summary>Grows the storage for UTF-8 values to hold <paramref name="bytes"/> with room to spare; the value stays.</summary>
        public void Reserve(int bytes)
        {
            int room = bytes + Math.Max(256, bytes / 4);
            if (_utf8 != null && _utf8.Length >= room) return;
            var grown = new byte[room];
            if (_inBytes) _utf8.AsSpan(0, _length).CopyTo(grown);
            _utf8 = grown;
        }

        public void Write(Utf8JsonWriter w, string key)
        {
            if (_inBytes) w.WriteString(key, _utf8.AsSpan(0, _length));
            else w.WriteString(key, _text);
        }
    }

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

    static Dictionary<string, Entry> Entries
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

    static Dictionary<string, Entry> Load(string path)
    {
        _unreadable = false;
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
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
                result[name] = new Entry(value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : value?.ToJsonString() ?? "null");
            return result;
        }
        var aside = SafeFile.MoveAside(path, "corrupt", out var moveError);
        string kept = aside != null ? "the bad file is kept as " + aside : "the bad file could not be moved aside (" + moveError + ")";
        if (aside == null) _unreadable = true;
        Debug.LogWarning($"preference store {path} is unreadable ({problem}); starting empty, {kept}");
        return result;
    }

    public static bool HasKey(string key) => Entries.ContainsKey(key);
    public static string GetString(string key, string defaultValue = "") => Entries.TryGetValue(key, out var v) ? v.Text : defaultValue;
    public static void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>
    /// Sets an entry to the text of UTF-8 bytes, copied into storage the entry keeps and reuses: setting
    /// a value of a size met before allocates nothing.
    /// </summary>
    internal static void SetUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        var entries = Entries;
        if (entries.TryGetValue(key, out var e)) e.SetUtf8(utf8);
        else
        {
            e = new Entry("");
            e.SetUtf8(utf8);
            entries[key] = e;
        }
    }

    static void Set(string key, string value)
    {
        var entries = Entries;
        if (entries.TryGetValue(key, out var e)) e.Set(value);
        else entries[key] = new Entry(value);
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var v) && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
    public static void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue = 0) =>
        Entries.TryGetValue(key, out var v) && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    public static void SetFloat(string key, float value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public static void DeleteKey(string key) => Entries.Remove(key);
    public static void DeleteAll() => Entries.Clear();

    static readonly JsonWriterOptions FileOptions = new() { Indented = true };

    static void WriteEntries(Stream stream, Dictionary<string, Entry> entries)
    {
        using var w = new Utf8JsonWriter(stream, FileOptions);
        WriteEntries(w, entries);
    }

    static void WriteEntries(Utf8JsonWriter w, Dictionary<string, Entry> entries)
    {
        w.WriteStartObject();
        foreach (var kv in entries) kv.Value.Write(w, kv.Key);
        w.WriteEndObject();
        w.Flush();
    }

    // The background flush writes its text into buffers it reuses, through a writer it reuses.
    static Utf8JsonWriter? _flushJson;
    static WriteBuffer.Ring? _flushBuffers;
    static string? _flushPath;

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
        var buffer = WriteFlushText(entries);
        _flushPath = path;
        world.writer.Write(path, buffer, FlushDoneOnce);
    }

    /// <summary>
    /// Makes ahead what <see cref="SaveInBackground"/> takes on the frame thread: its buffers (room for the
    /// store to grow by half and for <paramref name="key"/>'s value to reach <paramref name="bytes"/>), its
    /// JSON writer and room in that entry for a value of that size. Writes nothing.
    /// </summary>
    internal static void PrepareFlush(string key, int bytes)
    {
        var path = FilePath;
        var entries = Entries;
        if (_unreadable || World.Current is not { } world) return;
        if (entries.TryGetValue(key, out var e)) e.Reserve(bytes);
        var buffer = WriteFlushText(entries); // its size, handed to no one
        // A value's text grows by a sixth at most once escaped ('+' and the like).
        _flushBuffers!.Reserve(buffer.Length + buffer.Length / 2 + bytes + bytes / 6);
        buffer.Clear();
        world.writer.Prepare(path);
    }

    /// <summary>The store's file text in a buffer of the flush's ring that the writer does not hold.</summary>
    static WriteBuffer WriteFlushText(Dictionary<string, Entry> entries)
    {
        var buffer = (_flushBuffers ??= new WriteBuffer.Ring(2, 8192)).Free();
        if (_flushJson == null) _flushJson = new Utf8JsonWriter(buffer, FileOptions);
        else _flushJson.Reset(buffer);
        WriteEntries(_flushJson, entries);
        return buffer;
    }

    // Made once: a method group turned into a delegate at each flush would be a new one each time.
    static readonly Action<string?> FlushDoneOnce = FlushDone;

    static void FlushDone(string? error)
    {
        if (error != null) Warn(_flushPath ?? FilePath, error);
    }
}
