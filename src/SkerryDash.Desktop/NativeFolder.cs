using System.Runtime.InteropServices;

namespace SkerryDash.Desktop;

/// <summary>Flushing a folder's entries (a rename into it) to disk, where the system has fsync on folders.</summary>
internal static partial class NativeFolder
{
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>True once the folder's entries are on disk; false when they could not be flushed.</summary>
    public static bool Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return false;
        try
        {
            int fd = Open(folder, 0); // read-only
            if (fd < 0) return false;
            int rc = Fsync(fd);
            Close(fd);
            return rc == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
