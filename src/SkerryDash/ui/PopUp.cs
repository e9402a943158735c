using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.Text;

namespace SkerryDash.UI;

/// <summary>A dialog request waiting in the popup's queue.</summary>
public struct PopUpItem
{
    public TextUnit? title;
    public string? title_str;
    public TextUnit? context;
    public string? context_str;
    public TextUnit? yesBtnText;
    public TextUnit? noBtnText;
    /// <summary>Present means an OK dialog.</summary>
    public TextUnit? okBtnText;
    public Action? yesBtnAction;
    public Action? noBtnAction;
    public Action? okBtnAction;
    public long currency1Amount;
    public PopUp.currencyType currencyType1;
    public long currency2Amount;
    public PopUp.currencyType currencyType2;
    public bool notEnoughFairystone;
}

/// <summary>
/// The modal dialog: a title, a body and either an OK button or yes and no buttons, with up to two
/// currency amounts. Requests that come while a dialog is up wait in a queue and are shown in order.
/// It opens as a drill-down panel, so the back key closes it: a yes/no dialog then counts as answered
/// no, an OK dialog as answered OK.
/// </summary>
[StaticState]
public sealed class PopUp : UIPanelBack
{
#pragma warning disable CS8981 // the currency kinds keep their lower-case names
    public enum currencyType { gold = 0, herosoul = 1, fairystone = 2, expmarble = 3 }
#pragma warning restore CS8981

    public delegate void PopUpDelegate();

    public static PopUp? current { get; private set; }
    public static void ResetStatics() => current = null;

    public Transform? PopUpTransform;
    public OrbLabel TitleLabel = null!, ContextLabel = null!, YesBtnLabel = null!, NoBtnLabel = null!, OKBtnLabel = null!;
    public GameObject YesBtn = null!, NoBtn = null!, OKBtn = null!;
    public Sprite?[] currencyImages = Array.Empty<Sprite?>();
    public GameObject CurrencyItem1 = null!;
    public currencyType currecyType1;
    public UI2DSprite currencyImg1 = null!;
    public OrbLabel currencyLabel1 = null!;
    public GameObject CurrencyItem2 = null!;
    public currencyType currecyType2;
    public UI2DSprite currencyImg2 = null!;
    public OrbLabel currencyLabel2 = null!;
    public GameObject? GoShopBtn;
    public event PopUpDelegate? popUpShowEvent;
    public event PopUpDelegate? popUpHideEvent;
    public Queue<PopUpItem> popupItemQueue = null!;
    public Action? OkAction, YesAction, NoAction;
    /// <summary>Blocks touches to everything behind the dialog, from the first dialog until the last has gone.</summary>
    public GameObject? RestrictArea;
    public bool _isBtnClicked;
    /// <summary>Dialogs open with the back key restricted, so it cannot close them.</summary>
    public bool restrictBackBtn;

    public override void Awake()
    {
        current = this;
        popupItemQueue = new Queue<PopUpItem>();
    }

    protected internal override void OnCloned() => popupItemQueue = new Queue<PopUpItem>();

    // Requests ------------------------------------------------------------------------------

    /// <summary>
    /// True when a request must wait: a dialog is up, or a panel closed by the back key is still animating
    /// out (it would drop the opening, and the request would be lost).
    /// </summary>
    static bool MustQueue(PopUp p) => p.NowThisPanelShow || UIPanelControl.current is { NowBackBtnAction: true };

    static PopUp? Target()
    {
        if (current == null) Debug.LogWarning("popup requested with no popup in the scene; it is not shown");
        return current;
    }

    /// <summary>An OK dialog.</summary>
    public static void Show(TextUnit? title, TextUnit? context, TextUnit? OK, Action? callback)
    {
        var p = Target();
        if (p == null) return;
        if (MustQueue(p)) p.popupItemQueue.Enqueue(new PopUpItem { title = title, context = context, okBtnText = OK, okBtnAction = callback });
        else p.show(title, context, OK, callback, false);
    }

    /// <summary>A yes/no dialog.</summary>
    public static void Show(TextUnit? title, TextUnit? context, TextUnit? YES, Action? yesCallback, TextUnit? NO, Action? noCallback) =>
        ShowCurrency(title, context, YES, yesCallback, NO, noCallback, currencyType.gold, 0, currencyType.gold, 0);

