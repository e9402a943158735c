/*
 * Keeps each lifetime count in a static cache field in front of its entry in SaveData. A getter
 * loads its entry on the first read and then answers from the field; a setter replaces the value,
 * updating field and entry together. SetMaxHeight, SetTotalJump and addBoosterCount build on these
 * properties to record the results of a run. Because the fields outlive a change made directly in
 * SaveData, ResetStatics has to run before such a change can be seen here.
 */
using SkerryDash.Online;
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// Lifetime statistics over the "StatisticsData" category. The counted setters tell the achievement
/// tracker before the document changes; the best height goes to the leaderboard once its audit check
/// passes. Never saves.
/// </summary>
[StaticState]
public sealed class StatisticsData : DataBase
{
    public static readonly string category = "StatisticsData";
    /// <summary>
    /// The key strings locate values in existing saves, so renaming one makes its getter read a
    /// different entry and lose sight of the stored count.
    /// </summary>
    public static readonly string maxHeight_key = "maxHeight";
    public static readonly string totalJumpHeight_key = "totalJumpHeight";
    public static readonly string magnaticItemCount_key = "magnaticItemCount";
    public static readonly string totalCostumeCount_key = "totalCostumeCount";
    public static readonly string shieldCount_key = "shieldCount";
    public static readonly string doubleGoldCount_key = "doubleGoldCount";
    public static readonly string playCount_key = "playCount";
    public static readonly string adShowCount_key = "adShowCount";
    public static readonly string totalGetBooster_key = "totalGetBooster";
    public static readonly string maxGetBooster_key = "maxGetBooster";

    /// <summary>
    /// A field of -1 means not loaded yet. Real counts are clamped to 0 or more, so the marker
    /// can't be mistaken for one.
    /// </summary>
    static int _maxHeight, _totalJumpHeight, _magnaticItemCount, _totalCostumeCount, _shieldCount,
        _doubleGoldCount, _playCount, _adShowCount, _totalGetBooster, _maxGetBooster;

    public static void ResetStatics()
    {
        _maxHeight = -1; _totalJumpHeight = -1; _magnaticItemCount = -1; _totalCostumeCount = -1; _shieldCount = -1;
        _doubleGoldCount = -1; _playCount = -1; _adShowCount = -1; _totalGetBooster = -1; _maxGetBooster = -1;
    }

    /// <summary>
    /// Without this the fields would start at 0, which Read takes for a loaded count, and the
    /// stored values would never be fetched.
    /// </summary>
    static StatisticsData() => ResetStatics();

    // Counts are never negative: a negative number in the document (damaged or edited) reads as 0, and a
    // negative value given to a setter is stored as 0.
    static int Read(ref int cache, string key)
    {
        // A stored -5 is cached as 0, which ends the loading; the document keeps its -5 until a
        // setter runs.
        if (cache < 0) cache = Math.Max(0, SaveData.getInt(category, key));
        return cache;
    }

    static void Write(ref int cache, string key, int value)
    {
        cache = Math.Max(0, value);
        SaveData.setInt(category, key, cache);
    }

    static void WriteReported(ref int cache, string key, Achievementkey achievement, int value)
    {
        cache = Math.Max(0, value);
        // The cache is already new here, so a tracker that reads the property back gets the new
        // count while the document still holds the old one.
        Report(achievement, cache);
        SaveData.setInt(category, key, cache);
    }

    static void Report(Achievementkey key, int value)
    {
        var tracker = AchievementControl.current;
        // With no tracker the count is still stored by the caller; only the achievement check is
        // skipped.
        if (tracker != null) tracker.setValue(key, value);
        else Debug.LogWarning("no achievement tracker: " + key + " " + value + " is not checked");
    }

