/*
 * Turns screenshots into pixels that tests can index. Decode walks the chunks, joins the IDAT
 * data, inflates it and undoes the row filters from the top down, because a row may be predicted
 * from the one above. RGB gets an alpha of 255, so the indexer needs only one layout. Other colour
 * types, other bit depths and interlaced pictures throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SkerryDash.Desktop.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what the host writes), as RGBA rows from the top.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    Png(int w, int h, byte[] rgba) { Width = w; Height = h; Rgba = rgba; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        // The caller must keep x below Width: a larger x runs on into the next row instead of
        // throwing.
        get { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]); }
    }

    public static Png Decode(byte[] file)
    {
        ReadOnlySpan<byte> sig = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int pos = 8, w = 0, h = 0, colorType = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                h = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                colorType = data[9];
                if (colorType is not (2 or 6)) throw new InvalidDataException("only RGB or RGBA PNGs");
                if (data[12] != 0) throw new InvalidDataException("interlaced PNG");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take four bytes each; the checksum is skipped unread. The
            // 13 bytes of IHDR put the next chunk at 8 + 12 + 13 = 33.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        var raw = new MemoryStream();
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * bpp;
        var cur = new byte[stride];
        // Stays all zero for the first row, which has no row above it.
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // One filter byte leads each row: at 10 RGB pixels a row takes 31 bytes, so row 2
            // starts at 62.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above left, as already decoded bytes: cur is decoded in place
                // from the left, so its earlier bytes are final. Left of the first pixel counts as
                // 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps the sum at 256, as the filters require: 250 + 10 becomes 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 100, 50 and 60
    /// the estimate is 90, at distances 10, 40 and 30, so 100 is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
