namespace SkerryDash.Platform;

/// <summary>
/// The capture in use: the host's renderer when it can render, else a plain PNG of the asked size so that
/// a headless run still saves a picture of the right shape.
/// </summary>
[StaticState]
public sealed class ShotCapture : IShotCapture
{
    public static IShotCapture Current { get; set; } = null!;
    public static void ResetStatics() => Current = new ShotCapture();
    static ShotCapture() => ResetStatics();

    public byte[]? CapturePng(IReadOnlyList<Camera> cameras, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        var rendered = ScreenCapture.CapturePng(width, height, cameras, includeUI: true);
        if (rendered != null) return rendered;
        var c = cameras.Count > 0 ? cameras[^1].backgroundColor : Color.black;
        return Png.Solid(width, height, c);
    }
}