    public static int maxHeight { get => Read(ref _maxHeight, maxHeight_key); set => Write(ref _maxHeight, maxHeight_key, value); }
    /// <summary>
    /// Uses the plain Write, since SetTotalJump reports the achievement itself after its audit
    /// check.
    /// </summary>
    public static int totalJumHeight { get => Read(ref _totalJumpHeight, totalJumpHeight_key); set => Write(ref _totalJumpHeight, totalJumpHeight_key, value); }
    public static int magnaticItemCount { get => Read(ref _magnaticItemCount, magnaticItemCount_key); set => WriteReported(ref _magnaticItemCount, magnaticItemCount_key, Achievementkey.achievement_magnito, value); }
    public static int totalCostumeCount { get => Read(ref _totalCostumeCount, totalCostumeCount_key); set => WriteReported(ref _totalCostumeCount, totalCostumeCount_key, Achievementkey.achievement_costume_mania, value); }
    public static int shieldCount { get => Read(ref _shieldCount, shieldCount_key); set => WriteReported(ref _shieldCount, shieldCount_key, Achievementkey.achievement_shield, value); }
    public static int doubleGoldCount { get => Read(ref _doubleGoldCount, doubleGoldCount_key); set => WriteReported(ref _doubleGoldCount, doubleGoldCount_key, Achievementkey.achievement_double_gold, value); }
    public static int playCount { get => Read(ref _playCount, playCount_key); set => WriteReported(ref _playCount, playCount_key, Achievementkey.achievement_more_play, value); }
    public static int adShowCount { get => Read(ref _adShowCount, adShowCount_key); set => Write(ref _adShowCount, adShowCount_key, value); }
    public static int totalGetBooster { get => Read(ref _totalGetBooster, totalGetBooster_key); set => Write(ref _totalGetBooster, totalGetBooster_key, value); }
    public static int maxGetBooster { get => Read(ref _maxGetBooster, maxGetBooster_key); set => WriteReported(ref _maxGetBooster, maxGetBooster_key, Achievementkey.achievement_booster, value); }

    /// <summary>Records a new best height; true when <paramref name="currentHeight"/> beat the stored best.</summary>
    public static bool SetMaxHeight(int currentHeight)
    {
        // An equal height is no record, and since the stored best is at least 0, a height of 0 or
        // less always ends here.
        if (maxHeight >= currentHeight) return false;
        // LogData receives the height before it is stored, then checks the value read back from
        // the property.
        LogData.SetMaxHeightCheck(currentHeight);
        maxHeight = currentHeight;
        // A failed check sets a ban in place of the score report, but the new best stays stored
        // and the method still returns true.
        if (LogData.checkMaxHeight(maxHeight))
        {
            var social = SocialController.current;
            if (social != null) social.ReportScore(maxHeight);
            else Debug.LogWarning("no game service object: the best height is not reported");
        }
        else GameData.SetBan("MaxHeight");
        return true;
    }

    /// <summary>Adds a run's height to the total.</summary>
    public void SetTotalJump(int currentJump)
    {
        // AddCount sums as long: 2147483000 plus 1000 gives 2147483647, not a negative number.
        int total = AddCount(totalJumHeight, currentJump);
        LogData.setTotalHeight(total);
        totalJumHeight = total;
        if (!LogData.checkTotalHeight(totalJumHeight))
        {
            // The total has already been stored at this point; the early return only withholds the
            // achievement report.
            GameData.SetBan("totalJump");
            return;
        }
        Report(Achievementkey.achievement_total_jump, totalJumHeight);
    }

    /// <summary>Adds a run's boosters to the total and raises the best.</summary>
    public static void addBoosterCount(int count)
    {
        totalGetBooster = AddCount(totalGetBooster, count);
        // With a best of 5, a run of 3 raises the total by 3 and leaves the best alone, so nothing
        // is reported to the tracker.
        if (maxGetBooster < count) maxGetBooster = count;
    }

    // A total stops at the largest int instead of wrapping round, and never goes below 0.
    static int AddCount(int total, int add) => (int)Math.Clamp((long)total + add, 0, int.MaxValue);
}
