/*
 * Forwards sign-in state, scores, achievements and leaderboards to the static LocalGameService,
 * and keeps no player state of its own. Activate puts the single instance behind Social.Active, so
 * calls through the social interface and calls on Instance reach the same service. The
 * configuration is only stored: the token getters look at the sign-in state, not at what was
 * requested.
 */
namespace SkerryDash.Platform;

/// <summary>The Play Games client plugin; once activated it also answers the engine's social interface.</summary>
[StaticState]
public sealed class PlayGamesPlatform : ISocialPlatform
{
    static PlayGamesPlatform? _instance;
    public static bool DebugLogEnabled { get; set; }
    public static PlayGamesClientConfiguration? configuration { get; private set; }
    public static void ResetStatics() { _instance = null; DebugLogEnabled = false; configuration = null; }

    /// <summary>
    /// Created on first use, with or without a configuration; after ResetStatics the next read
    /// makes a new object.
    /// </summary>
    public static PlayGamesPlatform Instance => _instance ??= new PlayGamesPlatform();
    public static void InitializeInstance(PlayGamesClientConfiguration config) => configuration = config;

    /// <summary>Makes the plugin the engine's social interface.</summary>
    public static PlayGamesPlatform Activate()
    {
        Social.Active = Instance;
        return Instance;
    }

    public ILocalUser localUser => StandInLocalUser.Instance;
    public bool IsAuthenticated() => LocalGameService.signedIn;
    /// <summary>
    /// The service takes the board first and the score second, the reverse of this signature.
    /// </summary>
    public void ReportScore(long score, string board, Action<bool> callback) => LocalGameService.ReportScore(board, score, callback);
    public void ReportProgress(string achievementID, double progress, Action<bool> callback) => LocalGameService.ReportProgress(achievementID, progress, callback);
    public void IncrementAchievement(string achievementID, int steps, Action<bool> callback) => LocalGameService.Increment(achievementID, steps, callback);
    public void ShowAchievementsUI() => LocalGameService.ShowAchievements();
    public void ShowLeaderboardUI() => LocalGameService.ShowLeaderboard("", LeaderboardTimeSpan.AllTime);
    public void ShowLeaderboardUI(string leaderboardId, LeaderboardTimeSpan span, Action<UIStatus>? callback)
    {
        LocalGameService.ShowLeaderboard(leaderboardId, span);
        // Runs as soon as ShowLeaderboard returns, so the status tells only whether a player is
        // signed in at that moment, not that the board was viewed or closed.
        callback?.Invoke(LocalGameService.signedIn ? UIStatus.Valid : UIStatus.NotAuthorized);
    }
    public void SignOut() => LocalGameService.SignOut();
    /// <summary>The signed-in player's identity token, empty when signed out. A secret: never log it.</summary>
    public string GetIdToken() => LocalGameService.signedIn ? LocalGameService.IdToken : "";
    public string GetServerAuthCode() => LocalGameService.signedIn ? LocalGameService.AuthCode : "";
}
