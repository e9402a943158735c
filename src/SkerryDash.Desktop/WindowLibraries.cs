using System.Runtime.InteropServices;

namespace SkerryDash.Desktop;

/// <summary>
/// Loads the shared libraries the window's opening loads (raylib, Xlib and its extensions, GLX, and where
/// there is no graphics device Mesa's software driver) on a worker while the command line and the settings
/// are read: the window's own loads then find them in place. Only names the window asks for itself; a
/// library that is missing is skipped, and the window reports its own trouble as before.
/// </summary>
internal static class WindowLibraries
{
    // GLFW's X11 back end opens these by name.
    static readonly string[] X11 =
    {
        "libX11.so.6", "libX11-xcb.so.1", "libXcursor.so.1", "libXrandr.so.2", "libXinerama.so.1", "libXi.so.6",
        "libXext.so.6", "libXxf86vm.so.1",
    };

    // Where Mesa's drivers live on the common distributions.
    static readonly string[] DriverFolders = { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" };

    static Thread? _loading;

    public static void StartLoading()
    {
        // The window opens on X (or XWayland); without a display it does not open at all.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        _loading = new Thread(Load) { IsBackground = true, Name = "window libraries" };
        _loading.Start();
    }

    /// <summary>
    /// Waits for the loading, which matters for a start that ends before its window opens (the help, a bad
    /// command line): a library's constructors must not run while the process's exit runs the destructors.
    /// </summary>
    public static void Finish() => _loading?.Join();

    const int RtldLazy = 0x1, RtldNow = 0x2, RtldGlobal = 0x100;

    // Straight to the system's loader: the runtime's own way to it holds a lock that the frame thread's
    // loads would wait on meanwhile. The handles are kept: the libraries stay for the window.
    [DllImport("libdl.so.2", EntryPoint = "dlopen")]
    static extern IntPtr DlOpen(string file, int mode);

    static void Load()
    {
        try
        {
            // The command line asks for the system's language meanwhile: ICU, loaded first, is not held up
            // behind the larger libraries (one library loads at a time).
            _ = System.Globalization.CultureInfo.CurrentUICulture.Name;
            NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
            // Opened as the window opens them: GLFW lazily, libGL.so.1 only where libGLX.so.0 is missing,
            // Mesa its driver bound at once and global.
            foreach (var name in X11) DlOpen(name, RtldLazy);
            if (DlOpen("libGLX.so.0", RtldLazy) == IntPtr.Zero) DlOpen("libGL.so.1", RtldLazy);
            if (SoftwareDriver() is { } driver)
            {
                DlOpen("libGLX_mesa.so.0", RtldLazy);
                DlOpen(driver, RtldNow | RtldGlobal);
            }
        }
        catch (Exception)
        {
            // Loading ahead only saves time: without the system's loader (no libdl.so.2) or with any other
            // trouble the window loads what it needs itself.
        }
    }

    /// <summary>
    /// Mesa's software driver, when it is the one the window will use: no render device (a virtual display,
    /// a container) and the driver folder not moved by LIBGL_DRIVERS_PATH. With a graphics device another
    /// driver serves the window, and loading this one would cost memory for nothing.
    /// </summary>
    static string? SoftwareDriver()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 }) return null;
        try
        {
            if (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any()) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var folder in DriverFolders)
        {
            var path = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
