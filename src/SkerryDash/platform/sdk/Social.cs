/*
 * Forwards static social calls to whichever platform object Active holds, so setting that one
 * property redirects sign-in, scores, achievements and leaderboards together.
 */
namespace SkerryDash.Platform;

/// <summary>The engine's social interface: Game Center until a plugin activates itself in its place.</summary>
[StaticState]
public static class Social
{
    public static ISocialPlatform Active { get; set; } = null!;
    public static void ResetStatics() => Active = GameCenterPlatform.Instance;
    /// <summary>
    /// Runs before the first access to the class, so Active is filled despite its null initializer.
    /// </summary>
    static Social() => ResetStatics();

    public static ILocalUser localUser => Active.localUser;
    public static void ReportScore(long score, string board, Action<bool> callback) => Active.ReportScore(score, board, callback);
    public static void ReportProgress(string achievementID, double progress, Action<bool> callback) => Active.ReportProgress(achievementID, progress, callback);
    public static void ShowAchievementsUI() => Active.ShowAchievementsUI();
    public static void ShowLeaderboardUI() => Active.ShowLeaderboardUI();
}
