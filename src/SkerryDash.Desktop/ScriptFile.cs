using System.Runtime.InteropServices;
using System.Text;

namespace SkerryDash.Desktop;

/// <summary>Reads a script file, refusing what is not a small regular file before opening it.</summary>
public static class ScriptFile
{
    public const int MaxBytes = 1 << 20;

    public static string[] ReadLines(string path)
    {
        string Name() => "'" + CommandLine.Quote(path) + "'";
        if (path.Length == 0) throw new UsageException("--script: empty file name");
        if (Directory.Exists(path)) throw new UsageException($"--script: {Name()} is a folder");
        if (!File.Exists(path)) throw new UsageException($"--script: file {Name()} not found");
        // A pipe or a device would block the start (or never end) before any window opens.
        if (OperatingSystem.IsLinux() && FileType(path) is { } type && type != RegularFile)
            throw new UsageException($"--script: {Name()} is not a regular file (a pipe, a device or a socket)");
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[MaxBytes + 1];
            int total = 0, got;
            while (total < buffer.Length && (got = f.Read(buffer, total, buffer.Length - total)) > 0) total += got;
            if (total > MaxBytes) throw new UsageException($"--script: {Name()} is larger than {MaxBytes} bytes");
            return Encoding.UTF8.GetString(buffer, 0, total).Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--script: cannot read {Name()}: {e.Message}");
        }
    }

    const int RegularFile = 0x8000, TypeMask = 0xF000;

    // statx(2): its buffer is laid out the same on every Linux architecture; the mode is at byte 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The file type bits of the path's mode (links followed); null when it cannot be asked.</summary>
    static int? FileType(string path)
    {
        try
        {
            var buffer = new byte[256];
            if (Statx(-100 /* AT_FDCWD */, path, 0, 0x1 /* STATX_TYPE */, buffer) != 0) return null;
            return BitConverter.ToUInt16(buffer, 28) & TypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
