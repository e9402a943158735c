/*
 * Writes small made-up pages through ArtCache, reads them back and compares them, then tries other
 * keys and spoiled files. Sample supplies the pages, Flip spoils one byte, and log lines are
 * caught through ConsoleLog.Sink. A missing file or another key must give null in silence, while a
 * spoiled file must give null with one warning. The sink is static, so it goes back to null after
 * use, and the Console collection keeps its tests from running at the same time.
 */
using SkerryDash.Desktop.Render;
using SkerryDash.Platform;
using Cut = SkerryDash.Desktop.Render.SpriteTextures.Cut;

namespace SkerryDash.Desktop.Tests;

/// <summary>The painted pages kept between starts: used only when whole and made for the same sprites and code.</summary>
[Collection("Console")]
public class ArtCacheTests
{
    /// <summary>
    /// Only the key is made from these. Sample also holds a "card" entry that is not listed here,
    /// so the pages need not match this list.
    /// </summary>
    static readonly (string, int, int)[] Sprites = { ("road", 3, 2), ("car", 1, 1) };

    /// <summary>
    /// Builds new arrays and lists on each call with the same content, so a test can compare
    /// against a second call or alter its copy without touching another's.
    /// </summary>
    static ArtCache.Pages Sample()
    {
        // Odd sizes, so the pieces are not all multiples of eight bytes.
        var a = new byte[3 * 3 * 4];
        // The pages take 36, 20 and 160 bytes: the first two are not multiples of eight, the third
        // is.
        var b = new byte[1 * 5 * 4];
        var c = new byte[8 * 5 * 4];
        for (int i = 0; i < a.Length; i++) a[i] = (byte)(i * 7);
        for (int i = 0; i < b.Length; i++) b[i] = (byte)(255 - i);
        // The cast keeps the low eight bits, so values wrap: i = 86 gives 258, stored as 2.
        for (int i = 0; i < c.Length; i++) c[i] = (byte)(i * 3);
        return new ArtCache.Pages(new() { (3, 3, a), (1, 5, b), (8, 5, c) }, new()
        {
            new("road", 0, 0, 1, Cut.None(3), Cut.None(2)),
            new("car", 1, 0, 4, Cut.None(1), Cut.None(1)),
            // 20 texels wide, stored as 3 + 2 + 3.
            new("card", 2, 0, 0, new Cut(20, 3, 3), Cut.None(5)),
        });
    }

    /// <summary>
    /// Returns the pages together with what was logged during the read, so a caller can tell a
    /// silent null from one with a warning.
    /// </summary>
    static (ArtCache.Pages? pages, List<LogLine> lines) Read(string path, byte[] key)
    {
        var lines = new List<LogLine>();
        ConsoleLog.Sink = lines.Add;
        // The finally runs after the result is made, so the sink is released even when the read
        // throws.
        try { return (ArtCache.TryRead(path, key, SpriteTextures.MaxPageSize), lines); }
        finally { ConsoleLog.Sink = null; }
    }

