using System.Security.Cryptography;
using System.Text;
using SkerryDash.Desktop.Art;
using SkerryDash.Platform;

namespace SkerryDash.Desktop.Render;

/// <summary>
/// The packed atlas pages of the painted sprites, kept in the user's cache folder between starts: reading
/// them back is cheaper than painting. A file is used only when its key (the sprites' names and sizes and
/// the code that paints them) matches and its checksum holds; anything else is ignored with a warning and
/// the sprites are painted again.
/// </summary>
internal static class ArtCache
{
    const string Magic = "SKDART02";
    public const string FileName = "art-pages.bin";

    /// <summary>A sprite on a page: at (X, Y), its texels as stored (cut or whole, see <see cref="SpriteTextures.Cut"/>).</summary>
    internal sealed record Entry(string Name, int Page, int X, int Y, SpriteTextures.Cut CutX, SpriteTextures.Cut CutY)
    {
        public int Width => CutX.Length;
        public int Height => CutY.Length;
    }

    /// <summary>Pages as read or as painted; read ones hold their file's bytes outside the managed heap until disposed.</summary>
    internal sealed record Pages(List<(int Width, int Height, Memory<byte> Rgba)> List, List<Entry> Entries, IDisposable? Owner = null) : IDisposable
    {
        public void Dispose() => Owner?.Dispose();
    }

    /// <summary>
    /// Bytes of native memory: the file is read there rather than into an array of the large object heap,
    /// whose megabytes would stay resident until a full collection long after the upload. Freed, they go
    /// back to the system at once. Whoever holds them disposes them (a finalizer could free them under a span).
    /// </summary>
    internal sealed unsafe class NativeBytes : System.Buffers.MemoryManager<byte>
    {
        byte* _p;
        readonly int _length;

        public NativeBytes(int length)
        {
            _length = length;
            _p = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(1, length));
        }

        public override Span<byte> GetSpan() => _p == null ? throw new ObjectDisposedException(nameof(NativeBytes)) : new Span<byte>(_p, _length);
        public override System.Buffers.MemoryHandle Pin(int elementIndex = 0) => new(_p + elementIndex);
        public override void Unpin() { }

