using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Online;

/// <summary>
/// Google Play Games services through the client plugin (Android). Every answer of the service goes to the
/// on-screen developer log only.
/// </summary>
public sealed class OrbGPGSControl : Behaviour
{
    // Completion callbacks, made once and reused; the score's with the component, as the first best is
    // reported at a game over.
    Action<bool>? _signInCallback, _achievementCallback, _achievementUICallback, _progressCallback;
    readonly Action<bool> _scoreCallback = ok => DeviceLog.Log(ok ? "ReportScore added" : "ReportScore add fail");

    // Read again only when the settings change: reading one makes new texts, and a best is reported at a game over.
    string? _leaderboardId;
    int _leaderboardFor;

    string LeaderboardId
    {
        get
        {
            if (_leaderboardId == null || _leaderboardFor != Settings.Version)
            {
                _leaderboardId = Settings.GetString(SettingKeys.GameServiceAndroidLeaderboard);
                _leaderboardFor = Settings.Version;
            }
            return _leaderboardId;
        }
    }

    public void Configurate()
    {
        DeviceLog.Log("Configurate");
        _ = LeaderboardId; // read now: the first best is reported at a game over
        var config = new PlayGamesClientConfiguration.Builder().Build();
        PlayGamesPlatform.InitializeInstance(config);
        PlayGamesPlatform.DebugLogEnabled = true;
        PlayGamesPlatform.Activate();
    }

    public void SingIn()
    {
        bool signedIn = Social.localUser.authenticated;
        DeviceLog.Log("authenticated : " + (signedIn ? "True" : "False"));
        // An existing session is kept, so calling this repeatedly does not start another sign-in.
        if (signedIn) return;
        DeviceLog.Log("Authenticate");
        Social.localUser.Authenticate(_signInCallback ??= SignInAnswered);
    }

    void SignInAnswered(bool success)
    {
        // The user name and id are read only on success. A failure also goes to the Debug log and
        // is not retried here; another SingIn call is needed.
        if (success)
        {
            DeviceLog.Log("구글 플레이 로그인 성공");
            DeviceLog.Log("username : " + Social.localUser.userName);
            DeviceLog.Log("id : " + Social.localUser.id);
        }
        else
        {
            DeviceLog.Log("구글 플레이 로그인 실패");
            Debug.Log("구글 플레이 로그인 실패");
        }
    }

    /// <summary>
    /// Says that the identity token and the server code arrived and how long they are. They are
    /// credentials: their text never goes to a log.
    /// </summary>
    public void getToken()
    {
        var token = PlayGamesPlatform.Instance.GetIdToken();
        var code = PlayGamesPlatform.Instance.GetServerAuthCode();
        DeviceLog.Log("Id Token : " + Describe(token));
        DeviceLog.Log("authCode : " + Describe(code));
    }

    /// <summary>
    /// Null and empty both give "none"; a 12-character text gives "received (12 characters)". Only
    /// the length leaves this method.
    /// </summary>
    static string Describe(string? secret) =>
        string.IsNullOrEmpty(secret) ? "none" : "received (" + secret.Length + " characters)";

    public void SignOut() => PlayGamesPlatform.Instance.SignOut();

    public void achivement(string id)
    {
        // Each call asks for one more step on the achievement. The callback is created on the
        // first call and reused, so it must not capture id: later calls would still report the
        // first one.
        PlayGamesPlatform.Instance.IncrementAchievement(id, 1, _achievementCallback ??= ok => DeviceLog.Log(ok ? "achivement success" : "achivement fail"));
    }

    public void ShowAchievementUI()
    {
        if (!Social.localUser.authenticated)
            Social.localUser.Authenticate(_achievementUICallback ??= ok => { if (ok) Social.ShowAchievementsUI(); });
        Social.ShowAchievementsUI();
    }

    public void addAchievementValue(string Acheivementkey, int lv)
    {
        double progress = lv == 3 ? 0.34 : 0.33;
        Social.ReportProgress(Acheivementkey, progress, _progressCallback ??= ok => DeviceLog.Log(ok ? "Achievement added" : "Achievement add fail"));
    }

    public void ShowLeaderBoard(SocialController.RankDuration duration)
    {
        if (!Social.localUser.authenticated) SingIn();
        var span = duration switch
        {
            SocialController.RankDuration.daily => LeaderboardTimeSpan.Daily,
            SocialController.RankDuration.weekly => LeaderboardTimeSpan.Weekly,
            _ => LeaderboardTimeSpan.AllTime,
        };
        PlayGamesPlatform.Instance.ShowLeaderboardUI(LeaderboardId, span, null);
    }

    public void ReportSocore(long value)
    {
        Social.ReportScore(value, LeaderboardId, _scoreCallback);
    }
}
