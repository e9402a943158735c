using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Drive;

/// <summary>
/// The game's root: the developer switches other parts consult, the wipe of saved state on request,
/// the play-time count and the triple-speed switch.
/// </summary>
[StaticState]
public sealed class GameControl : Behaviour
{
    public static GameControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public bool isDevMode;
    public bool showLog;
    public bool isTestServer;
    public bool _deleteSaveFile;
    public bool SetGold;
    public long SetGoldAmount;
    public bool AdDontShow;
    public GameObject? DevLog;
    public string TestGameId = "testGameId";
    public string TestGameName = "testGameName";
    public bool randomGameIdCheck;
    public bool __speedUp;

    /// <summary>Wipe the preference store at start; only in developer mode.</summary>
    public bool deleteSaveFile => isDevMode && _deleteSaveFile;

    public override void Awake()
    {
        current = this;
        FileSystem.deleteSaveFile = deleteSaveFile;
        if (deleteSaveFile)
        {
            Debug.Log("deleteSaveFile : deleting the saved data in the preference store");
            PlayerPrefs.DeleteAll();
            PlayerPrefs.Save();
        }
    }

    public override void Start()
    {
        if (DevLog != null) DevLog.SetActive(isDevMode);
        if (isDevMode && SetGold) CurrencyData.addGold(SetGoldAmount);
        InvokeRepeating(addPlayTime, 1, 1);
    }

    void addPlayTime() => GameData.addPlayTimeSec();

    /// <summary>The triple-speed button.</summary>
    public void GameSpeedUpBtn()
    {
        if (__speedUp)
        {
            __speedUp = false;
            Time.timeScale = 1;
        }
        else
        {
            __speedUp = true;
            Time.timeScale = 3;
        }
    }
}
