using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;

namespace SkerryDash.UI;

/// <summary>
/// The game's small two-button dialog with fixed English texts: the store-review request, and the quit
/// question that the back key opens on the start screen.
/// </summary>
[StaticState]
public sealed class PopUpMini : Behaviour
{
#pragma warning disable CS8981 // the dialog's kinds keep their lower-case name
    public enum stat { goReview = 0, quitApp = 1 }
#pragma warning restore CS8981

    public UILabel contextLabel = null!;
    public UILabel okBtnLabel = null!;
    public UILabel noBtnLabel = null!;
    public UIPlayTween playTween = null!;
    public GameObject PopUpObject = null!;
    public static PopUpMini? current { get; private set; }
    public stat _stat;

    public static void ResetStatics() => current = null;

    public const float HideSeconds = 0.3f;

    public override void Awake() => current = this;

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // The back key closes a dialog that is up as its No button does, as a phone's back key closes a popup.
        if (PopUpObject.activeSelf && !IsInvoking(deactive))
        {
            NoBtnClicked();
            return;
        }
        var car = CarControl.current;
        // A continued run counts in while in Ready: there the back key pauses instead.
        if (car == null || car.gStat != GameStatus.Ready || car.inRun) return;
        // A panel that is open (or closing by this key) takes the back key: the quit question waits for none.
        if (UIPanelControl.current is { ownsBackKey: true }) return;
        ShowQuit();
    }

    public void Show()
    {
        CancelInvoke(deactive); // a dialog asked for while the last one hides stays up
        PopUpObject.SetActive(true);
        playTween.resetOnPlay = true;
        playTween.Play(true);
    }

    public void ShowReview()
    {
        _stat = stat.goReview;
        Show();
        contextLabel.text = "Plese review this game";
        okBtnLabel.text = "Sure!";
        noBtnLabel.text = "Next time";
    }

    public void ShowQuit()
    {
        _stat = stat.quitApp;
        Show();
        contextLabel.text = "Quit Game";
        okBtnLabel.text = "Yes";
        noBtnLabel.text = "No";
    }

    public void OkBtnClicked()
    {
        if (_stat == stat.goReview) ShareControl.current?.ReviewBtnClicked();
        else Application.Quit();
        NoBtnClicked();
    }

    public void NoBtnClicked()
    {
        playTween.resetOnPlay = true;
        playTween.Play(false);
        Invoke(deactive, HideSeconds);
    }

    void deactive() => PopUpObject.SetActive(false);
}
