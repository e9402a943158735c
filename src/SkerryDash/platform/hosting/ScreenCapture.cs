namespace SkerryDash.Platform;

/// <summary>
/// Reads rendered pixels: renders chosen cameras (and the UI) into a target of a given size and encodes a
/// PNG, through the current world's host. The desktop host renders; headless a capture returns null.
/// </summary>
public static class ScreenCapture
{
    /// <summary>The PNG of a capture, or null when the host cannot render (headless).</summary>
    public static byte[]? CapturePng(int width, int height, IReadOnlyList<Camera>? cameras = null, bool includeUI = true)
    {
        if (width <= 0 || height <= 0) return null;
        return World.Current?.host.CapturePng(cameras, width, height, includeUI);
    }
}
