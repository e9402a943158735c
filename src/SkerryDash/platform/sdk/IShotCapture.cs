namespace SkerryDash.Platform;

/// <summary>Renders chosen cameras at a size and gives the picture as PNG bytes.</summary>
public interface IShotCapture
{
    /// <summary>Draws <paramref name="cameras"/> in order, then the UI, into a target of the size; null on failure.</summary>
    byte[]? CapturePng(IReadOnlyList<Camera> cameras, int width, int height);
}
