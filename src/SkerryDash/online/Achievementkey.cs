namespace SkerryDash.Online;

/// <summary>The game's eight achievements; each name is also its Game Center identifier and its save key.</summary>
public enum Achievementkey
{
    achievement_booster = 0,
    achievement_shield = 1,
    achievement_double_gold = 2,
    achievement_magnito = 3,
    achievement_costume_mania = 4,
    achievement_more_play = 5,
    achievement_gold_collector = 6,
    achievement_total_jump = 7,
}
