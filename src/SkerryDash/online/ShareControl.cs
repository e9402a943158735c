using SkerryDash.Platform;

namespace SkerryDash.Online;

/// <summary>
/// Sharing the result. For now it does nothing but note the request; the phone-services work adds the
/// share text, the screenshot and the share sheet.
/// </summary>
[StaticState]
public sealed class ShareControl : Behaviour
{
    public static ShareControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public override void Awake() => current = this;

    public void Share() => Debug.Log("share: not available yet");
}
