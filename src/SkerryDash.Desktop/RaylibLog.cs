/*
 * Routes raylib's native trace lines into Debug. Install sets raylib's level filter and hands it
 * OnLine as an unmanaged callback. For each line, OnLine has Format expand the printf-style format
 * with the platform C library's vsnprintf, then picks LogWarning or Log by level. The text is
 * built in a fixed stack buffer, so long lines are cut.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Debug = SkerryDash.Platform.Debug;

namespace SkerryDash.Desktop;

/// <summary>raylib's own log lines through the game's console: warnings and errors on stderr, the rest with --show-log.</summary>
internal static unsafe class RaylibLog
{
    public static void Install(bool showLog)
    {
        Raylib.SetTraceLogLevel(showLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = "raylib: " + Format(format, args);
            if (level >= (int)TraceLogLevel.Warning) Debug.LogWarning(text);
            else Debug.Log(text);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    const int BufferSize = 1024;

    static string Format(sbyte* format, sbyte* args)
    {
        byte* buf = stackalloc byte[BufferSize];
        int n;
        if (OperatingSystem.IsWindows()) n = WinFormat(buf, BufferSize, format, args);
        else if (OperatingSystem.IsMacOS()) n = MacFormat(buf, BufferSize, format, args);
        else n = LibcFormat(buf, BufferSize, format, args);
        // A negative result means the text could not be expanded, so the raw format is shown with
        // its fields unfilled.
        if (n < 0) return new string(format);
        // vsnprintf returns the length the whole text needs, not what it wrote: 1500 is clamped to
        // 1023, which leaves out the terminating zero.
        return Marshal.PtrToStringUTF8((IntPtr)buf, Math.Min(n, BufferSize - 1)) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int LibcFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libSystem", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int WinFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