    /// <summary>A yes/no dialog with two currency slots.</summary>
    public static void ShowCurrency(TextUnit? title, TextUnit? context, TextUnit? YES, Action? yesCallback, TextUnit? NO, Action? noCallback,
        currencyType cType1, long amount1, currencyType cType2, long amount2)
    {
        var p = Target();
        if (p == null) return;
        if (MustQueue(p))
            p.popupItemQueue.Enqueue(new PopUpItem
            {
                title = title, context = context, yesBtnText = YES, yesBtnAction = yesCallback, noBtnText = NO, noBtnAction = noCallback,
                currencyType1 = cType1, currency1Amount = amount1, currencyType2 = cType2, currency2Amount = amount2,
            });
        else p.show(title, context, YES, yesCallback, NO, noCallback, cType1, amount1, cType2, amount2);
    }

    /// <summary>A yes/no dialog with one currency slot and a raw-text title and body.</summary>
    public static void ShowCurrency(string? title, string? context, TextUnit? YES, Action? yesCallback, TextUnit? NO, Action? noCallback,
        currencyType cType1, long amount1)
    {
        var p = Target();
        if (p == null) return;
        if (MustQueue(p))
            p.popupItemQueue.Enqueue(new PopUpItem
            {
                title_str = title, context_str = context, yesBtnText = YES, yesBtnAction = yesCallback, noBtnText = NO, noBtnAction = noCallback,
                currencyType1 = cType1, currency1Amount = amount1,
            });
        else p.show(title, context, YES, yesCallback, NO, noCallback, cType1, amount1, currencyType.gold, 0);
    }

    /// <summary>A yes/no dialog with one currency slot.</summary>
    public static void ShowCurrency(TextUnit? title, TextUnit? context, TextUnit? YES, Action? yesCallback, TextUnit? NO, Action? noCallback,
        currencyType cType1, long amount1) =>
        ShowCurrency(title, context, YES, yesCallback, NO, noCallback, cType1, amount1, currencyType.gold, 0);

    /// <summary>The server-error dialog, with the error text in the body.</summary>
    public static void ServerError(string errorMessage) =>
        Show(null, TextUnit.GetTextUnit(StringFileName.defaults, TextUnit.defaults.severErrorMessage, errorMessage ?? ""), TextUnit.OK, null);

    /// <summary>The dialog for a banned player.</summary>
    public static void AbnomalPlayer() =>
        Show(null, TextUnit.GetTextUnit(StringFileName.defaults, TextUnit.defaults.banRestrict), TextUnit.OK, null);

    // Filling and showing ------------------------------------------------------------------

    public void show(TextUnit? title, TextUnit? context, TextUnit? OK, Action? callback, bool notEnoughFairy)
    {
        TitleLabel.textUnit = title;
        ContextLabel.textUnit = context;
        OKBtn.SetActive(true);
        OKBtnLabel.textUnit = OK;
        OkAction = callback;
        YesBtn.SetActive(false);
        NoBtn.SetActive(false);
        YesAction = null;
        NoAction = null;
        CurrencyItem1.SetActive(false);
        CurrencyItem2.SetActive(false);
        GoShopBtn?.SetActive(notEnoughFairy);
        show();
    }

    public void show(TextUnit? title, TextUnit? context, TextUnit? YES, Action? yesCallback, TextUnit? NO, Action? noCallback,
        currencyType type1, long amount1, currencyType type2, long amount2)
    {
        TitleLabel.textUnit = title;
        ContextLabel.textUnit = context;
        showCurrencyActucal(YES, yesCallback, NO, noCallback, type1, amount1, type2, amount2);
    }

    public void show(string? title, string? context, TextUnit? YES, Action? yesCallback, TextUnit? NO, Action? noCallback,
        currencyType type1, long amount1, currencyType type2, long amount2)
    {
        TitleLabel.text = title ?? "";
        ContextLabel.text = context ?? "";
        showCurrencyActucal(YES, yesCallback, NO, noCallback, type1, amount1, type2, amount2);
    }

    public void showCurrencyActucal(TextUnit? YES, Action? yesCallback, TextUnit? NO, Action? noCallback,
        currencyType type1, long amount1, currencyType type2, long amount2)
    {
        YesBtn.SetActive(true);
        NoBtn.SetActive(true);
        YesBtnLabel.textUnit = YES;
        NoBtnLabel.textUnit = NO;
        YesAction = yesCallback;
        NoAction = noCallback;
        OKBtn.SetActive(false);
        OkAction = null;
        currecyType1 = type1;
        currecyType2 = type2;
        SetSlot(CurrencyItem1, currencyImg1, currencyLabel1, type1, amount1);
        SetSlot(CurrencyItem2, currencyImg2, currencyLabel2, type2, amount2);
        GoShopBtn?.SetActive(false);
        show();
    }

