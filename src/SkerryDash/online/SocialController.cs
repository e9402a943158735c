using SkerryDash.Platform;

namespace SkerryDash.Online;

/// <summary>
/// The game service's controller, for now only the least that keeps the flow of a run: the one object
/// stores itself when it wakes, and a reported score is written to the console. The sign-in, leaderboard
/// and achievement work completes it.
/// </summary>
[StaticState]
public sealed class SocialController : Behaviour
{
    public static SocialController? current { get; private set; }
    public static void ResetStatics() => current = null;

    public override void Awake() => current = this;

    public void ReportScore(long score) => Debug.Log("ReportScore : " + score);
}
