namespace SkerryDash.Platform;

/// <summary>
/// Reads rendered pixels: renders chosen cameras (and the UI) into a target of a given size and encodes a
/// PNG. The desktop host provides it; headless there is none and a capture returns null.
/// </summary>
[StaticState]
public static class ScreenCapture
{
    /// <summary>The host's renderer: cameras (null: every screen camera), width, height, draw the UI → PNG bytes.</summary>
    public static Func<IReadOnlyList<Camera>?, int, int, bool, byte[]?>? Provider { get; set; }

    public static void ResetStatics() => Provider = null;

    /// <summary>The PNG of a capture, or null when the host cannot render (headless).</summary>
    public static byte[]? CapturePng(int width, int height, IReadOnlyList<Camera>? cameras = null, bool includeUI = true)
    {
        if (width <= 0 || height <= 0) return null;
        return Provider?.Invoke(cameras, width, height, includeUI);
    }
}
