/*
 * Builds a single-colour PNG in memory and reads the dimensions back from a PNG header. Solid
 * compresses one repeated row, then has Chunk frame the header, pixel data and end marker in the
 * order the format demands. Size works from fixed offsets and decodes no pixels.
 */
using System.IO.Compression;

namespace SkerryDash.Platform;

/// <summary>A minimal PNG writer (8-bit RGBA, one zlib stream).</summary>
public static class Png
{
    static readonly uint[] Crc = BuildCrc();

    static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works from the low bit up, so the polynomial is in its bit-reversed form; Chunk's
            // right shifts depend on the same order.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static byte[] Solid(int width, int height, Color color)
    {
        // The cast truncates: 0.5 gives 127.5, stored as 127.
        byte r = (byte)(Math.Clamp(color.r, 0, 1) * 255), g = (byte)(Math.Clamp(color.g, 0, 1) * 255), b = (byte)(Math.Clamp(color.b, 0, 1) * 255);
        // Each row starts with a filter byte, left at 0 for no filtering; a width of 2 needs 9
        // bytes. Alpha is written as 255 whatever the colour holds.
        var row = new byte[1 + width * 4];
        for (int x = 0; x < width; x++) { row[1 + x * 4] = r; row[2 + x * 4] = g; row[3 + x * 4] = b; row[4 + x * 4] = 255; }
        using var raw = new MemoryStream();
        // Must be disposed before raw is read, since disposal writes the end of the zlib stream.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < height; y++) z.Write(row);
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width); WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>The width and height written in a PNG's header; null when it is not a PNG.</summary>
    public static (int width, int height)? Size(byte[]? png)
    {
        // 24 bytes reach just past the height: signature 8, chunk length 4, type 4, width 4,
        // height 4.
        if (png == null || png.Length < 24 || png[0] != 137 || png[1] != 80 || png[12] != (byte)'I' || png[13] != (byte)'H') return null;
        return ((int)ReadBE(png, 16), (int)ReadBE(png, 20));
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and data but not the length, hence the start at head[4].
        uint c = 0xFFFFFFFFu;
        for (int i = 4; i < 8; i++) c = Crc[(c ^ head[i]) & 0xFF] ^ (c >> 8);
        foreach (var x in data) c = Crc[(c ^ x) & 0xFF] ^ (c >> 8);
        var tail = new byte[4];
        WriteBE(tail, 0, c ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    static void WriteBE(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }
    static uint ReadBE(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
