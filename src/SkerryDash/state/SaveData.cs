using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.State;

public delegate void SaveDataDelegate();

/// <summary>
/// The save document: one JSON tree whose root members are categories, read and written through the
/// typed accessors below, and its life cycle (load with the choice between the file and the preference
/// mirror, throttled and periodic saves, saves on pause and quit, restore). One object of this class
/// lives in the game scene.
/// </summary>
[StaticState]
public sealed partial class SaveData : Behaviour
{
    public static readonly string saveDataFileName = "saveFile";
    public static SaveData? current { get; private set; }

    /// <summary>The root of the document; none until loaded.</summary>
    public JsonObject? gameData
    {
        get { Settle(); return _root; }
        set { Settle(); _root = value; }
    }
    JsonObject? _root;

    static OrbStringBuilder sb = null!;
    static SaveDataDelegate? _hackingDetacted;
    static bool _isRestore;
    public static readonly string secureDataName = "SecureData";
    static int file_stability;
    public static readonly string stability_key = "file_stability";
    public static readonly string secure_key = "secure";
    public static readonly string memoryHack_key = "memoryHack";

    public bool canSave = true;
    public long saveTimeStmap;
    public bool timeCheckEventAdded;

    // A document loaded through an accessor before the scene's object woke; the object adopts it.
    static JsonObject? _early;
    // The shadow mask from the settings; read once per world.
    static int _shadowMask;
    static bool _shadowMaskRead;
    // The save file exists but could not be read: it is never written over while this process runs.
    static bool _fileUnreadable;
    // A save that failed is told to the player once.
    static bool _failureShown;
    // Whole numbers written with setInt or setLong, held here and not in the tree until the tree is asked
    // for as a whole (the save writes them in their places): a value rewritten every second (the play
    // time) or after a run (the best distance, the first one too) then makes no new text and no new node.
    // A held entry the tree does not have yet goes after the level's others, as it would have been added;
    // it goes into the tree before anything else is added, so the document keeps the order its entries
    // came in. The oldest goes into the tree when every slot is taken.
    struct HeldNumber
    {
        public JsonObject level;
        public string key;
        public long value;
        public bool isNew; // the tree has no entry for it yet
    }

    const int HeldSlots = 8;
    static readonly HeldNumber[] _heldNumbers = new HeldNumber[HeldSlots];
    static int _held, _heldNewCount;

    public static void ResetStatics()
    {
        current = null;
        sb = new OrbStringBuilder();
        _hackingDetacted = null;
        _isRestore = false;
        file_stability = 0;
        _early = null;
        _shadowMask = 0;
        _shadowMaskRead = false;
        _fileUnreadable = false;
        _failureShown = false;
        Array.Clear(_heldNumbers);
        _held = 0;
        _heldNewCount = 0;
        collectMemory = CollectMemory;
    }

    static SaveData() => ResetStatics();

    public static event SaveDataDelegate? HackingDetactedEvent
    {
        add => _hackingDetacted += value;
        remove => _hackingDetacted -= value;
    }

    /// <summary>True while a restore is on its way to quitting the application.</summary>
    public static bool isRestore => _isRestore;

    /// <summary>The root of the document, loaded first when nothing is loaded yet.</summary>
    public static JsonObject data
    {
        get
        {
            Settle();
            return Root;
        }
        set
        {
            Settle();
            if (current != null) current._root = value;
            else _early = value;
        }
    }

    /// <summary>The root as it stands, without writing the held numbers into it first (the save writes them in place).</summary>
    static JsonObject Root
    {
        get
        {
            var c = current;
            if (c != null)
            {
                if (c._root == null) c.getGameData();
                return c._root!;
            }
            if (_early == null)
            {
                Debug.LogWarning("the save document was used before the SaveData object woke; loading it now");
                _early = LoadDocument();
            }
            return _early;
        }
    }

    /// <summary>Writes every held number into its place in the document as text, as every other write is stored.</summary>
    static void Settle()
    {
        while (_held > 0) SettleSlot(0);
    }

    static void SettleSlot(int i)
    {
        // A new entry after those added before it.
        if (_heldNumbers[i].isNew) { SettleNew(); return; }
        Into(i);
    }

    /// <summary>Writes the held entries the tree does not have yet into it, in the order they came.</summary>
    static void SettleNew()
    {
        for (int i = 0; _heldNewCount > 0 && i < _held;)
        {
            if (_heldNumbers[i].isNew) Into(i);
            else i++;
        }
    }

    static void Into(int i)
    {
        var held = _heldNumbers[i];
        Drop(i);
        held.level[held.key] = JsonValue.Create(LongText(held.value));
    }

