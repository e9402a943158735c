using System.Security.Cryptography;

namespace SkerryDash.Platform;

/// <summary>
/// Replacing and setting aside files without ever following a name someone else planted: every temporary
/// file gets a fresh name and is created exclusively (a link already standing there makes the create fail
/// instead of writing through it), and files are only ever renamed into place or out of the way.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Writes beside <paramref name="path"/> under a new name, flushes to disk and renames over the target,
    /// so a crash in the middle leaves the old file whole. On failure the temporary file is removed and
    /// <paramref name="error"/> says why.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        var copy = bytes.ToArray();
        return Write(path, s => s.Write(copy), out error);
    }

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte}, out string?)"/>, with the content written by <paramref name="write"/>.</summary>
    public static bool Write(string path, Action<Stream> write, out string? error) =>
        Write(path, write, FlushFolder, out error);

    /// <summary>
    /// As <see cref="Write(string, Action{Stream}, out string?)"/>, flushing the folder through
    /// <paramref name="flushFolder"/> (a writer off the frame thread passes its world's host, which
    /// <see cref="World.Current"/> may no longer be).
    /// </summary>
    public static bool Write(string path, Action<Stream> write, Func<string, bool>? flushFolder, out string? error)
    {
        error = null;
        string? tmp = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = CreateTemp(path, out tmp))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            // The rename lives in the folder: without flushing it, a power cut can bring the old file back.
            if (!string.IsNullOrEmpty(folder)) flushFolder?.Invoke(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            if (tmp != null) TryDelete(tmp);
            return false;
        }
    }

    /// <summary>
    /// Flushes a folder's entries to disk through the current world's host (the library itself calls no
    /// native code). False when that could not be done; a file renamed into it is in place either way,
    /// only not yet safe from a power cut.
    /// </summary>
    public static bool FlushFolder(string folder) => World.Current?.host.FlushFolder(folder) ?? false;

    /// <summary>A new temporary file beside <paramref name="path"/>, created exclusively.</summary>
    public static FileStream CreateTemp(string path, out string tmp)
    {
        for (int attempt = 0; ; attempt++)
        {
            tmp = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + ".tmp";
            try { return new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < 8 && Path.Exists(tmp)) { } // taken (or planted): another name
        }
    }

    /// <summary>
    /// Renames a damaged file out of the way to a new name beside it ("NAME.TAG-TIME-RANDOM"), never over
    /// an existing one. The new path, or null (with the reason) when the file could not be moved.
    /// </summary>
    public static string? MoveAside(string path, string tag, out string? error)
    {
        error = null;
        for (int attempt = 0; ; attempt++)
        {
            var aside = $"{path}.{tag}-{DateTime.UtcNow:yyyyMMddHHmmss}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant()}";
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (attempt < 8 && Path.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
