using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Scenes;

/// <summary>Sets the play count at start, in developer mode only (to reach an achievement quickly).</summary>
public sealed class DevPlayCount : Behaviour
{
    public int count;

    public override void Start()
    {
        if (GameControl.current is not { isDevMode: true })
        {
            Debug.LogWarning("play-count is a developer switch; without developer mode the play count is left as it is");
            return;
        }
        StatisticsData.playCount = count;
    }
}
