/*
 * Forwards the social interface's calls to LocalGameService and holds no state of its own, so
 * sign-in, scores and achievements live in that service.
 */
namespace SkerryDash.Platform;

/// <summary>Game Center as the engine reaches it on iOS.</summary>
public sealed class GameCenterPlatform : ISocialPlatform
{
    public static readonly GameCenterPlatform Instance = new();
    public ILocalUser localUser => StandInLocalUser.Instance;
    public void ReportScore(long score, string board, Action<bool> callback) => LocalGameService.ReportScore(board, score, callback);
    /// <summary>
    /// Progress is clamped to 0 to 100 and the stored value never drops: 40 reported after 60
    /// leaves 60.
    /// </summary>
    public void ReportProgress(string achievementID, double progress, Action<bool> callback) => LocalGameService.ReportProgress(achievementID, progress, callback);
    public void ShowAchievementsUI() => LocalGameService.ShowAchievements();
    public void ShowLeaderboardUI() => LocalGameService.ShowLeaderboard("", LeaderboardTimeSpan.AllTime);
}
