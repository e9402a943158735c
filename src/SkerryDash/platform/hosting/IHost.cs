namespace SkerryDash.Platform;

/// <summary>
/// What a host gives the world it runs: the outside services the engine reaches for. A world gets its
/// host when it is made and the engine's own names forward to the current world's host
/// (<see cref="Application.OpenURL"/>, <see cref="Application.Quit"/>, <see cref="NativeShare"/>'s clipboard,
/// <see cref="ScreenCapture"/>, <see cref="AudioSource"/>, <see cref="Screen"/>, <see cref="Debug"/>,
/// <see cref="Application.httpHandler"/> through <see cref="Web"/>), so a new host only has to implement this interface.
/// </summary>
public interface IHost
{
    /// <summary>Opens an address in the host's browser (app links have been dealt with by then).</summary>
    void OpenUrl(string url);

    /// <summary>Ends the application; the world has already run its quit callbacks.</summary>
    void Quit();

    /// <summary>The clipboard the share sheet writes to, or null when the host has none.</summary>
    IClipboard? Clipboard { get; }

    /// <summary>
    /// Renders <paramref name="cameras"/> (null: every screen camera), with or without the UI, at a size
    /// and encodes a PNG; null when the host cannot render.
    /// </summary>
    byte[]? CapturePng(IReadOnlyList<Camera>? cameras, int width, int height, bool includeUI);

    /// <summary>What makes the sound, or null for a silent host.</summary>
    IAudioBackend? Audio { get; }

    /// <summary>The screen in pixels and dots per inch.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float ScreenDpi { get; }

    /// <summary>Receives every console line of the world.</summary>
    void WriteLine(LogLine line);

    /// <summary>
    /// False when the host drops information lines (it still gets warnings and errors): an interpolated
    /// <see cref="Debug.Log(ref Debug.InfoText)"/> then makes no text at all.
    /// </summary>
    bool WritesInfo => true;

    /// <summary>
    /// Flushes a folder's entries to disk after a file was renamed into it; false when the host cannot.
    /// </summary>
    bool FlushFolder(string folder);

    /// <summary>
    /// True: the files the world's <see cref="World.writer"/> is handed are written on a thread of its
    /// own; false: at once, on the frame thread.
    /// </summary>
    bool WritesInBackground { get; }

    /// <summary>What web requests are sent through.</summary>
    IWebNetwork Web { get; }
}
