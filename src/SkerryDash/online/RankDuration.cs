namespace SkerryDash.Online;

/// <summary>The leaderboard's time span.</summary>
public enum RankDuration { allTime = 0, daily = 1, weekly = 2 }