    [Fact]
    public void Pages_written_are_read_back_whole_and_only_for_the_same_key()
    {
        var dir = Directory.CreateTempSubdirectory("skerry-art-cache-");
        try
        {
            var path = Path.Combine(dir.FullName, ArtCache.FileName);
            var key = ArtCache.Key(Sprites, 2, 4096);
            Assert.Null(Read(path, key).pages); // nothing there yet: no warning either
            ArtCache.Write(path, key, Sample());
            var (pages, lines) = Read(path, key);
            Assert.Empty(lines);
            Assert.NotNull(pages);
            // Compares the entries one by one by value, cuts included.
            Assert.Equal(Sample().Entries, pages!.Entries);
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal((Sample().List[i].Width, Sample().List[i].Height), (pages.List[i].Width, pages.List[i].Height));
                Assert.Equal(Sample().List[i].Rgba.ToArray(), pages.List[i].Rgba.ToArray());
            }
            // The cache file must be alone in the folder, so a write may leave no helper file
            // behind.
            Assert.Equal(new[] { ArtCache.FileName }, Directory.GetFiles(dir.FullName).Select(Path.GetFileName));

            // Another sprite size, another layout or other painting code: another key, and the old file is just not used.
            Assert.NotEqual(key, ArtCache.Key(new[] { ("road", 3, 2), ("car", 1, 2) }, 2, 4096));
            Assert.NotEqual(key, ArtCache.Key(Sprites, 1, 4096));
            var (other, otherLines) = Read(path, ArtCache.Key(Sprites, 1, 4096));
            Assert.Null(other);
            Assert.Empty(otherLines);
            // The order of the sprites must not change the key. Reverse yields a new sequence here
            // and leaves the shared array as it was.
            Assert.Equal(key, ArtCache.Key(Sprites.Reverse(), 2, 4096));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_truncated_or_damaged_file_is_ignored_with_one_warning()
    {
        var dir = Directory.CreateTempSubdirectory("skerry-art-cache-");
        try
        {
            var path = Path.Combine(dir.FullName, ArtCache.FileName);
            var key = ArtCache.Key(Sprites, 2, 4096);
            ArtCache.Write(path, key, Sample());
            // The sound bytes from which the spoiled variants are cut or flipped; each case then
            // overwrites the same path.
            var whole = File.ReadAllBytes(path);
            var cases = new (string what, byte[] bytes)[]
            {
                ("cut in the pages", whole[..(whole.Length - 20)]),
                ("cut in the head", whole[..30]),
                ("empty", Array.Empty<byte>()),
                ("a pixel changed", Flip(whole, whole.Length - 30)),
                ("a rectangle changed", Flip(whole, 60)),
                ("another kind of file", System.Text.Encoding.ASCII.GetBytes("{\"not\": \"pages\"}")),
            };
            foreach (var (what, bytes) in cases)
            {
                File.WriteAllBytes(path, bytes);
                var (pages, lines) = Read(path, key);
                Assert.True(pages == null, what);
                // Counts exactly one warning that mentions damage, and on failure prints the case
                // with its log lines.
                Assert.True(lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("damaged")) == 1, what + ": " + string.Join(" / ", lines.Select(l => l.Text)));
            }
            // Cuts that leave no run between head and tail, or name more texels than the sprite has: whole
            // checksums, still not drawn from.
            foreach (var bad in new[] { new Cut(6, 3, 3), new Cut(20, 21, 0), new Cut(20, 0, 3), new Cut(0, 0, 0) })
            {
                // The file is written by ArtCache itself, so only the cut is wrong. For example, 6
                // texels with ends of 3 and 3 leave 0 for the run between them, while the good cut
                // of 20 is stored as 3 + 2 + 3.
                var pages = Sample();
                pages.Entries[2] = pages.Entries[2] with { CutX = bad };
                ArtCache.Write(path, key, pages);
                var (read, lines) = Read(path, key);
                Assert.True(read == null, bad.ToString());
                Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
            }
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_read_ahead_starts_only_for_a_file_of_the_same_key_and_hands_its_pages_out_once()
    {
        var dir = Directory.CreateTempSubdirectory("skerry-art-cache-");
        try
        {
            var path = Path.Combine(dir.FullName, ArtCache.FileName);
            var key = ArtCache.Key(Sprites, 2, 4096);
            Assert.Null(ArtCache.ReadAhead(path, key, 4096)); // no file: the sprites get painted
            ArtCache.Write(path, key, Sample());
            // A file is there, but its key differs, so no read-ahead is handed back.
            Assert.Null(ArtCache.ReadAhead(path, ArtCache.Key(Sprites, 1, 4096), 4096));
            var ahead = ArtCache.ReadAhead(path, key, 4096);
            Assert.NotNull(ahead);
            Assert.Equal(key, ahead!.Key);
            var pages = ahead.Take();
            Assert.Equal(Sample().Entries, pages!.Entries);
            // The first Take gave the pages away; a second one gets null.
            Assert.Null(ahead.Take());

            // A head that matches over a damaged body: the read still checks it whole.
            var whole = File.ReadAllBytes(path);
            File.WriteAllBytes(path, Flip(whole, whole.Length - 30));
            // The sink is in place before the read-ahead starts and stays until Take has returned,
            // so a warning from either step is caught.
            var lines = new List<LogLine>();
            ConsoleLog.Sink = lines.Add;
            try
            {
                var damaged = ArtCache.ReadAhead(path, key, 4096);
                // Not null although the body is spoiled: the start goes by the key, and the damage
                // shows only in what Take returns.
                Assert.NotNull(damaged);
                Assert.Null(damaged!.Take());
            }
            finally { ConsoleLog.Sink = null; }
            Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
        }
        finally { dir.Delete(true); }
    }

    static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy, so the caller's sound bytes can serve the next case.
        var c = (byte[])b.Clone();
        // XOR with a non-zero mask changes the byte whatever it held: 0x00 becomes 0x10, 0xFF
        // becomes 0xEF.
        c[at] ^= 0x10;
        return c;
    }
}