    void SetSlot(GameObject item, UI2DSprite img, OrbLabel label, currencyType type, long amount)
    {
        if (amount == 0) { item.SetActive(false); return; }
        item.SetActive(true);
        int i = (int)type;
        img.sprite2D = i >= 0 && i < currencyImages.Length ? currencyImages[i] : null;
        label.text = NumberFormat.ToNumString(amount, amount <= 100000 ? NumberFormat.Type.Long : NumberFormat.Type.Dot);
    }

    public void show()
    {
        popUpShowEvent?.Invoke();
        RestrictArea?.SetActive(true);
        AudioSourcePool.AudioPlay(SfxEffect.popup);
        Debug.Log("restrictBackBtn : " + restrictBackBtn);
        if (restrictBackBtn)
        {
            Debug.Log("ShowUIDrillDownRestrictBackBtn");
            ShowUIDrillDownRestrictBackBtn(BackAction);
        }
        else
        {
            Debug.Log("ShowUIDrillDown");
            ShowUIDrillDown(BackAction);
        }
    }

    // Answers -------------------------------------------------------------------------------

    // A dialog that is already closing ignores its buttons: a second click in its closing animation
    // would leave the answered flag set for the next dialog and swallow that one's back-key answer.
    public void OKBtnClicked() => Answer("OKBtnClicked", OkAction);
    public void YESBtnClicked() => Answer("YESBtnClicked", YesAction);
    public void NOBtnClicked() => Answer("NOBtnClicked", NoAction);

    void Answer(string line, Action? action)
    {
        if (!NowThisPanelShow) return;
        Debug.Log(line);
        _isBtnClicked = true;
        action?.Invoke();
        BackActionClear();
        HideUI();
    }

    /// <summary>The panel's back action, run at the start of every closing.</summary>
    public void BackAction()
    {
        Debug.Log("BackAction");
        if (!_isBtnClicked)
        {
            // Closed by the back key: a yes/no dialog answers no, an OK dialog answers OK.
            var no = NoAction;
            var ok = OkAction;
            if (no != null) { Debug.Log("NoAction"); no(); }
            if (ok != null) { Debug.Log("OkAction"); ok(); }
        }
        _isBtnClicked = false;
        BackActionClear();
        EventDelegate.Add(playTween.onFinished, hide, oneShot: true);
    }

    public void BackActionClear()
    {
        OkAction = null;
        YesAction = null;
        NoAction = null;
    }

    public void hide()
    {
        popUpHideEvent?.Invoke();
        AudioSourcePool.AudioPlay(SfxEffect.popup);
        hidePopUpComplete();
    }

    public void hidePopUpComplete()
    {
        if (popupItemQueue.Count == 0)
        {
            EventDelegate.Add(playTween.onFinished, HideRestrictArea, oneShot: true);
            HideUI();
            return;
        }
        if (UIPanelControl.current is { NowBackBtnAction: true })
        {
            // The back key's close is finishing in this same pass: the next dialog opens right after it.
            EventDelegate.Add(playTween.onFinished, hidePopUpComplete, oneShot: true);
            return;
        }
        ShowItem(popupItemQueue.Dequeue());
    }

    void ShowItem(PopUpItem item)
    {
        if (item.okBtnText != null) show(item.title, item.context, item.okBtnText, item.okBtnAction, item.notEnoughFairystone);
        else if (item.title_str != null || item.context_str != null)
            show(item.title_str, item.context_str, item.yesBtnText, item.yesBtnAction, item.noBtnText, item.noBtnAction,
                item.currencyType1, item.currency1Amount, item.currencyType2, item.currency2Amount);
        else
            show(item.title, item.context, item.yesBtnText, item.yesBtnAction, item.noBtnText, item.noBtnAction,
                item.currencyType1, item.currency1Amount, item.currencyType2, item.currency2Amount);
    }

    void HideRestrictArea() => RestrictArea?.SetActive(false);

    public void GoToShopBtnClicked()
    {
        hide();
        Debug.Log("상점으로 이동하는 기능 넣어야함");
    }

    /// <summary>
    /// A request queued while a panel closed by the back key was still animating out, with no dialog up
    /// to serve the queue when it closes, is shown once that close has ended.
    /// </summary>
    public override void LateUpdate()
    {
        if (popupItemQueue.Count == 0 || NowThisPanelShow || playTween.isPlaying) return;
        if (UIPanelControl.current is { NowBackBtnAction: true }) return;
        ShowItem(popupItemQueue.Dequeue());
    }
}