    static void Drop(int i)
    {
        if (_heldNumbers[i].isNew) _heldNewCount--;
        _held--;
        Array.Copy(_heldNumbers, i + 1, _heldNumbers, i, _held - i);
        _heldNumbers[_held] = default;
    }

    static int HeldSlot(JsonObject? level, string key)
    {
        if (level == null) return -1;
        for (int i = 0; i < _held; i++)
            if (ReferenceEquals(_heldNumbers[i].level, level) && string.Equals(_heldNumbers[i].key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The held number of an entry; false when the entry's value is in the tree.</summary>
    internal static bool TryHeld(JsonObject level, string key, out long value)
    {
        int i = _held == 0 ? -1 : HeldSlot(level, key);
        value = i >= 0 ? _heldNumbers[i].value : 0;
        return i >= 0;
    }

    static void Hold(string category, string key, long value)
    {
        var level = Level(Root, category);
        if (level == null) return;
        int i = HeldSlot(level, key);
        if (i >= 0) { _heldNumbers[i].value = value; return; }
        if (_held == HeldSlots) SettleSlot(0);
        bool isNew = !level.ContainsKey(key);
        _heldNumbers[_held++] = new HeldNumber { level = level, key = key, value = value, isNew = isNew };
        if (isNew) _heldNewCount++;
    }

    /// <summary>
    /// The held entries of <paramref name="level"/> that its tree does not have yet, one a call from
    /// <paramref name="cursor"/> on (0 at first), in the order they came; false when there are no more.
    /// </summary>
    internal static bool NextHeldNew(JsonObject level, ref int cursor, out string key, out long value)
    {
        for (; _heldNewCount > 0 && cursor < _held; cursor++)
        {
            var held = _heldNumbers[cursor];
            if (!held.isNew || !ReferenceEquals(held.level, level)) continue;
            (key, value) = (held.key, held.value);
            cursor++;
            return true;
        }
        key = "";
        value = 0;
        return false;
    }

    static int ShadowMask
    {
        get
        {
            if (!_shadowMaskRead)
            {
                _shadowMaskRead = true;
                if (Settings.Find(SettingKeys.CipherShadowMask) == null) Debug.LogError("cipher.shadowMask setting is missing");
                _shadowMask = Settings.GetInt(SettingKeys.CipherShadowMask);
            }
            return _shadowMask;
        }
    }

    // Text forms ------------------------------------------------------------------------------
    // Numbers are written in the invariant culture so that a save (or a backup) reads back the same on a
    // device with other number conventions; a comma decimal written elsewhere is still accepted on read.

    internal static string IntText(int v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string LongText(long v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string FloatText(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
    internal static string DoubleText(double v) => v.ToString("G15", CultureInfo.InvariantCulture);
    internal static string BoolText(bool v) => v ? "True" : "False";

    static int ParseInt(string? s) =>
        s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    static long ParseLong(string? s) =>
        s != null && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    static float ParseFloat(string? s)
    {
        if (s == null) return 0;
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        return float.TryParse(s, NumberStyles.Float, CultureInfo.CurrentCulture, out v) ? v : 0;
    }

    static double ParseDouble(string? s)
    {
        if (s == null) return 0;
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.CurrentCulture, out v) ? v : 0;
    }

    static bool ParseBool(string? s)
    {
        if (s == null) return false;
        var t = s.Trim();
        if (t.Length == 0) return false;
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return true; // "true" in any case, and any other non-empty text
    }

    static string ValueText(object? value) => value switch
    {
        null => "",
        string s => s,
        int i => IntText(i),
        long l => LongText(l),
        float f => FloatText(f),
        double d => DoubleText(d),
        bool b => BoolText(b),
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // Addressing ------------------------------------------------------------------------------

    static JsonObject? Child(JsonObject? parent, string name) =>
        parent != null && parent.TryGetPropertyValue(name, out var n) ? n as JsonObject : null;

    static JsonNode? Entry(string category, string key) => Entry(Child(Root, category), key);

    static JsonNode? Entry(string category, string category2, string key) => Entry(Child(Child(Root, category), category2), key);

    static JsonNode? Entry(JsonObject? level, string key)
    {
        if (level == null) return null;
        // A held number read as a node (as a text, say) goes into the tree first.
        int i = HeldSlot(level, key);
        if (i >= 0) SettleSlot(i);
        return level.TryGetPropertyValue(key, out var n) ? n : null;
    }

    /// <summary>A held number of a category's entry, read without making its text.</summary>
    static bool Held(string category, string key, out long value)
    {
        value = 0;
        return _held > 0 && Child(Root, category) is { } level && TryHeld(level, key, out value);
    }

    /// <summary>The text of a leaf; none for a missing entry or an object standing where a leaf should.</summary>
    static string? Leaf(JsonNode? n)
    {
        if (n is not JsonValue v) return null;
        return v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
    }

    /// <summary>The object for a level, created when missing; none when a plain value stands there.</summary>
    static JsonObject? Level(JsonObject? parent, string name)
    {
        if (parent == null) return null;
        if (!parent.ContainsKey(name)) SettleNew(); // a held new entry came before this one, or is this one
        if (parent.TryGetPropertyValue(name, out var n) && n != null) return n as JsonObject;
        var created = new JsonObject();
        parent[name] = created;
        return created;
    }

    static void Put(JsonObject? level, string key, JsonNode node)
    {
        if (level == null) return;
        if (!level.ContainsKey(key)) SettleNew(); // a held new entry came before this one
        int i = HeldSlot(level, key);
        if (i >= 0) Drop(i); // the newer write wins
        level[key] = node;
    }

    static void PutText(string category, string key, string text) =>
        Put(Level(Root, category), key, JsonValue.Create(text));

    static void PutText(string category, string category2, string key, string text) =>
        Put(Level(Level(Root, category), category2), key, JsonValue.Create(text));

    static string Compound(string[] keys) => sb.apend(keys);

    // Readers ---------------------------------------------------------------------------------

    public static int getInt(string category, string key) =>
        Held(category, key, out var held) ? IntOf(held) : ParseInt(Leaf(Entry(category, key)));

    // As the held number's text would parse: 0 when it is no 32-bit number.
    static int IntOf(long held) => held is >= int.MinValue and <= int.MaxValue ? (int)held : 0;
    public static int getInt(string category, string category2, string key) => ParseInt(Leaf(Entry(category, category2, key)));
    public static int getInt(string category, string[] keys) => ParseInt(Leaf(Entry(category, Compound(keys))));

    public static int getInt_nullcheck(string category, string key, int nullValue)
    {
        if (Held(category, key, out var held)) return IntOf(held);
        var s = Leaf(Entry(category, key));
        return s == null ? nullValue : ParseInt(s);
    }

    public static int getInt_nullcheck(string category, string category2, string key, int nullValue)
    {
        var s = Leaf(Entry(category, category2, key));
        return s == null ? nullValue : ParseInt(s);
    }

    public static long getLong(string category, string key) =>
        Held(category, key, out var held) ? held : ParseLong(Leaf(Entry(category, key)));
    public static long getLong(string category, string category2, string key) => ParseLong(Leaf(Entry(category, category2, key)));
    public static float getFloat(string category, string key) => ParseFloat(Leaf(Entry(category, key)));
    public static float getFloat(string category, string category2, string key) => ParseFloat(Leaf(Entry(category, category2, key)));
    public static double getDouble(string category, string key) => ParseDouble(Leaf(Entry(category, key)));
    public static bool getBool(string category, string key) => ParseBool(Leaf(Entry(category, key)));
    public static bool getBool(string category, string category2, string key) => ParseBool(Leaf(Entry(category, category2, key)));
    public static string getString(string category, string key) => Leaf(Entry(category, key)) ?? "";
    public static string getString(string category, string category2, string key) => Leaf(Entry(category, category2, key)) ?? "";
    public static string getString(string category, string[] keys) => Leaf(Entry(category, Compound(keys))) ?? "";

    public static Vector3 getVector3(string category, string[] keys)
    {
        if (Entry(category, Compound(keys)) is not JsonObject o) return Vector3.zero;
        float Member(string name) => o.TryGetPropertyValue(name, out var n) ? ParseFloat(Leaf(n)) : 0;
        return new Vector3(Member("x"), Member("y"), Member("z"));
    }

    /// <summary>The list under the key; a missing entry is stored as an empty list. None when not a list.</summary>
    public static JsonArray? getArray(string category, string key)
    {
        var level = Level(data, category);
        if (level == null) return null;
        if (level.TryGetPropertyValue(key, out var n) && n != null) return n as JsonArray;
        var created = new JsonArray();
        level[key] = created;
        return created;
    }

    // Writers ---------------------------------------------------------------------------------

    public static void setInt(string category, string key, int value) => Hold(category, key, value);
    public static void setInt(string category, string category2, string key, int value) => PutText(category, category2, key, IntText(value));
    public static void setInt(int value, string category, string[] keys) => PutText(category, Compound(keys), IntText(value));
    public static void setLong(string category, string key, long value) => Hold(category, key, value);
    public static void setLong(string category, string category2, string key, long value) => PutText(category, category2, key, LongText(value));
    public static void setFloat(string category, string key, float value) => PutText(category, key, FloatText(value));
    public static void setFloat(string category, string category2, string key, float value) => PutText(category, category2, key, FloatText(value));
    public static void setDouble(string category, string key, double value) => PutText(category, key, DoubleText(value));
    public static void setBool(string category, string key, bool value) => PutText(category, key, BoolText(value));
    public static void setBool(string category, string category2, string key, bool value) => PutText(category, category2, key, BoolText(value));
    public static void setString(string category, string key, string? value) => PutText(category, key, value ?? "");
    public static void setString(string category, string category2, string key, string? value) => PutText(category, category2, key, value ?? "");
    public static void setString(string? value, string category, string[] keys) => PutText(category, Compound(keys), value ?? "");
    public static void setData(string category, string key, object? value) => PutText(category, key, ValueText(value));

    public static void setVector3(Vector3 value, string category, string[] keys)
    {
        var o = new JsonObject
        {
            ["x"] = FloatText(value.x),
            ["y"] = FloatText(value.y),
            ["z"] = FloatText(value.z),
        };
        Put(Level(data, category), Compound(keys), o);
    }

    public static void addArray(string category, string key, string value)
    {
        var level = Level(data, category);
        if (level == null) return;
        if (level.TryGetPropertyValue(key, out var n) && n != null)
        {
            if (n is JsonArray a) a.Add(JsonValue.Create(value ?? ""));
            return;
        }
        level[key] = new JsonArray(JsonValue.Create(value ?? ""));
    }

    public static void setArray(string category, string key, JsonArray array)
    {
        // A node belongs to one tree: a list taken from elsewhere is stored as a copy.
        var stored = array.Parent != null ? (JsonArray)array.DeepClone() : array;
        Put(Level(data, category), key, stored);
    }

    public static void clearArray(string category, string key) => Put(Level(data, category), key, new JsonArray());

    public static void removeArray(string category, string key, string value)
    {
        var level = Child(data, category);
        if (level == null || !level.TryGetPropertyValue(key, out var n) || n is not JsonArray a) return;
        var kept = new JsonArray();
        foreach (var e in a)
        {
            var text = Leaf(e) ?? e?.ToJsonString();
            if (text != value) kept.Add(e?.DeepClone());
        }
        level[key] = kept;
    }

    // Secure values ---------------------------------------------------------------------------

    static string MaskedText(int value) => IntText(value ^ ShadowMask);
    static string MaskedText(long value) => LongText(value ^ (long)(uint)ShadowMask);

    public static int getSecureInt(string category, string key)
    {
        int value = getInt(category, key);
        var shadow = Leaf(Entry(secureDataName, category, key));
        if (shadow == null || shadow == MaskedText(value)) return value;
        return Detected(category, key, isLong: false);
    }

    public static long getSecureLong(string category, string key)
    {
        long value = getLong(category, key);
        var shadow = Leaf(Entry(secureDataName, category, key));
        if (shadow == null || shadow == MaskedText(value)) return value;
        return Detected(category, key, isLong: true);
    }

    static int Detected(string category, string key, bool isLong)
    {
        // The counter is secure itself: when its own shadow disagrees it counts as 0 and becomes 1,
        // without checking itself again.
        bool isCounter = category == secure_key && key == memoryHack_key;
        int count = isCounter ? 0 : MemoryHackCount;
        setSecureInt(secure_key, memoryHack_key, count + 1);
        if (!isCounter)
        {
            if (isLong) setSecureLong(category, key, 0);
            else setSecureInt(category, key, 0);
        }
        _hackingDetacted?.Invoke();
        return isCounter ? 1 : 0;
    }

    public static void setSecureInt(string category, string key, int value) =>
        PutSecure(category, key, IntText(value), MaskedText(value));

    public static void setSecureLong(string category, string key, long value) =>
        PutSecure(category, key, LongText(value), MaskedText(value));

    // The value and its shadow land together or not at all: a shadow without its value would read as an
    // edit and count a detection the player never made.
    static void PutSecure(string category, string key, string text, string masked)
    {
        var root = Root;
        if (Blocked(root, category) || Blocked(root, secureDataName)
            || (root[secureDataName] is JsonObject shadows && Blocked(shadows, category))) return;
        PutText(category, key, text);
        PutText(secureDataName, category, key, masked);
    }

    /// <summary>Whether a plain value stands where the level would be, so a write through it is refused.</summary>
    static bool Blocked(JsonObject parent, string name) =>
        parent.TryGetPropertyValue(name, out var n) && n != null && n is not JsonObject;

    public static int MemoryHackCount
    {
        get => getSecureInt(secure_key, memoryHack_key);
        set => setSecureInt(secure_key, memoryHack_key, value);
    }

    public static bool isMemoryHack => MemoryHackCount > 1;

    public static void setStability()
    {
        if (file_stability == 0) file_stability = getInt(saveDataFileName, stability_key);
        file_stability++;
        setData(saveDataFileName, stability_key, IntText(file_stability));
    }
}
