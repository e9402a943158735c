using System.Buffers;
using System.IO.Pipelines;
using System.Text;

namespace SkerryDash.Server;

/// <summary>
/// A URL-encoded form read whole into one pooled buffer. Short fields become texts; the save text stays
/// bytes, so a backup of 70,000 characters costs no large string per request (the collector would have
/// to sweep its large-object heap several times a second under load).
/// </summary>
public sealed class FormBody : IDisposable
{
    public const int MaxFields = 32;
    public const int MaxNameBytes = 64;

    readonly List<(int Start, int Length, int Eq)> _fields = new();
    byte[] _buffer;
    int _length;

    FormBody(byte[] buffer, int length)
    {
        _buffer = buffer;
        _length = length;
    }

    /// <summary>Why a body is not a form the server takes.</summary>
    public sealed class RefusedException(string why, bool tooLarge) : Exception(why)
    {
        public bool TooLarge => tooLarge;
    }

    /// <summary>
    /// Reads the whole body (at most <paramref name="maxBytes"/>) and splits it into fields; refuses a
    /// longer body, more than <see cref="MaxFields"/> fields, or a name longer than <see cref="MaxNameBytes"/>.
    /// </summary>
    public static async Task<FormBody> ReadAsync(PipeReader reader, long? declaredLength, long maxBytes, CancellationToken ct)
    {
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(declaredLength ?? 4096, 256, maxBytes));
        int length = 0;
        try
        {
            while (true)
            {
                var read = await reader.ReadAsync(ct);
                var data = read.Buffer;
                if (length + data.Length > maxBytes)
                {
                    reader.AdvanceTo(data.End);
                    throw new RefusedException("body over the limit", true);
                }
                if (length + data.Length > buffer.Length)
                {
                    var bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min(maxBytes, Math.Max(buffer.Length * 2L, length + data.Length)));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                data.CopyTo(buffer.AsSpan(length));
                length += (int)data.Length;
                reader.AdvanceTo(data.End);
                if (read.IsCompleted) break;
            }
            var form = new FormBody(buffer, length);
            form.Split();
            return form;
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    void Split()
    {
        var body = _buffer.AsSpan(0, _length);
        int start = 0;
        while (start <= body.Length)
        {
            int end = body[start..].IndexOf((byte)'&');
            end = end < 0 ? body.Length : start + end;
            if (end > start)
            {
                if (_fields.Count == MaxFields) throw new RefusedException("more than " + MaxFields + " fields", false);
                int eq = body[start..end].IndexOf((byte)'=');
                eq = eq < 0 ? end : start + eq;
                if (eq - start > MaxNameBytes * 3) throw new RefusedException("a field name over " + MaxNameBytes + " bytes", false);
                _fields.Add((start, end - start, eq));
            }
            start = end + 1;
        }
        foreach (var f in _fields)
            if (DecodedLength(_buffer.AsSpan(f.Start, f.Eq - f.Start)) > MaxNameBytes)
                throw new RefusedException("a field name over " + MaxNameBytes + " bytes", false);
    }

    /// <summary>How many fields carry <paramref name="name"/>.</summary>
    public int Count(string name)
    {
        int n = 0;
        foreach (var f in _fields)
            if (NameIs(f, name)) n++;
        return n;
    }

    /// <summary>The one value of a field as text; null when the field is missing, repeated or longer than <paramref name="maxChars"/>.</summary>
    public string? Single(string name, int maxChars)
    {
        var raw = SingleRaw(name);
        if (raw == null) return null;
        var bytes = raw.Value.Span;
        // Each character is at least one decoded byte; a value far over the limit is not decoded at all.
        if (DecodedLength(bytes) > maxChars * 4L) return null;
        var text = Encoding.UTF8.GetString(Decode(bytes));
        return text.Length > maxChars ? null : text;
    }

    /// <summary>The one value of a field as its decoded bytes; null when the field is missing or repeated.</summary>
    public byte[]? SingleBytes(string name) => SingleRaw(name) is { } raw ? Decode(raw.Span) : null;

    ReadOnlyMemory<byte>? SingleRaw(string name)
    {
        ReadOnlyMemory<byte>? found = null;
        foreach (var f in _fields)
        {
            if (!NameIs(f, name)) continue;
            if (found != null) return null;
            int valueStart = Math.Min(f.Eq + 1, f.Start + f.Length);
            found = _buffer.AsMemory(valueStart, f.Start + f.Length - valueStart);
        }
        return found;
    }

    bool NameIs((int Start, int Length, int Eq) f, string name)
    {
        var raw = _buffer.AsSpan(f.Start, f.Eq - f.Start);
        if (raw.IndexOfAny((byte)'%', (byte)'+') < 0) return Ascii.Equals(raw, name);
        return Ascii.Equals(Decode(raw), name);
    }

    static readonly SearchValues<byte> Escapes = SearchValues.Create("%+"u8);

    /// <summary>The length of a form-encoded value once decoded.</summary>
    static int DecodedLength(ReadOnlySpan<byte> s)
    {
        int n = s.Length;
        for (int at; (at = s.IndexOf((byte)'%')) >= 0;)
        {
            if (at + 2 < s.Length && IsHex(s[at + 1]) && IsHex(s[at + 2]))
            {
                n -= 2;
                s = s[(at + 3)..];
            }
            else s = s[(at + 1)..];
        }
        return n;
    }

    /// <summary>
    /// Form decoding: "+" is a space and "%XX" a byte; a "%" without two hex digits stays as it is. The runs
    /// between escapes are copied whole: a save's text has an escape in some 30 characters.
    /// </summary>
    static byte[] Decode(ReadOnlySpan<byte> s)
    {
        var result = new byte[DecodedLength(s)];
        var to = result.AsSpan();
        while (true)
        {
            int at = s.IndexOfAny(Escapes);
            if (at < 0)
            {
                s.CopyTo(to);
                return result;
            }
            s[..at].CopyTo(to);
            if (s[at] == '+')
            {
                to[at] = (byte)' ';
                s = s[(at + 1)..];
            }
            else if (at + 2 < s.Length && IsHex(s[at + 1]) && IsHex(s[at + 2]))
            {
                to[at] = (byte)(HexValue(s[at + 1]) << 4 | HexValue(s[at + 2]));
                s = s[(at + 3)..];
            }
            else
            {
                to[at] = (byte)'%';
                s = s[(at + 1)..];
            }
            to = to[(at + 1)..];
        }
    }

    static bool IsHex(byte b) => char.IsAsciiHexDigit((char)b);
    static int HexValue(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;

    public void Dispose()
    {
        if (_buffer.Length == 0) return;
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = Array.Empty<byte>();
        _length = 0;
    }
}
