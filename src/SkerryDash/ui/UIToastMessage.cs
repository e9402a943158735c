using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.UI;

/// <summary>
/// Short messages that appear and go by themselves after 2.5 seconds, several at once, from a fixed set
/// of toast objects. A message that finds every toast busy is dropped.
/// </summary>
[StaticState]
public sealed class UIToastMessage : Behaviour
{
    public static UIToastMessage? current { get; private set; }
    public static void ResetStatics() => current = null;

    /// <summary>Its length is how many toasts can be up at once.</summary>
    public UIToastMessageObject[] toastObjects = Array.Empty<UIToastMessageObject>();

    public override void Awake() => current = this;

    public static void ShowMessage(string Text)
    {
        var c = current;
        if (c == null) return;
        foreach (var t in c.toastObjects)
        {
            if (t == null || t.gameObject.activeSelf) continue;
            t.gameObject.SetActive(true);
            t.ShowMessage(Text);
            return;
        }
    }

    public static void NotEnoughGold() => ShowMessage(TextUnit.GetText(StringFileName.defaults, TextUnit.defaults.notEnoughGold));
}

/// <summary>One toast: its label, and the tween of its appearance and fading.</summary>
public sealed class UIToastMessageObject : Behaviour
{
    public const float LifeSeconds = 2.5f;

    public Transform? messageTrasnform;
    public OrbLabel message = null!;
    public UILabel? messageLabel;
    public UIPlayTween playTween = null!;

    public void ShowMessage(string Text)
    {
        playTween.resetOnPlay = true;
        playTween.Play(true);
        message.text = Text;
        CancelInvoke(MessageToastEnd);
        Invoke(MessageToastEnd, LifeSeconds);
    }

    /// <summary>Frees the toast for the next message.</summary>
    public void MessageToastEnd() => gameObject.SetActive(false);
}
