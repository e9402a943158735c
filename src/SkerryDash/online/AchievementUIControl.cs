using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Online;

/// <summary>
/// The panel of one achievement: its explanation, a gauge and the progress as "current / goal", and a
/// button that opens the game service's own achievement screen. It opens one level deeper on the back stack.
/// </summary>
[StaticState]
public sealed class AchievementUIControl : UIPanelBack
{
    public static AchievementUIControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public OrbLabel TitleLabel = null!;
    public UILabel GageLabel = null!;
    public UIProgressBar Gage = null!;
    public OrbStringBuilder sb = new();

    public override void Awake() => current = this;

    public void Show(Achievementkey key, float gageVal, int current, int complete)
    {
        // Opened again while it is up it only takes the new values: a second drill-down would leave the
        // back stack one level too deep.
        if (!NowThisPanelShow) ShowUIDrillDown();
        TitleLabel.text = TextUnit.GetText(StringFileName.achievementExplain, key);
        Gage.value = gageVal;
        GageLabel.text = sb.apend(current, " / ", complete);
    }

    public void AchievementBtnClicked()
    {
        var social = SocialController.current;
        if (social != null) social.ShowAchievementUI();
        else Debug.LogWarning("no game service object: its achievement screen cannot open");
    }
}
