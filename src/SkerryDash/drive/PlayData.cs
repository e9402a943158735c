using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Drive;

/// <summary>
/// The run record: the distance of the run in progress (memory only, beside its check value), the best
/// distance, the tutorial flag and the next start-button variant (these three in the save document).
/// </summary>
[StaticState]
public static class PlayData
{
    public static readonly string category = "PlayData";
    public static readonly string MaxDistance_key = "MaxDistance";
    static int _maxDistance;
    public static readonly string TutorialCheck_key = "tutorialCheck";
    static int _tutorialCheck;
    static bool _tutorial;
    static float currentDistanceMemChk;
    static int _currentDistance;
    public static readonly string currentRandomBtn_key = "currentRandomBtn";
    static int _currentRandomBtn;

    // The check function's constants come from the settings; read once per world.
    static bool _checkRead;
    static float _checkScale, _checkOffset;

    public static void ResetStatics()
    {
        _maxDistance = -1;
        _tutorialCheck = -1;
        _tutorial = false;
        currentDistanceMemChk = 0;
        _currentDistance = 0;
        _currentRandomBtn = -1;
        _checkRead = false;
        _checkScale = 0;
        _checkOffset = 0;
    }

    static PlayData() => ResetStatics();

    public static int MaxDistance
    {
        get
        {
            if (_maxDistance < 0) _maxDistance = SaveData.getInt(category, MaxDistance_key);
            return _maxDistance;
        }
        set
        {
            Debug.Log($"MaxDistance set : {value}");
            _maxDistance = value;
            SaveData.setInt(category, MaxDistance_key, value);
        }
    }

    public static bool TutorialCheck
    {
        get
        {
            if (_tutorialCheck < 0)
            {
                _tutorialCheck = 1;
                _tutorial = SaveData.getBool(category, TutorialCheck_key);
            }
            return _tutorial;
        }
        set
        {
            _tutorial = value;
            SaveData.setBool(category, TutorialCheck_key, value);
        }
    }

    public static int currentRandomBtn
    {
        get
        {
            if (_currentRandomBtn < 0) _currentRandomBtn = SaveData.getInt(category, currentRandomBtn_key);
            return _currentRandomBtn;
        }
        set
        {
            _currentRandomBtn = value;
            SaveData.setInt(category, currentRandomBtn_key, value);
        }
    }

    /// <summary>The distance of the run in progress, without its check value.</summary>
    public static int currentDistance { get => _currentDistance; set => _currentDistance = value; }

    /// <summary>How the car reports every metre: the check value first, then the distance.</summary>
    public static void SetCurrentDistance(int d)
    {
        currentDistanceMemChk = getMemCheckValue(d);
        currentDistance = d;
    }

    public static float getMemCheckValue(int value)
    {
        if (!_checkRead)
        {
            _checkRead = true;
            if (Settings.Find(SettingKeys.CipherCheckValue) == null) Debug.LogError("cipher.checkValue settings are missing");
            _checkScale = Settings.GetFloat(SettingKeys.CipherCheckValueScale);
            _checkOffset = Settings.GetFloat(SettingKeys.CipherCheckValueOffset);
        }
        float v = value * _checkScale;
        return v + _checkOffset;
    }

    public static bool checkMem(int value, float originValue) => getMemCheckValue(value) == originValue;

    public static void GameEnd() => currentDistance = 0;

    /// <summary>True when the run just ended is a new best; then it is reported and stored.</summary>
    public static bool CheckBest()
    {
        Debug.Log($"CheckBest {MaxDistance} : {currentDistance}");
        if (MaxDistance >= currentDistance) return false;
        if (!checkMem(currentDistance, currentDistanceMemChk)) return false;
        Debug.Log("checkMem ok");
        // The best is the player's: it is stored before the report, which goes to another program and may fail.
        MaxDistance = currentDistance;
        var social = SocialController.current;
        if (social != null) social.ReportScore(currentDistance);
        else Debug.LogWarning("no game service object: the best distance is not reported");
        return true;
    }
}
