using SkerryDash.Platform;

namespace SkerryDash.Drive;

/// <summary>
/// The result screen, for now the least that keeps a run going: <see cref="Show"/> opens a plain panel
/// whose restart button resets the road and returns to the start screen. The pause-and-result work
/// replaces it with the real screen.
/// </summary>
[StaticState]
public sealed class ResultControl : Behaviour
{
    public static ResultControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    /// <summary>The panel shown on game over (set in the scene).</summary>
    public GameObject? panel;
    public UILabel? distanceLabel;

    public override void Awake() => current = this;

    public void Show()
    {
        if (panel == null) return;
        panel.SetActive(true);
        if (distanceLabel != null) distanceLabel.text = PlayData.currentDistance + "m";
    }

    /// <summary>The restart button.</summary>
    public void RestartBtnClicked()
    {
        if (panel != null) panel.SetActive(false);
        PlayData.GameEnd();
        RoadGenerateControl.current?.Reset();
        CarControl.current?.PrepareStart();
    }
}
