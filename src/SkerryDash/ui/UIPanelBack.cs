using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.UI;

/// <summary>
/// A full-screen panel or dialog: shows and hides with its tween player, plays the popup sound, keeps an
/// optional background up while it is open and runs its back action whenever it closes. The back key
/// closes it through <see cref="UIPanelControl"/>.
/// </summary>
public class UIPanelBack : Behaviour
{
    /// <summary>Forward animates the panel in, reverse animates it out.</summary>
    public UIPlayTween playTween = null!;
    public UIWidget? BackgroundWidget;
    /// <summary>A dimmer or backdrop shown while the panel is up.</summary>
    public GameObject? BackgroundObject;
    public bool isDrillDown;
    public int DrillDownOrder;
    public Action? _backAction;
    public UITweener? __tweener;
    public bool setTweener;
    public bool restirctBackBtn;
    public bool NowThisPanelShow;

    /// <summary>The first tweener on the tween player's target, looked up once, to rewind the animation.</summary>
    public UITweener? _tweener
    {
        get
        {
            if (setTweener) return __tweener;
            setTweener = true;
            if (__tweener == null && playTween != null)
            {
                var target = playTween.tweenTarget ?? playTween.gameObject;
                __tweener = target.GetComponent<UITweener>();
            }
            return __tweener;
        }
    }

    static bool BackKeyClosing => UIPanelControl.current is { NowBackBtnAction: true };

    // An opening of a panel that is already open does nothing at all: a second drill-down opening (a
    // double click) would otherwise raise the depth past every open panel and leave the back key with
    // nothing to close, and a second top-level opening would close the panel and replace its back action.
    bool Ignored => BackKeyClosing || NowThisPanelShow;

    /// <summary>Opens as a top-level panel: every open panel closes first and the depth goes back to 0.</summary>
    public void ShowUI(Action? backAction = null)
    {
        if (Ignored) return;
        var control = UIPanelControl.current;
        if (control != null)
        {
            control.NowBackBtnRestrict = false;
            control.HideCurrentPanelBack();
            control.currentOrder = 0;
        }
        restirctBackBtn = false;
        isDrillDown = false;
        _showUI(backAction);
    }

    /// <summary>Opens over what is open, with the back key dead while it is up.</summary>
    public void ShowUIRestrictBackBtn(Action? backAction = null)
    {
        if (Ignored) return;
        restirctBackBtn = true;
        isDrillDown = false;
        _showUI(backAction);
        if (UIPanelControl.current != null) UIPanelControl.current.NowBackBtnRestrict = true;
    }

    /// <summary>Opens one level deeper than what is open: the back key closes it first.</summary>
    public void ShowUIDrillDown(Action? backAction = null)
    {
        if (Ignored) return;
        UIPanelControl.current?.AddNewBackBtnDrillDown(this);
        restirctBackBtn = false;
        isDrillDown = true;
        _showUI(backAction);
    }

    public void ShowUIDrillDownRestrictBackBtn(Action? backAction = null)
    {
        if (Ignored) return;
        UIPanelControl.current?.AddNewBackBtnDrillDown(this);
        restirctBackBtn = true;
        isDrillDown = true;
        _showUI(backAction);
        if (UIPanelControl.current != null) UIPanelControl.current.NowBackBtnRestrict = true;
    }

    public void _showUI(Action? backAction)
    {
        if (NowThisPanelShow) return;
        NowThisPanelShow = true;
        WarnIfUnlisted();
        BackgroundObject?.SetActive(true);
        _backAction = backAction;
        AudioSourcePool.AudioPlay(SfxEffect.popup);
        var tw = _tweener;
        if (tw != null) tw.tweenFactor = 0;
        playTween.Play(true);
        // Drops what a closing still under way added (its background hiding): a panel opened again while
        // it animates out keeps its background.
        playTween.onFinished.Clear();
    }

    public void HideUI() => HideUIForBackAction();

    public void HideUIForBackAction()
    {
        if (!NowThisPanelShow) return;
        _backAction?.Invoke(); // while the panel still counts as open
        NowThisPanelShow = false;
        AudioSourcePool.AudioPlay(SfxEffect.popup);
        var tw = _tweener;
        if (tw != null) tw.tweenFactor = 1;
        playTween.Play(false);
        var control = UIPanelControl.current;
        if (control != null) control.currentOrder = Math.Max(0, control.currentOrder - 1);
        EventDelegate.Add(playTween.onFinished, DeactiveBackgroundObject, oneShot: true);
    }

    public void DeactiveBackgroundObject() => BackgroundObject?.SetActive(false);

    bool _warned;

    void WarnIfUnlisted()
    {
        var control = UIPanelControl.current;
        if (_warned || control == null || Array.IndexOf(control.panels, this) >= 0) return;
        _warned = true;
        Debug.LogWarning($"panel {name} is not in the panel control's list: the back key will not close it");
    }
}
