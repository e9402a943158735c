using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// Audit values over the "LogData" category: running totals of gold added and used (more used than ever
/// added, beyond a tolerance, bans the player) and float check values of two statistics that reveal an
/// int changed behind its record's back. Plain entries; never saves.
/// </summary>
[StaticState]
public sealed class LogData : Behaviour
{
    public static readonly string category = "LogData";
    public static readonly string addedGoldCheck_key = "addedGoldCheck";
    public static readonly string useGoldCheck_key = "useGoldCheck";
    public static readonly string maxHeightCheck_key = "maxHeightCheck";
    public static readonly string totalHeightCheck_key = "totalHeightCheck";

    /// <summary>Share of the gold used that must have been added; below it the player is banned.</summary>
    public const float goldTolerance = 0.95f;

    static long _addedGoldCheck, _useGoldCheck;
    static float _maxHeightCheck, _totalHeightCheck;

    // The check function's constants come from the settings; read once per world.
    static bool _checkRead;
    static float _checkScale, _checkOffset, _checkFactor;

    public static void ResetStatics()
    {
        _addedGoldCheck = -1;
        _useGoldCheck = -1;
        _maxHeightCheck = -1;
        _totalHeightCheck = -1;
        _checkRead = false;
        _checkScale = 0; _checkOffset = 0; _checkFactor = 0;
    }

    static LogData() => ResetStatics();

    // A negative total in the document (damaged or edited) counts as 0 rather than being read again and again.
    public static long addGoldCheck
    {
        get
        {
            if (_addedGoldCheck < 0) _addedGoldCheck = Math.Max(0, SaveData.getLong(category, addedGoldCheck_key));
            return _addedGoldCheck;
        }
        set
        {
            _addedGoldCheck = value;
            SaveData.setLong(category, addedGoldCheck_key, _addedGoldCheck);
        }
    }

    public static long useGoldCheck
    {
        get
        {
            if (_useGoldCheck < 0) _useGoldCheck = Math.Max(0, SaveData.getLong(category, useGoldCheck_key));
            return _useGoldCheck;
        }
        set
        {
            _useGoldCheck = value;
            SaveData.setLong(category, useGoldCheck_key, _useGoldCheck);
        }
    }

    public static float maxHeightCheck
    {
        get
        {
            if (_maxHeightCheck < 0) _maxHeightCheck = SaveData.getFloat(category, maxHeightCheck_key);
            return _maxHeightCheck;
        }
        set
        {
            _maxHeightCheck = value;
            SaveData.setFloat(category, maxHeightCheck_key, _maxHeightCheck);
        }
    }

    public static float totalHeightCheck
    {
        get
        {
            if (_totalHeightCheck < 0) _totalHeightCheck = SaveData.getFloat(category, totalHeightCheck_key);
            return _totalHeightCheck;
        }
        set
        {
            _totalHeightCheck = value;
            SaveData.setFloat(category, totalHeightCheck_key, _totalHeightCheck);
        }
    }

    public static void addGold(int amount) => addGoldCheck = Saturate(addGoldCheck + (long)amount);

    /// <summary>Counts gold used, then bans the player when the gold added fell below the tolerated share.</summary>
    public static void reduceGold(int amount)
    {
        useGoldCheck = Saturate(useGoldCheck + (long)amount);
        int limit = ToInt32Saturated((float)useGoldCheck * goldTolerance);
        if (addGoldCheck < limit) GameData.SetBan("goldHack");
    }

    public static void SetMaxHeightCheck(int value) => maxHeightCheck = getMemCheckValue(value);
    public static bool checkMaxHeight(int value) => getMemCheckValue(value) == maxHeightCheck;
    public static void setTotalHeight(int value) => totalHeightCheck = getMemCheckValue(value);
    public static bool checkTotalHeight(int value) => getMemCheckValue(value) == totalHeightCheck;
    public static bool checkMem(int value, float originValue) => getMemCheckValue(value) == originValue;

    /// <summary>((v × scale) + offset) × factor, each step rounded to a 32-bit float.</summary>
    public static float getMemCheckValue(int value)
    {
        if (!_checkRead)
        {
            _checkRead = true;
            if (Settings.Find(SettingKeys.CipherAuditCheck) == null) Debug.LogError("cipher.auditCheck settings are missing");
            _checkScale = Settings.GetFloat(SettingKeys.CipherAuditCheckScale);
            _checkOffset = Settings.GetFloat(SettingKeys.CipherAuditCheckOffset);
            _checkFactor = Settings.GetFloat(SettingKeys.CipherAuditCheckFactor);
        }
        float v = value;
        v *= _checkScale;
        v += _checkOffset;
        v *= _checkFactor;
        return v;
    }

    // Totals never wrap round into negatives (a negative total would read as "not loaded").
    static long Saturate(long v) => v < 0 ? (v < -1L << 62 ? long.MaxValue : 0) : v;

    static int ToInt32Saturated(float f)
    {
        if (float.IsNaN(f)) return 0;
        if (f >= 2147483647f) return int.MaxValue;
        if (f <= -2147483648f) return int.MinValue;
        return (int)f;
    }
}