        protected override void Dispose(bool disposing)
        {
            if (_p == null) return;
            System.Runtime.InteropServices.NativeMemory.Free(_p);
            _p = null;
        }
    }

    /// <summary>The cache folder: $XDG_CACHE_HOME/skerry-dash (else ~/.cache/skerry-dash), the local caches folder elsewhere.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "SkerryDash", "Cache");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "SkerryDash");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(baseDir, "skerry-dash");
    }

    /// <summary>
    /// What the pages depend on: each sprite's name and size, the layout's constants and the assemblies that
    /// paint (a build of changed code has a new module id, so a changed painter paints again).
    /// </summary>
    public static byte[] Key(IEnumerable<(string name, int w, int h)> sprites, int extrude, int maxPage)
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('|').Append(extrude).Append('|').Append(maxPage).Append('|');
        sb.Append(typeof(ArtBook).Assembly.ManifestModule.ModuleVersionId).Append('|');
        sb.Append(typeof(Sprite).Assembly.ManifestModule.ModuleVersionId).Append('|');
        foreach (var (name, w, h) in sprites.OrderBy(s => s.name, StringComparer.Ordinal)) sb.Append(name).Append(':').Append(w).Append('x').Append(h).Append('|');
        return SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>
    /// A read of the file begun before it is asked for, so the start reads it while the window opens; null
    /// when the file is missing or made for other sprites or code (only its head is read for that), and
    /// the sprites must be painted.
    /// </summary>
    public sealed class Ahead(byte[] key, Task<Pages?> read)
    {
        Task<Pages?>? _read = read;
        public byte[] Key { get; } = key;

        /// <summary>The pages read, waited for; handed out once (to be disposed), so their bytes do not outlive the upload.</summary>
        public Pages? Take() => Interlocked.Exchange(ref _read, null)?.GetAwaiter().GetResult();

        /// <summary>Lets the read go unused: its bytes are freed once it ends.</summary>
        public void Drop() => Interlocked.Exchange(ref _read, null)?.ContinueWith(t => t.Result?.Dispose(), TaskScheduler.Default);
    }

    public static Ahead? ReadAhead(string path, byte[] key, int maxPage)
    {
        if (!HeadMatches(path, key)) return null;
        return new Ahead(key, Task.Run(() => TryRead(path, key, maxPage)));
    }

    /// <summary>True when the file starts with the magic and <paramref name="key"/> (nothing else is checked).</summary>
    internal static bool HeadMatches(string path, byte[] key)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            Span<byte> head = stackalloc byte[Magic.Length + 32];
            f.ReadExactly(head);
            return head[..Magic.Length].SequenceEqual(Encoding.ASCII.GetBytes(Magic)) && head[Magic.Length..].SequenceEqual(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The cached pages for <paramref name="key"/>, or null (missing, made for other sprites or code, or damaged: warned).</summary>
    public static Pages? TryRead(string path, byte[] key, int maxPage)
    {
        NativeBytes bytes;
        try
        {
            if (!File.Exists(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            // Larger than an array could be: not a file this code wrote.
            if (f.Length > Array.MaxLength) return Damaged(path, "too large");
            bytes = new NativeBytes((int)f.Length);
            try { f.ReadExactly(bytes.GetSpan()); }
            catch { ((IDisposable)bytes).Dispose(); throw; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"art: cannot read the cache file '{path}' ({e.Message}); painting the sprites");
            return null;
        }
        var pages = Parse(path, key, bytes.Memory, maxPage);
        if (pages == null) ((IDisposable)bytes).Dispose();
        return pages == null ? null : pages with { Owner = bytes };
    }

    static Pages? Damaged(string path, string why)
    {
        Debug.LogWarning($"art: the cache file '{path}' is damaged ({why}); painting the sprites again");
        return null;
    }

    static unsafe Pages? Parse(string path, byte[] key, Memory<byte> memory, int maxPage)
    {
        var data = memory.Span;
        try
        {
            if (data.Length < Magic.Length + 48 || !data[..Magic.Length].SequenceEqual(Encoding.ASCII.GetBytes(Magic))) throw new InvalidDataException("not an art cache file");
            if (Checksum(data[..^8]) != BitConverter.ToUInt64(data[^8..])) throw new InvalidDataException("checksum mismatch (truncated or damaged)");
            using var pin = memory.Pin();
            using var r = new BinaryReader(new UnmanagedMemoryStream((byte*)pin.Pointer, data.Length - 8));
            r.ReadBytes(Magic.Length);
            // Made for other sprites or other code: not damaged, just old.
            if (!r.ReadBytes(32).AsSpan().SequenceEqual(key)) return null;
            int pageCount = r.ReadInt32();
            if (pageCount is < 1 or > 64) throw new InvalidDataException($"{pageCount} pages");
            var sizes = new (int w, int h)[pageCount];
            for (int i = 0; i < pageCount; i++)
            {
                sizes[i] = (r.ReadInt32(), r.ReadInt32());
                if (sizes[i].w is < 1 or > 16384 || sizes[i].h is < 1 or > 16384) throw new InvalidDataException($"page {i} of {sizes[i].w}x{sizes[i].h}");
            }
            int count = r.ReadInt32();
            if (count is < 0 or > 100_000) throw new InvalidDataException($"{count} sprites");
            var entries = new List<Entry>(count);
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                int page = r.ReadInt32(), x = r.ReadInt32(), y = r.ReadInt32();
                var e = new Entry(name, page, x, y, ReadCut(r, name), ReadCut(r, name));
                if ((uint)e.Page >= (uint)pageCount || e.X < 0 || e.Y < 0
                    || e.X + e.Width > sizes[e.Page].w || e.Y + e.Height > sizes[e.Page].h)
                    throw new InvalidDataException($"sprite '{e.Name}' outside its page");
                entries.Add(e);
            }
            // Every piece starts on a multiple of 8 bytes (the checksum runs over 8-byte words).
            r.BaseStream.Position = Align8(r.BaseStream.Position);
            var pages = new List<(int, int, Memory<byte>)>(pageCount);
            foreach (var (w, h) in sizes)
            {
                long n = (long)w * h * 4;
                if (r.BaseStream.Length - r.BaseStream.Position < n) throw new InvalidDataException("pages cut short");
                // The pixels stay where they were read: no copy of megabytes.
                pages.Add((w, h, memory.Slice((int)r.BaseStream.Position, (int)n)));
                r.BaseStream.Position = Align8(r.BaseStream.Position + n);
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("bytes after the pages");
            return new Pages(pages, entries);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException)
        {
            return Damaged(path, e.Message);
        }
    }

    static SpriteTextures.Cut ReadCut(BinaryReader r, string name)
    {
        var c = new SpriteTextures.Cut(r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        // Whole: the head is the whole length and there is no tail; cut: both leave a run between them.
        bool whole = c.Full >= 1 && c.Head == c.Full && c.Tail == 0;
        bool cut = c.Head >= 1 && c.Tail >= 1 && c.Head + c.Tail < c.Full;
        if (c.Full is < 1 or > 16384 || !(whole || cut)) throw new InvalidDataException($"sprite '{name}' cut as {c}");
        return c;
    }

    static void WriteCut(BinaryWriter w, SpriteTextures.Cut c)
    {
        w.Write(c.Full);
        w.Write(c.Head);
        w.Write(c.Tail);
    }

    static long Align8(long v) => (v + 7) & ~7L;

    const ulong ChecksumStart = 0x9E3779B97F4A7C15;

    /// <summary>A fast 64-bit checksum against truncation and damage (not against a forger: the file is the user's own).</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data) => ChecksumAdd(ChecksumStart, data);

    /// <summary>Continues a checksum; pieces added in turn give the checksum of their concatenation when each but the last is a multiple of 8 bytes long.</summary>
    static ulong ChecksumAdd(ulong h, ReadOnlySpan<byte> data)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = ulong.RotateLeft((h ^ w) * 0xFF51AFD7ED558CCD, 29);
        for (int i = words.Length * 8; i < data.Length; i++) h = ulong.RotateLeft((h ^ data[i]) * 0xC4CEB9FE1A85EC53, 29);
        return h;
    }

    /// <summary>Writes the pages under a fresh temporary name and renames it over the old file, so a reader never sees half a file.</summary>
    public static void Write(string path, byte[] key, Pages pages)
    {
        string? temp = null;
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, FileName + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)) + ".tmp");
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                var head = new MemoryStream();
                using (var w = new BinaryWriter(head, Encoding.UTF8, leaveOpen: true))
                {
                    w.Write(Encoding.ASCII.GetBytes(Magic));
                    w.Write(key);
                    w.Write(pages.List.Count);
                    foreach (var (pw, ph, _) in pages.List) { w.Write(pw); w.Write(ph); }
                    w.Write(pages.Entries.Count);
                    foreach (var e in pages.Entries) { w.Write(e.Name); w.Write(e.Page); w.Write(e.X); w.Write(e.Y); WriteCut(w, e.CutX); WriteCut(w, e.CutY); }
                    while (head.Length % 8 != 0) w.Write((byte)0);
                }
                // The checksum runs over the bytes as written: the head, then each page.
                ulong sum = ChecksumStart;
                Put(head.ToArray());
                foreach (var (_, _, rgba) in pages.List)
                {
                    // Whole words, then the rest padded with zeros to a word of its own.
                    int whole = rgba.Length & ~7;
                    Put(rgba.Span[..whole]);
                    if (whole < rgba.Length)
                    {
                        var last = new byte[8];
                        rgba.Span[whole..].CopyTo(last);
                        Put(last);
                    }
                }
                f.Write(BitConverter.GetBytes(sum));

                void Put(ReadOnlySpan<byte> b) { f.Write(b); sum = ChecksumAdd(sum, b); }
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"art: cannot write the cache file '{path}' ({e.Message}); the next start paints again");
        }
        finally
        {
            if (temp != null) try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
