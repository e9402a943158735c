using SkerryDash.Drive;
using SkerryDash.Platform;

namespace SkerryDash.Online;

/// <summary>
/// Interstitial ads at restart. For now the least that keeps the flow: every restart counts as an
/// opportunity and nothing is shown; the phone-services work adds the time rules, the review request and
/// the ad itself.
/// </summary>
[StaticState]
public sealed class InterstitialControl : Behaviour
{
    public static InterstitialControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    /// <summary>Restarts since the application started.</summary>
    public int playCount;

    public override void Awake() => current = this;

    public void Show()
    {
        var root = GameControl.current;
        if (root != null && root.isDevMode && root.AdDontShow) return;
        playCount++;
        Debug.Log("playCount : " + playCount);
    }
}
