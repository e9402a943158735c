using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.UI;

/// <summary>
/// Knows the scene's panels and answers the back key: each frame it goes down, the top-most open panel
/// closes; with none open, the quit question is asked.
/// </summary>
[StaticState]
public sealed class UIPanelControl : Behaviour
{
    public static UIPanelControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    /// <summary>True while a panel closed by the back key animates out: the back key and openings are ignored.</summary>
    public bool NowBackBtnAction;
    /// <summary>Every panel the back key and <see cref="HideCurrentPanelBack"/> consider; empty slots are skipped.</summary>
    public UIPanelBack?[] panels = Array.Empty<UIPanelBack?>();
    public int currentOrder;
    public bool NowBackBtnRestrict;
    /// <summary>
    /// Set in scenes whose start screen asks the quit question itself (the small dialog): with no panel
    /// open the back key is left to it.
    /// </summary>
    public bool quitQuestionElsewhere;

    public override void Awake() => current = this;

    /// <summary>True when the back key of this frame is this controller's: a panel is open, closing by the back key, or the key is restricted.</summary>
    public bool ownsBackKey
    {
        get
        {
            if (NowBackBtnAction || NowBackBtnRestrict) return true;
            foreach (var p in panels) if (p != null && p.NowThisPanelShow) return true;
            return false;
        }
    }

    public void AddNewBackBtnAction(UIPanelBack _panelBack)
    {
        NowBackBtnRestrict = false;
        HideCurrentPanelBack();
        currentOrder = 0;
    }

    public void AddNewBackBtnDrillDown(UIPanelBack _panelBack)
    {
        NowBackBtnRestrict = false;
        currentOrder += 1;
        _panelBack.DrillDownOrder = currentOrder;
    }

    public void HideCurrentPanelBack()
    {
        currentOrder = 0;
        foreach (var p in panels)
        {
            if (p == null || !p.NowThisPanelShow) continue;
            p.DrillDownOrder = 0;
            p.HideUIForBackAction();
        }
    }

    public void HideAllUIPanelBack() => HideCurrentPanelBack();

    public void DecreaseDrillDownOrder() => currentOrder = Math.Max(0, currentOrder - 1);

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || NowBackBtnRestrict || NowBackBtnAction) return;
        UIPanelBack? top = null;
        foreach (var p in panels)
            if (p != null && p.NowThisPanelShow && p.DrillDownOrder == currentOrder) { top = p; break; }
        if (top != null)
        {
            NowBackBtnAction = true;
            top.HideUIForBackAction();
            EventDelegate.Add(top.playTween.onFinished, BackBtnReset, oneShot: true);
            return;
        }
        if (quitQuestionElsewhere) return;
        BackBtnBase();
    }

    /// <summary>The quit question: yes quits the application, no only closes the question.</summary>
    public void BackBtnBase() =>
        PopUp.Show(null, TextUnit.GetTextUnit(StringFileName.defaults, TextUnit.defaults.applicationQuit), TextUnit.Yes, Application.Quit, TextUnit.No, null);

    public void BackBtnReset() => NowBackBtnAction = false;
}
