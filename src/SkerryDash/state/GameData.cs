/*
 * Keeps a static cache in front of the player's entries in SaveData. A getter reads the document
 * while its cache still holds a "not read" mark: a negative number, a null or empty text, or a
 * negative check field beside a switch. Setters change the cache and then write the document;
 * playTime and musicOff also notify a listener between the two steps. ResetStatics puts all the
 * marks back, and the static constructor runs it before first use.
 */
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// The player's profile and settings over the "gameData" category: each property reads the document once
/// and serves its cache afterwards; every change is written through. Never saves.
/// </summary>
[StaticState]
public static class GameData
{
    /// <summary>
    /// The key texts below name the stored entries, so changing one makes existing saves read as if
    /// that value had never been set.
    /// </summary>
    public static readonly string category = "gameData";
    public static readonly string playTime_key = "playTime";
    public static readonly string userNameKey = "userName";
    public static readonly string currentVersionKey = "currentVersion";
    public static readonly string alreadyUseGameKey = "alreadyUseGame";
    public static readonly string gameId_key = "gameId";
    public static readonly string gameName_key = "gameName";
    public static readonly string userIdentifier_key = "userIdentifier";
    public static readonly string facebookUserIdkey = "facebookUserId";
    public static readonly string musicOff_key = "musicOff";
    public static readonly string sfxOff_key = "sfxOff";
    public static readonly string lowQualityMode_key = "lowQualityMode";
    /// <summary>
    /// Holds the value of vibrateOff, so true under this key means that the off switch is set.
    /// </summary>
    public static readonly string vibrate_key = "vibrate";
    public static readonly string isBan_key = "isBan";
    public static readonly string banReason_key = "banReason";
    public static readonly string AdRemoved_key = "AdRemoved";
    public static readonly string randomBtn_key = "randomBtn";

    static long _playTime;
    static string? _userName;
    static float _currentVer;
    static bool _alreadyUseGame;
    static string? _gameId, _gameName, _userIdentifier, _facebookUserId;
    static bool _musicOff, _sfxOff, _lowQualityMode, _vibrate, _AdRemoved;
    /// <summary>
    /// A bool has no spare value for "not read yet", so each switch has a check beside it: -1
    /// before the first read, 1 after it.
    /// </summary>
    static int _musicOffcheck, _sfxOffcheck, _lowQualityModeCheck, vibrateCheck, _adRemovedCheck;
    /// <summary>
    /// -1 is not read yet, 1 is banned, 0 is not banned.
    /// </summary>
    static int _isBan;
    static string? _banReason;
    static int _randomBtn;
    static DataBase.DataLongDelegate? _playTimeEvent;

    /// <summary>Switches the music when <see cref="musicOff"/> changes; the audio pool sets it when it wakes.</summary>
    public static Action<bool>? musicSwitched { get; set; }

    /// <summary>
    /// Forgets the caches and drops the listeners, but leaves the document alone: the next get
    /// reads it again, and listeners have to be attached again after a reset.
    /// </summary>
    public static void ResetStatics()
    {
        _playTime = -1;
        _userName = null;
        _currentVer = -1;
        _alreadyUseGame = false;
        _gameId = null; _gameName = null; _userIdentifier = null; _facebookUserId = null;
        _musicOff = false; _sfxOff = false; _lowQualityMode = false; _vibrate = false; _AdRemoved = false;
        _musicOffcheck = -1; _sfxOffcheck = -1; _lowQualityModeCheck = -1; vibrateCheck = -1; _adRemovedCheck = -1;
        _isBan = -1;
        _banReason = null;
        _randomBtn = -1;
        _playTimeEvent = null;
        musicSwitched = null;
    }

    /// <summary>
    /// Needed because the fields would otherwise start at 0, which counts as already read: playTime
    /// would give 0 without looking into the document.
    /// </summary>
    static GameData() => ResetStatics();

    /// <summary>Raised with the new play time on every change, before the document is written.</summary>
    public static event DataBase.DataLongDelegate? playTimeEvent
    {
        add => _playTimeEvent += value;
        remove => _playTimeEvent -= value;
    }

    public static long playTime
    {
        get
        {
            // A stored 0 is cached like any other value; a negative one is read again on each get.
            if (_playTime < 0) _playTime = SaveData.getLong(category, playTime_key);
            return _playTime;
        }
        set
        {
            // The cache changes before the event, so a listener that reads playTime already sees
            // the new value while the document still holds the old one.
            _playTime = value;
            _playTimeEvent?.Invoke(value);
            SaveData.setLong(category, playTime_key, _playTime);
        }
    }

    /// <summary>
    /// Goes through both accessors: with 120 stored, the first call reads 120, raises the event
    /// with 121 and writes 121.
    /// </summary>
    public static void addPlayTimeSec() => playTime = playTime + 1;

    /// <summary>
    /// An empty text counts as not read, so an entry that is empty in the document is looked up on
    /// each get until it has content.
    /// </summary>
    static string CachedText(ref string? cache, string key)
    {
        if (string.IsNullOrEmpty(cache)) cache = SaveData.getString(category, key);
        return cache;
    }

