using System.Globalization;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Scenes;

/// <summary>
/// Builds the achievement objects of the game scene: the tracker that the statistics report to, and the
/// developer switch "play-count" that sets the play count at start. Call it after the service objects are
/// built, before the world loads.
/// </summary>
public static class AchievementObjects
{
    public sealed class Refs
    {
        public AchievementControl Control = null!;
    }

    public static Refs Build(UIRoot uiRoot, GameSceneOptions options)
    {
        var refs = new Refs();
        var obj = new GameObject("AchievementControl");
        refs.Control = obj.AddComponent<AchievementControl>();
        if (options.Switches.TryGetValue("play-count", out var text))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && count >= 0)
                obj.AddComponent<DevPlayCount>().count = count; // after the tracker, so it starts after it too
            else Debug.LogWarning($"play-count needs a whole number of 0 or more, got '{text}'; the play count is left as it is");
        }
        return refs;
    }
}
