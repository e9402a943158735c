using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Online;

public delegate void AchievementValueChangeDelegate(Achievementkey key, int value, int completeValue);

/// <summary>
/// The achievement goals: holds each one's completion value, marks an achievement complete when its
/// statistic reaches that value and reports it to the game service once.
/// </summary>
[StaticState]
public sealed class AchievementControl : Behaviour
{
    public static AchievementControl? current { get; private set; }

    /// <summary>Completion values before the object started: high enough that nothing completes early.</summary>
    public const int NotStartedCompleteValue = 210000000;

    public readonly Dictionary<Achievementkey, int> achievementValue = new();

    static AchievementValueChangeDelegate? _valueChange;

    public static void ResetStatics()
    {
        current = null;
        _valueChange = null;
    }

    /// <summary>Raised on every accepted change with the key, the new value and its completion value.</summary>
    public static event AchievementValueChangeDelegate? valueChangeEvent
    {
        add => _valueChange += value;
        remove => _valueChange -= value;
    }

    public override void Awake()
    {
        current = this;
        CurrencyData.GoldValueChangeEvent += GoldChanged;
    }

    public override void Start()
    {
        // The save document is loaded by now (the save object starts first, and any record read loads it).
        AchievementData.makeAchievementComplete();
        achievementValue[Achievementkey.achievement_booster] = 300;
        achievementValue[Achievementkey.achievement_shield] = 300;
        achievementValue[Achievementkey.achievement_double_gold] = 300;
        achievementValue[Achievementkey.achievement_magnito] = 300;
        achievementValue[Achievementkey.achievement_costume_mania] = 20;
        achievementValue[Achievementkey.achievement_more_play] = 500;
        achievementValue[Achievementkey.achievement_gold_collector] = 100000;
        achievementValue[Achievementkey.achievement_total_jump] = 1000000000;
        // Gold may have come in before the goals were known (the developer's start-up gold).
        int gold = GoldCount(CurrencyData.gold);
        if (gold >= getAchievementCompleteValue(Achievementkey.achievement_gold_collector)) GoldChanged(gold);
    }

    public void setValue(Achievementkey key, int value)
    {
        if (AchievementData.completeCheck(key)) return;
        int completeValue = getAchievementCompleteValue(key);
        _valueChange?.Invoke(key, value, completeValue);
        if (value < completeValue) return;
        AchievementData.CompleteAchievement(key);
        var social = SocialController.current;
        if (social != null) social.SetAchivement(key);
        else Debug.LogWarning("no game service object: " + key + " is complete but not reported");
    }

    /// <summary>The current value of the statistic behind an achievement; 0 for a value outside the enumeration.</summary>
    public int currentAchievementValue(Achievementkey key) => key switch
    {
        Achievementkey.achievement_booster => StatisticsData.maxGetBooster,
        Achievementkey.achievement_shield => StatisticsData.shieldCount,
        Achievementkey.achievement_double_gold => StatisticsData.doubleGoldCount,
        Achievementkey.achievement_magnito => StatisticsData.magnaticItemCount,
        Achievementkey.achievement_costume_mania => StatisticsData.totalCostumeCount,
        Achievementkey.achievement_more_play => StatisticsData.playCount,
        Achievementkey.achievement_gold_collector => GoldCount(CurrencyData.gold),
        Achievementkey.achievement_total_jump => StatisticsData.totalJumHeight,
        _ => 0,
    };

    public int getAchievementCompleteValue(Achievementkey key) =>
        achievementValue.TryGetValue(key, out var v) ? v : NotStartedCompleteValue;

    // The gold collector follows the wallet's balance: no statistic counts gold, and the balance is the
    // gold the player holds.
    void GoldChanged(long balance) => setValue(Achievementkey.achievement_gold_collector, GoldCount(balance));

    static int GoldCount(long balance) => (int)Math.Clamp(balance, 0, int.MaxValue);
}
