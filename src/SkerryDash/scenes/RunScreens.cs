using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Scenes;

/// <summary>What the run screens hand back to the game scene.</summary>
public sealed class RunScreensRefs
{
    public GameObject PauseButton = null!;
}

/// <summary>
/// Builds the objects around a run (sound, pause and result screens). For now a plain result panel with a
/// restart button and a pause object; the pause-and-result work replaces this file.
/// </summary>
public static class RunScreens
{
    public static RunScreensRefs Build(UIRoot uiRoot, Camera[] worldCameras, GameSceneOptions options)
    {
        new GameObject("Audio").AddComponent<AudioSourcePool>();
        new GameObject("Pause").AddComponent<PauseControl>();

        var pauseButton = new GameObject("PauseButton", uiRoot.transform);
        pauseButton.transform.localPosition = new Vector3(290, 560, 0);
        var ps = pauseButton.AddComponent<UISprite>();
        ps.sprite = new Sprite("btn_pause", 96, 96); ps.width = 96; ps.height = 96; ps.depth = 20;

        var result = new GameObject("Result").AddComponent<ResultControl>();
        var panel = new GameObject("ResultPanel", uiRoot.transform);
        var bg = panel.AddComponent<UISprite>();
        bg.sprite = new Sprite("panel", 64, 64); bg.width = 600; bg.height = 520; bg.depth = 50;
        var label = new GameObject("ResultDistance", panel.transform);
        label.transform.localPosition = new Vector3(0, 100, 0);
        var l = label.AddComponent<UILabel>();
        l.fontSize = 96; l.width = 560; l.height = 120; l.depth = 51; l.color = Color.FromBytes(40, 40, 48);
        var restart = new GameObject("RestartButton", panel.transform);
        restart.transform.localPosition = new Vector3(0, -120, 0);
        var rs = restart.AddComponent<UISprite>();
        rs.sprite = new Sprite("btn_green", 64, 64); rs.width = 360; rs.height = 120; rs.depth = 52;
        var rb = restart.AddComponent<UIButton>();
        rb.keyBindings = new[] { KeyCode.Space, KeyCode.Return };
        EventDelegate.Add(rb.onClick, result.RestartBtnClicked);
        var rt = new GameObject("RestartText", restart.transform);
        var rl = rt.AddComponent<UILabel>();
        rl.text = "RESTART"; rl.fontSize = 56; rl.width = 340; rl.height = 80; rl.depth = 53;
        result.panel = panel;
        result.distanceLabel = l;
        panel.SetActive(false);
        return new RunScreensRefs { PauseButton = pauseButton };
    }
}
