namespace SkerryDash.Platform;

/// <summary>
/// Walks a text's inline colour codes ([FF0000FF] or [FF0000] colours what follows, [-] goes back) and
/// yields the stretches of visible text between them with their colours, as slices of the text itself.
/// A code that is not well formed stays text. The colours of open codes are kept on a list the caller
/// owns, so a reused list makes the walk allocation-free.
/// </summary>
public ref struct ColorCodeReader
{
    readonly ReadOnlySpan<char> _text;
    readonly List<Color?> _open;
    int _i;
    Color? _current;

    public ColorCodeReader(ReadOnlySpan<char> text, List<Color?> open)
    {
        _text = text;
        _open = open;
        _open.Clear();
    }

    /// <summary>The next stretch of text: where it starts in the text, its length and its colour (none: the label's).</summary>
    public bool Next(out int start, out int length, out Color? color)
    {
        while (_i < _text.Length)
        {
            int from = _i;
            int codeEnd = -1;
            bool back = false;
            Color code = default;
            while (_i < _text.Length && !(_text[_i] == '[' && IsCode(_i, out codeEnd, out back, out code))) _i++;
            color = _current;
            start = from;
            length = _i - from;
            if (_i < _text.Length)
            {
                if (back)
                {
                    _current = _open.Count > 0 ? _open[^1] : null;
                    if (_open.Count > 0) _open.RemoveAt(_open.Count - 1);
                }
                else
                {
                    _open.Add(_current);
                    _current = code;
                }
                _i = codeEnd + 1;
            }
            if (length > 0) return true;
        }
        start = length = 0;
        color = null;
        return false;
    }

    bool IsCode(int at, out int close, out bool back, out Color color)
    {
        back = false;
        color = default;
        close = _text[(at + 1)..].IndexOf(']');
        if (close < 0) return false;
        close += at + 1;
        var inner = _text[(at + 1)..close];
        if (inner.SequenceEqual("-")) { back = true; return true; }
        return TryParseHex(inner, out color);
    }

    static bool TryParseHex(ReadOnlySpan<char> code, out Color color)
    {
        color = default;
        if (code.Length != 6 && code.Length != 8) return false;
        Span<byte> b = stackalloc byte[4];
        b[3] = 255;
        for (int k = 0; k < code.Length / 2; k++)
        {
            if (!byte.TryParse(code.Slice(k * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out b[k])) return false;
        }
        color = Color.FromBytes(b[0], b[1], b[2], b[3]);
        return true;
    }
}

/// <summary>
/// The visible characters of a text as code points, each with the colour of its inline code, read into
/// buffers that are kept: a text is read again only when it differs from the one read last, and then
/// without allocating once the buffers have grown to it.
/// </summary>
public sealed class TextRuns
{
    int[] _codepoints = Array.Empty<int>();
    Color?[] _colors = Array.Empty<Color?>();
    char[] _source = Array.Empty<char>();
    int _sourceLength;
    bool _read;
    readonly List<Color?> _open = new();

    public int Length { get; private set; }
    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, Length);
    public ReadOnlySpan<Color?> Colors => _colors.AsSpan(0, Length);
    /// <summary>The text last read, codes included.</summary>
    public ReadOnlySpan<char> Source => _source.AsSpan(0, _sourceLength);

    /// <summary>Grows the buffers to hold a text of <paramref name="length"/> characters before one comes.</summary>
    public void Reserve(int length)
    {
        if (_source.Length < length) Array.Resize(ref _source, length);
        if (_codepoints.Length < length)
        {
            Array.Resize(ref _codepoints, length);
            Array.Resize(ref _colors, length);
        }
    }

    /// <summary>Reads <paramref name="text"/> unless it is the text read last; true when it was read.</summary>
    public bool Read(ReadOnlySpan<char> text)
    {
        if (_read && text.SequenceEqual(Source)) return false;
        _read = true;
        if (_source.Length < text.Length) _source = new char[Grown(_source.Length, text.Length)];
        text.CopyTo(_source);
        _sourceLength = text.Length;
        // Never more code points than characters.
        if (_codepoints.Length < text.Length)
        {
            int n = Grown(_codepoints.Length, text.Length);
            _codepoints = new int[n];
            _colors = new Color?[n];
        }
        int k = 0;
        var reader = new ColorCodeReader(text, _open);
        while (reader.Next(out int start, out int length, out var color))
        {
            var s = text.Slice(start, length);
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
                // Control characters (but the line feed) and lone surrogates draw nothing and take no room:
                // texts from files other programs write may hold them.
                else if ((char.IsControl(s[i]) && s[i] != '\n') || char.IsSurrogate(s[i])) continue;
                _codepoints[k] = cp;
                _colors[k] = color;
                k++;
            }
        }
        Length = k;
        return true;
    }

    static int Grown(int have, int need) => Math.Max(need, Math.Max(16, have * 2));
}
