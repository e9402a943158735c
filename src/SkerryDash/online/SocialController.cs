using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.State;

namespace SkerryDash.Online;

/// <summary>
/// The one entry to the phone's game service: forwards to Google Play Games services on Android and to
/// Game Center on iOS, and does nothing on any other platform. The platform is read on every call.
/// </summary>
[StaticState]
public sealed class SocialController : Behaviour
{
    public static SocialController? current { get; private set; }
    public static void ResetStatics() => current = null;

    public OrbGPGSControl googlePlay = null!;
    public iOSGameCenterControl gameCenter = null!;

    static bool Android => Application.platform == RuntimePlatform.Android;
    static bool IPhone => Application.platform == RuntimePlatform.IPhonePlayer;

    public override void Awake()
    {
        current = this;
        // A scene that forgot the two service components still gets working ones.
        googlePlay ??= GetComponent<OrbGPGSControl>() ?? gameObject.AddComponent<OrbGPGSControl>();
        gameCenter ??= GetComponent<iOSGameCenterControl>() ?? gameObject.AddComponent<iOSGameCenterControl>();
    }

    public override void Start() => SignIn();

    void SignIn()
    {
        if (Android)
        {
            googlePlay.Configurate();
            googlePlay.SingIn();
        }
        else if (IPhone) gameCenter.SignIn();
        else
        {
            var root = GameControl.current;
            if (root != null && root.isDevMode && root.randomGameIdCheck)
            {
                root.TestGameName = "anonymous_editor";
                root.TestGameId = ChanceCalculate.generateRandomKey("anonymous_editor");
            }
        }
    }

    public void SignOut()
    {
        if (Android) googlePlay.SignOut();
    }

    public void SetAchivement(Achievementkey _achivementKey)
    {
        _ = GameData.isBan; // read as the service calls always did; a banned player is not kept from the service
        if (Android) googlePlay.achivement(convertAchievementIdAndroid(_achivementKey));
        else if (IPhone) gameCenter.addAchievementValue(_achivementKey.ToString());
    }

    /// <summary>The Android identifier of an achievement (setting "gameService.android.achievements.&lt;name&gt;"; none defined: "").</summary>
    string convertAchievementIdAndroid(Achievementkey _achivementKey) =>
        Settings.GetString(SettingKeys.GameServiceAndroidAchievements + "." + _achivementKey);

    public void ShowAchievementUI()
    {
        _ = GameData.isBan;
        if (Android) googlePlay.ShowAchievementUI();
        else if (IPhone) gameCenter.ShowAchievementUI();
    }

    /// <summary>The leaderboard's time span.</summary>
    public enum RankDuration { allTime = 0, daily = 1, weekly = 2 }

    public void ShowLeaderBoardUI(RankDuration duration)
    {
        _ = GameData.isBan;
        if (Android) googlePlay.ShowLeaderBoard(duration);
        else if (IPhone) gameCenter.ShowLeaderBoard(duration);
    }

    public void ReportScore(long score)
    {
        Debug.Log($"ReportScore : {score}");
        _ = GameData.isBan;
        if (Android) googlePlay.ReportSocore(score);
        else if (IPhone) gameCenter.reportScore(score);
    }
}
