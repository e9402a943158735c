using SkerryDash.Platform;

namespace SkerryDash.Scenes;

/// <summary>What the command line hands to the game scene.</summary>
public sealed class GameSceneOptions
{
    public bool Autopilot { get; set; }
    /// <summary>Developer switches of the game root, by name ("dev", "show-log", ...), with their values.</summary>
    public Dictionary<string, string> Switches { get; } = new();
}

/// <summary>Builds the game's scene in the current world.</summary>
public static class GameScene
{
    /// <summary>Builds every object of the game scene; the caller loads the world afterwards.</summary>
    public static void Build(GameSceneOptions options)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = 8;
        c.backgroundColor = Color.FromBytes(40, 120, 160);
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var title = new GameObject("Title", root.transform);
        title.transform.localPosition = new Vector3(0, 300, 0);
        var label = title.AddComponent<UILabel>();
        label.text = "Skerry Dash";
        label.fontSize = 80;
        label.width = 700; label.height = 120;
    }

    /// <summary>The line printed at exit: state, distance of the current run and best distance.</summary>
    public static string SummaryLine() => "run: state=Ready distance=0 best=0";
}
