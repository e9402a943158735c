/*
 * Pulls progress into the achievement rows on demand; nothing here follows later changes, so
 * Refresh must run again to show them. Refresh and RowClicked both get value and goal through
 * Progress, which asks the current AchievementControl, while completion comes from
 * AchievementData's saved flags. A click hands the same numbers to the current
 * AchievementUIControl.
 */
using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Online;

/// <summary>
/// The achievements list of the start screen: every achievement with its explanation, its progress and
/// a mark once complete; a row opens that achievement's panel.
/// </summary>
[StaticState]
public sealed class AchievementListControl : UIPanelBack
{
    public static AchievementListControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public sealed class Row
    {
        public Achievementkey key;
        public GameObject Button = null!;
        public UILabel ProgressLabel = null!;
        public UIProgressBar Gage = null!;
        public GameObject CompleteMark = null!;
    }

    public Row[] rows = Array.Empty<Row>();
    readonly OrbStringBuilder sb = new();

    public override void Awake() => current = this;

    /// <summary>Bound to the trophy button: opens the list one level deeper, with fresh values.</summary>
    public void Open()
    {
        Refresh();
        // Reopening while shown only refreshes; another drill-down would add a back-stack level.
        if (!NowThisPanelShow) ShowUIDrillDown();
    }

    public void Refresh()
    {
        foreach (var row in rows)
        {
            var (value, goal) = Progress(row.key);
            row.ProgressLabel.text = sb.apend(NumberFormat.ToNumString(value, NumberFormat.Type.Dot), " / ", NumberFormat.ToNumString(goal, NumberFormat.Type.Dot));
            row.Gage.value = Share(value, goal);
            // The saved flag decides, not value against goal: spending gold lowers the balance,
            // yet the collector stays complete.
            bool complete = AchievementData.completeCheck(row.key);
            row.CompleteMark.SetActive(complete);
            row.Gage.gameObject.SetActive(!complete);
        }
    }

    public void RowClicked(Achievementkey key)
    {
        var panel = AchievementUIControl.current;
        if (panel == null)
        {
            Debug.LogWarning("no achievement panel in the scene");
            return;
        }
        var (value, goal) = Progress(key);
        panel.Show(key, Share(value, goal), value, goal);
    }

    static (int value, int goal) Progress(Achievementkey key)
    {
        var tracker = AchievementControl.current;
        // Without a tracker the row reads 0 of 210000000, an empty gauge.
        return tracker == null ? (0, AchievementControl.NotStartedCompleteValue) : (tracker.currentAchievementValue(key), tracker.getAchievementCompleteValue(key));
    }

    /// <summary>
    /// The cast avoids integer division: 150 of 300 gives 0.5, 450 clamps to 1. A goal of zero or
    /// less counts as full.
    /// </summary>
    static float Share(int value, int goal) => goal <= 0 ? 1 : Math.Clamp((float)value / goal, 0, 1);
}
