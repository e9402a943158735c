using SkerryDash.Platform;

namespace SkerryDash.Drive;

/// <summary>
/// The pause screen. For now only the flag the car reads; the pause-and-result work completes it.
/// </summary>
[StaticState]
public sealed class PauseControl : Behaviour
{
    public static PauseControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public bool nowPause;

    public override void Awake() => current = this;
}
