namespace SkerryDash.Platform;

/// <summary>
/// The root of the UI: a virtual screen of <see cref="virtualWidth"/> by <see cref="virtualHeight"/>,
/// fitted whole into the viewport of <see cref="fitCamera"/> (the whole screen without one) and centred
/// there. UI positions are virtual pixels from that centre, +y up. The fit follows the screen's size and
/// the camera's viewport from frame to frame.
/// </summary>
[StaticState]
public sealed class UIRoot : Behaviour
{
    public static void ResetStatics() => current = null;

    public int virtualWidth = 720;
    public int virtualHeight = 1280;
    /// <summary>The camera whose viewport (the visible play area) holds the virtual screen; none: the screen.</summary>
    public Camera? fitCamera;

    public static UIRoot? current { get; private set; }
    public override void Awake() => current ??= this;
    public override void OnDisable() { if (current == this) current = null; }
    public override void OnEnable() => current ??= this;

    /// <summary>
    /// The fit on a target of <paramref name="width"/> by <paramref name="height"/> pixels: pixels per
    /// virtual pixel, and the target pixel (origin lower left) where the virtual origin lies.
    /// </summary>
    public void Fit(int width, int height, out float scale, out Vector2 centre)
    {
        var r = fitCamera != null ? fitCamera.rect : new Rect(0, 0, 1, 1);
        float x0 = Math.Clamp(r.x, 0, 1) * width, x1 = Math.Clamp(r.x + r.width, 0, 1) * width;
        float y0 = Math.Clamp(r.y, 0, 1) * height, y1 = Math.Clamp(r.y + r.height, 0, 1) * height;
        if (x1 - x0 < 1 || y1 - y0 < 1) { x0 = 0; x1 = width; y0 = 0; y1 = height; }
        scale = Math.Min((x1 - x0) / virtualWidth, (y1 - y0) / virtualHeight);
        if (!(scale > 0)) scale = 1;
        centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
    }

    /// <summary>Screen pixels per virtual pixel.</summary>
    public float pixelScale
    {
        get { Fit(Screen.width, Screen.height, out var s, out _); return s; }
    }

    /// <summary>Screen pixel (origin lower left) to a virtual UI position.</summary>
    public Vector2 ScreenToUI(Vector2 screen)
    {
        Fit(Screen.width, Screen.height, out var s, out var c);
        return new Vector2((screen.x - c.x) / s, (screen.y - c.y) / s);
    }

    public Vector2 UIToScreen(Vector2 ui)
    {
        Fit(Screen.width, Screen.height, out var s, out var c);
        return new Vector2(c.x + ui.x * s, c.y + ui.y * s);
    }

    /// <summary>The whole screen in virtual UI coordinates (wider or taller than the virtual screen).</summary>
    public Rect screenRect
    {
        get
        {
            var a = ScreenToUI(Vector2.zero);
            var b = ScreenToUI(new Vector2(Screen.width, Screen.height));
            return new Rect(a.x, a.y, b.x - a.x, b.y - a.y);
        }
    }
}
