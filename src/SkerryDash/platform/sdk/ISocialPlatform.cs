namespace SkerryDash.Platform;

// The phone's game service, served by one local stand-in: the engine's social interface (Social, as Game
// Center answers it on iOS) and the Play Games client plugin (PlayGamesPlatform) on Android both front
// onto LocalGameService, which keeps scores and achievements in a JSON file under the data root and draws
// its own leaderboard and achievement screens.

public interface ILocalUser
{
    bool authenticated { get; }
    string userName { get; }
    string id { get; }
    void Authenticate(Action<bool> callback);
}

public interface ISocialPlatform
{
    ILocalUser localUser { get; }
    void ReportScore(long score, string board, Action<bool> callback);
    void ReportProgress(string achievementID, double progress, Action<bool> callback);
    void ShowAchievementsUI();
    void ShowLeaderboardUI();
}

public enum LeaderboardTimeSpan { Daily = 1, Weekly = 2, AllTime = 3 }

public enum UIStatus { Valid = 1, NotAuthorized = -3, InternalError = -2 }