    /// <summary>
    /// Setting null or an empty text also clears the cache, so the next get takes whatever the
    /// document returns for the key.
    /// </summary>
    static void SetText(ref string? cache, string key, string? value)
    {
        cache = value;
        SaveData.setString(category, key, cache);
    }

    /// <summary>
    /// Reads the document on the first call only; from then on the cache answers, whether it is
    /// true or false. Both fields come by reference so that one method can serve all the switches.
    /// </summary>
    static bool CachedSwitch(ref int check, ref bool cache, string key)
    {
        if (check < 0)
        {
            check = 1;
            cache = SaveData.getBool(category, key);
        }
        return cache;
    }

    public static string UserName { get => CachedText(ref _userName, userNameKey); set => SetText(ref _userName, userNameKey, value); }
    public static void SetUserName(string val) => UserName = val;

    public static float currentVer
    {
        get
        {
            // Versions are expected to be 0 or above, as a negative one is taken for the "not
            // read" mark.
            if (_currentVer < 0) _currentVer = SaveData.getFloat(category, currentVersionKey);
            return _currentVer;
        }
        set
        {
            _currentVer = value;
            SaveData.setFloat(category, currentVersionKey, _currentVer);
        }
    }

    /// <summary>A one-way latch: any set stores true.</summary>
    public static bool AlreadyUseGame
    {
        get
        {
            // Only true is kept: while the answer is false each get asks the document again, and
            // once it is true the document is not read until a reset.
            if (!_alreadyUseGame) _alreadyUseGame = SaveData.getBool(category, alreadyUseGameKey);
            return _alreadyUseGame;
        }
        set
        {
            // The assigned value is ignored, so even assigning false stores true.
            _alreadyUseGame = true;
            SaveData.setBool(category, alreadyUseGameKey, true);
        }
    }

    public static string gameId { get => CachedText(ref _gameId, gameId_key); set => SetText(ref _gameId, gameId_key, value); }
    public static string gameName { get => CachedText(ref _gameName, gameName_key); set => SetText(ref _gameName, gameName_key, value); }
    public static string userIdentifier { get => CachedText(ref _userIdentifier, userIdentifier_key); set => SetText(ref _userIdentifier, userIdentifier_key, value); }
    public static string facebookUserId { get => CachedText(ref _facebookUserId, facebookUserIdkey); set => SetText(ref _facebookUserId, facebookUserIdkey, value); }

    public static bool musicOff
    {
        get => CachedSwitch(ref _musicOffcheck, ref _musicOff, musicOff_key);
        set
        {
            // The check stays as it is. If nothing has read the switch yet, the first get
            // afterwards loads from the document the value written below.
            _musicOff = value;
            // Called on every set, even when the value is unchanged; true means that the music
            // goes off.
            musicSwitched?.Invoke(value);
            SaveData.setBool(category, musicOff_key, _musicOff);
        }
    }

    public static bool sfxOff
    {
        get => CachedSwitch(ref _sfxOffcheck, ref _sfxOff, sfxOff_key);
        // As with musicOff, the write to the document is what lets a first get after this set
        // return the new value.
        set { _sfxOff = value; SaveData.setBool(category, sfxOff_key, _sfxOff); }
    }

    public static bool lowQualityMode
    {
        get => CachedSwitch(ref _lowQualityModeCheck, ref _lowQualityMode, lowQualityMode_key);
        set { _lowQualityMode = value; SaveData.setBool(category, lowQualityMode_key, _lowQualityMode); }
    }

    public static bool vibrateOff
    {
        get => CachedSwitch(ref vibrateCheck, ref _vibrate, vibrate_key);
        set { _vibrate = value; SaveData.setBool(category, vibrate_key, _vibrate); }
    }

    public static bool isBan
    {
        get
        {
            // Uses the secure accessors, unlike the other entries here, so the value must be both
            // read and written through them.
            if (_isBan < 0) _isBan = SaveData.getSecureInt(category, isBan_key);
            // Only exactly 1 means banned; a stored 2, for instance, is cached and reads as not
            // banned.
            if (_isBan != 1) return false;
            // Each get that finds a ban logs the reason, and so may also read banReason from the
            // document.
            Debug.Log("Ban Reason : " + banReason);
            return true;
        }
        set
        {
            _isBan = value ? 1 : 0;
            SaveData.setSecureInt(category, isBan_key, _isBan);
        }
    }

    public static string banReason { get => CachedText(ref _banReason, banReason_key); set => SetText(ref _banReason, banReason_key, value); }

    /// <summary>
    /// Writes two separate entries, the flag first; lifting the ban through isBan leaves the reason
    /// stored.
    /// </summary>
    public static void SetBan(string reason)
    {
        isBan = true;
        banReason = reason;
    }

    public static bool AdRemoved
    {
        get => CachedSwitch(ref _adRemovedCheck, ref _AdRemoved, AdRemoved_key);
        set { _AdRemoved = value; SaveData.setBool(category, AdRemoved_key, _AdRemoved); }
    }

    public static int randomBtn
    {
        get
        {
            // Values from 0 up are cached; after a negative set, each get goes back to the
            // document.
            if (_randomBtn < 0) _randomBtn = SaveData.getInt(category, randomBtn_key);
            return _randomBtn;
        }
        set { _randomBtn = value; SaveData.setInt(category, randomBtn_key, _randomBtn); }
    }
}
