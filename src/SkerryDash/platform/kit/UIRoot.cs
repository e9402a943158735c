namespace SkerryDash.Platform;

/// <summary>
/// The root of the UI: a virtual screen of <see cref="virtualWidth"/> by <see cref="virtualHeight"/>
/// scaled to the window's height and centred. UI positions are virtual pixels from the centre, +y up.
/// </summary>
[StaticState]
public sealed class UIRoot : Behaviour
{
    public static void ResetStatics() => current = null;

    public int virtualWidth = 720;
    public int virtualHeight = 1280;

    public static UIRoot? current { get; private set; }
    public override void Awake() => current ??= this;
    public override void OnDisable() { if (current == this) current = null; }
    public override void OnEnable() => current ??= this;

    /// <summary>Screen pixels per virtual pixel.</summary>
    public float pixelScale => Screen.height <= 0 ? 1 : (float)Screen.height / virtualHeight;

    /// <summary>Screen pixel (origin lower left) to a virtual UI position.</summary>
    public Vector2 ScreenToUI(Vector2 screen)
    {
        var s = pixelScale;
        return new Vector2((screen.x - Screen.width / 2f) / s, (screen.y - Screen.height / 2f) / s);
    }

    public Vector2 UIToScreen(Vector2 ui)
    {
        var s = pixelScale;
        return new Vector2(Screen.width / 2f + ui.x * s, Screen.height / 2f + ui.y * s);
    }
}
