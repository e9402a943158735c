/*
 * Reads the big-endian table structure of font files to pull out single faces and find which
 * characters they cover. An OpenTypeFile works on bytes already in memory: its constructor checks
 * the face offsets, Tables reads and checks one face's directory, and ExtractFace and Coverage
 * build on that. The static ReadFace does the extraction straight from disk without an instance.
 * Both extractions lay the tables out anew and rewrite their offsets, because offsets in a
 * collection count from the start of the whole file. Coverage hands its ranges to CodepointSet,
 * which sorts and merges them for lookup.
 */
using System.Buffers.Binary;

namespace SkerryDash.Desktop.Text;

/// <summary>
/// Just enough of the OpenType format: the faces of a .ttc collection, one face extracted as a standalone
/// font file (the rasterizer reads only the first face of a file), and the code points a face covers.
/// </summary>
public sealed class OpenTypeFile
{
    readonly byte[] _data;
    readonly int[] _faceOffsets;

    public OpenTypeFile(byte[] data)
    {
        _data = data;
        // Twelve bytes hold either a collection's tag, version and face count or a single font's
        // header, so the reads below stay inside the data.
        if (data.Length < 12) throw new InvalidDataException("font file too short");
        if (Tag(0) == "ttcf")
        {
            int n = (int)U32(8);
            // A count too large for int has turned negative and is refused here too; the cap of
            // 256 also keeps 4 * n from overflowing.
            if (n <= 0 || n > 256 || 12 + 4 * n > data.Length) throw new InvalidDataException("bad font collection header");
            _faceOffsets = new int[n];
            for (int i = 0; i < n; i++) _faceOffsets[i] = (int)U32(12 + 4 * i);
        }
        else _faceOffsets = new[] { 0 };
        // Each face needs its 12-byte header inside the data; Tables relies on this when it reads
        // the table count.
        foreach (var off in _faceOffsets)
            if (off < 0 || off + 12 > data.Length) throw new InvalidDataException("bad face offset");
    }

    public int FaceCount => _faceOffsets.Length;
    public bool IsCollection => Tag(0) == "ttcf";

    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
    ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    string Tag(int at) => System.Text.Encoding.ASCII.GetString(_data, at, 4);

    readonly record struct TableRecord(string Tag, uint Checksum, int Offset, int Length);

