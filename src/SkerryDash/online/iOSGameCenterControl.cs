using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Online;

/// <summary>Game Center through the engine's social interface (iOS).</summary>
public sealed class iOSGameCenterControl : Behaviour
{
    public readonly string __leaderboard = Settings.GetString(SettingKeys.GameServiceIosLeaderboard);
    public bool timeoutCheck;

    Action<bool>? _achievementUICallback, _progressCallback;
    // Made with the component: the first best is reported at a game over.
    readonly Action<bool> _scoreCallback = _ => { };

    public const float SignInTimeout = 5f;

    public void SignIn()
    {
        Social.localUser.Authenticate(authenticateCallBack);
        timeoutCheck = false;
        Invoke(timeOut, SignInTimeout);
    }

    void timeOut()
    {
        if (!timeoutCheck) authenticateCallBack(false);
    }

    void authenticateCallBack(bool success)
    {
        // Marks the attempt as answered and drops the pending time-out, so an answer after 2
        // seconds leaves nothing to fire at 5.
        timeoutCheck = true;
        CancelInvoke();
        if (!success)
        {
            DeviceLog.Log("signIn Fail");
            return;
        }
        DeviceLog.Log("signIn Success");
        DeviceLog.Log("id : " + Social.localUser.id);
    }

    /// <summary>Game Center's leaderboard is not opened from here: the leaderboard button does nothing on iOS.</summary>
    public void ShowLeaderBoard(SocialController.RankDuration duration) { }

    public void ShowAchievementUI()
    {
        if (!Social.localUser.authenticated)
            Social.localUser.Authenticate(_achievementUICallback ??= ok => { if (ok) Social.ShowAchievementsUI(); });
        Social.ShowAchievementsUI();
    }

    public void addAchievementValue(string Achievementkey)
    {
        Social.ReportProgress(Achievementkey, 1.0, _progressCallback ??= ok => DeviceLog.Log(ok ? "Achievement added" : "Achievement add fail"));
    }

    public void reportScore(long value)
    {
        if (!Social.localUser.authenticated) return;
        Social.ReportScore(value, __leaderboard, _scoreCallback);
    }
}