    List<TableRecord> Tables(int face)
    {
        int off = _faceOffsets[face];
        int n = U16(off + 4);
        if (off + 12 + 16 * n > _data.Length) throw new InvalidDataException("bad table directory");
        var list = new List<TableRecord>(n);
        for (int i = 0; i < n; i++)
        {
            int r = off + 12 + 16 * i;
            // A directory record is 16 bytes: tag, checksum, offset, length. The offset counts
            // from the start of the file, not of the face.
            var t = new TableRecord(Tag(r), U32(r + 4), (int)U32(r + 8), (int)U32(r + 12));
            // Summed as long so that two large values cannot wrap round. Callers may then copy a
            // table's whole range without checking it again.
            if (t.Offset < 0 || t.Length < 0 || (long)t.Offset + t.Length > _data.Length) throw new InvalidDataException($"table {t.Tag} out of the file");
            list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// One face of a font file as a standalone font file, reading from the file only that face's header
    /// and tables: the rest of a collection is neither read nor kept.
    /// </summary>
    public static byte[] ReadFace(string path, int face)
    {
        // A buffer size of 1 turns FileStream's own buffering off, so a small header read does not
        // pull in neighbouring bytes.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
        long length = fs.Length;
        var head = Read(fs, 0, 12, length);
        bool collection = System.Text.Encoding.ASCII.GetString(head, 0, 4) == "ttcf";
        if (!collection)
        {
            if (face != 0) throw new InvalidDataException($"face {face} of a single-face font");
            if (length > int.MaxValue) throw new InvalidDataException("font file too large");
            // A pinned array is not moved by the garbage collector, so its address holds for as
            // long as the array lives.
            return Read(fs, 0, (int)length, length, pinned: true);
        }
        int n = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
        if (n <= 0 || n > 256) throw new InvalidDataException("bad font collection header");
        if (face < 0 || face >= n) throw new InvalidDataException($"no face {face} in a collection of {n}");
        long off = BinaryPrimitives.ReadUInt32BigEndian(Read(fs, 12 + 4L * face, 4, length));
        var offsetTable = Read(fs, off, 12, length);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(offsetTable.AsSpan(4));
        var dir = Read(fs, off + 12, 16 * tables, length);
        int header = 12 + 16 * tables;
        long total = header;
        for (int i = 0; i < tables; i++)
        {
            long tl = BinaryPrimitives.ReadUInt32BigEndian(dir.AsSpan(16 * i + 12));
            // Tables start on 4-byte boundaries, so each length is rounded up: 5 takes 8 bytes, 8
            // stays 8.
            total += (tl + 3) & ~3L;
        }
        if (total > int.MaxValue) throw new InvalidDataException("font face too large");
        // Allocated zeroed, unlike the buffers in Read, because the padding between tables is
        // never written.
        var o = GC.AllocateArray<byte>((int)total, pinned: true);
        // The header can be copied as it is: its table count and the search fields derived from
        // that count do not change.
        offsetTable.CopyTo(o, 0);
        int pos = header;
        for (int i = 0; i < tables; i++)
        {
            int r = 16 * i;
            long at = BinaryPrimitives.ReadUInt32BigEndian(dir.AsSpan(r + 8));
            // The cast cannot go negative: the padded lengths together were just found to fit an
            // int.
            int tl = (int)BinaryPrimitives.ReadUInt32BigEndian(dir.AsSpan(r + 12));
            if (at + tl > length) throw new InvalidDataException("table out of the file");
            dir.AsSpan(r, 8).CopyTo(o.AsSpan(12 + r)); // tag and checksum
            // Only the offset changes; the checksum stays valid because the table's bytes do. With
            // 10 tables the first one lands at 12 + 160 = 172.
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(12 + r + 8), (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(12 + r + 12), (uint)tl);
            fs.Position = at;
            fs.ReadExactly(o, pos, tl);
            pos += (tl + 3) & ~3;
        }
        return o;
    }

    static byte[] Read(FileStream fs, long at, int count, long length, bool pinned = false)
    {
        // Checked up front so that a truncated file shows up as InvalidDataException, like other
        // malformed input.
        if (at < 0 || count < 0 || at + count > length) throw new InvalidDataException("font file too short");
        var b = GC.AllocateUninitializedArray<byte>(count, pinned);
        fs.Position = at;
        fs.ReadExactly(b);
        return b;
    }

    /// <summary>One face as a standalone font file (the whole file when it is not a collection).</summary>
    public byte[] ExtractFace(int face)
    {
        // Returns the array this object itself reads from, not a copy: a caller that changes it
        // changes what Coverage sees.
        if (!IsCollection) return _data;
        var tables = Tables(face);
        int off = _faceOffsets[face];
        int header = 12 + 16 * tables.Count;
        long total = header;
        foreach (var t in tables) total += (t.Length + 3) & ~3;
        var o = new byte[total];
        Array.Copy(_data, off, o, 0, 12);
        int pos = header;
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            int r = 12 + 16 * i;
            System.Text.Encoding.ASCII.GetBytes(t.Tag, 0, 4, o, r);
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(r + 4), t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(r + 8), (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(r + 12), (uint)t.Length);
            Array.Copy(_data, t.Offset, o, pos, t.Length);
            pos += (t.Length + 3) & ~3;
        }
        return o;
    }

    /// <summary>The code points the face maps to a glyph, as sorted inclusive ranges.</summary>
    public CodepointSet Coverage(int face)
    {
        var cmap = Tables(face).FirstOrDefault(t => t.Tag == "cmap");
        // TableRecord is a struct, so a failed search gives a default record, recognised by its
        // null Tag.
        if (cmap.Tag == null) throw new InvalidDataException("no cmap table");
        int c = cmap.Offset;
        int n = U16(c + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < n; i++)
        {
            int r = c + 4 + 8 * i;
            int pid = U16(r), eid = U16(r + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = c + (int)U32(r + 4);
            if (sub + 2 > _data.Length) continue;
            int format = U16(sub);
            // Format 12 outranks format 4 because it reaches code points above U+FFFF. Rank 0 is
            // never chosen, and of equal ranks the first stays.
            int rank = (pid, eid, format) switch
            {
                (3, 10, 12) => 5,
                (0, _, 12) => 4,
                (3, 1, 4) => 3,
                (0, _, 4) => 2,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        var ranges = new List<(int, int)>();
        if (best < 0) return new CodepointSet(ranges);
        if (U16(best) == 12)
        {
            int groups = (int)U32(best + 12);
            for (int g = 0; g < groups; g++)
            {
                int r = best + 16 + 12 * g;
                // A table cut short keeps the groups read so far.
                if (r + 12 > _data.Length) break;
                int start = (int)U32(r), end = (int)U32(r + 4);
                if (U32(r + 8) == 0) start++; // the group's first code point maps to the missing glyph
                // A group whose only code point was the missing glyph now has start above end and
                // is left out.
                if (end >= start) ranges.Add((start, end));
            }
        }
        else
        {
            int segX2 = U16(best + 6);
            // Four parallel arrays follow one another, with two reserved bytes after the end
            // codes. For 3 segments segX2 is 6, and they begin at 14, 22, 28 and 34 from the
            // subtable.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffs = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
                // The closing segment starts at 0xFFFF and stands for no character.
                if (start == 0xFFFF) continue;
                short delta = S16(deltas + 2 * s);
                int ro = U16(rangeOffs + 2 * s);
                if (ro == 0)
                {
                    // Glyph = (cp + delta) mod 65536; only a code point landing on glyph 0 is missing.
                    int runStart = -1;
                    for (int cp = start; cp <= end; cp++)
                    {
                        // With delta -29, code points 28 to 31 give glyphs 65535, 0, 1 and 2, so
                        // the segment splits into 28..28 and 30..31.
                        bool has = ((cp + delta) & 0xFFFF) != 0;
                        if (has && runStart < 0) runStart = cp;
                        if (!has && runStart >= 0) { ranges.Add((runStart, cp - 1)); runStart = -1; }
                    }
                    if (runStart >= 0) ranges.Add((runStart, end));
                }
                else
                {
                    int runStart = -1;
                    for (int cp = start; cp <= end; cp++)
                    {
                        // The range offset counts from its own entry in the array, hence the base
                        // rangeOffs + 2 * s; from there each code point has a two-byte slot. A
                        // slot beyond the data counts as missing.
                        int at = rangeOffs + 2 * s + ro + 2 * (cp - start);
                        bool has = at + 2 <= _data.Length && U16(at) != 0;
                        if (has && runStart < 0) runStart = cp;
                        if (!has && runStart >= 0) { ranges.Add((runStart, cp - 1)); runStart = -1; }
                    }
                    // Closes a run that is still open when the segment ends.
                    if (runStart >= 0) ranges.Add((runStart, end));
                }
            }
        }
        return new CodepointSet(ranges);
    }
}

/// <summary>Sorted, merged inclusive ranges of code points with a binary-search lookup.</summary>
public sealed class CodepointSet
{
    /// <summary>
    /// Parallel arrays: range i runs from _starts[i] to _ends[i]. Ranges ascend and neither overlap
    /// nor touch, which Contains relies on.
    /// </summary>
    readonly int[] _starts, _ends;

    public CodepointSet(IEnumerable<(int start, int end)> ranges)
    {
        var merged = new List<(int s, int e)>();
        foreach (var r in ranges.OrderBy(r => r.start))
        {
            // The + 1 also joins ranges that merely touch: 1..3 and 4..6 become 1..6. Max keeps
            // the longer end when one range lies inside another, as 2..5 in 1..10.
            if (merged.Count > 0 && r.start <= merged[^1].e + 1)
                merged[^1] = (merged[^1].s, Math.Max(merged[^1].e, r.end));
            else merged.Add(r);
        }
        _starts = merged.Select(m => m.s).ToArray();
        _ends = merged.Select(m => m.e).ToArray();
    }

    public bool Contains(int cp)
    {
        int i = Array.BinarySearch(_starts, cp);
        // On a miss BinarySearch returns the complement of the next larger start's index, so this
        // steps back to the range before it. With starts 32 and 160, code point 100 checks range
        // 0, and 10 gives -1, which is outside every range.
        if (i < 0) i = ~i - 1;
        return i >= 0 && cp <= _ends[i];
    }

    public int RangeCount => _starts.Length;
}
