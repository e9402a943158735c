using System.Text;

namespace SkerryDash.Platform;

public enum TextAlignment { Left, Center, Right }

public enum LabelEffect { None, Shadow, Outline }

/// <summary>
/// What a label does with a text larger than its rectangle: draw it as it is, or wrap it at the width
/// and shrink it until the whole block fits the rectangle.
/// </summary>
public enum LabelOverflow { None, ShrinkContent }

/// <summary>A text widget. Inline codes such as [FF0000FF] or [FF0000] colour what follows; [-] goes back.</summary>
public sealed class UILabel : UIWidget
{
    // Either a string, or characters written in place (a number that changes every few frames) from
    // which a string is made only when someone asks for one.
    string? _text = "";
    char[] _chars = Array.Empty<char>();
    int _charCount;

    public string text { get => _text ??= new string(_chars, 0, _charCount); set { _text = value ?? ""; version++; } }

    /// <summary>The text's characters, without making a string of text written in place.</summary>
    public ReadOnlySpan<char> textSpan => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>Makes the buffer of <see cref="SetText"/> ahead, for texts of up to <paramref name="length"/> characters.</summary>
    public void ReserveText(int length)
    {
        if (_chars.Length < length) Array.Resize(ref _chars, length);
    }

    /// <summary>Shows the characters of <paramref name="value"/>, copied into a buffer the label keeps (no new string).</summary>
    public void SetText(StringBuilder value)
    {
        int n = value.Length;
        if (_chars.Length < n) _chars = new char[Math.Max(n, Math.Max(16, _chars.Length * 2))];
        value.CopyTo(0, _chars.AsSpan(), n);
        _charCount = n;
        _text = null;
        version++;
    }

    public int fontSize = 40;
    public TextAlignment alignment = TextAlignment.Center;
    public LabelEffect effect = LabelEffect.None;
    public Color effectColor = Color.black;
    public bool bold;
    /// <summary>The kit font set on the label (a dynamic one draws through its TrueType font).</summary>
    public UIFont? bitmapFont;
    /// <summary>The font to draw with; none: the host's default font.</summary>
    public Font? trueTypeFont;
    /// <summary>The language of the text as a culture name (ko-KR, ja-JP, zh-CN, ...); none: the system's.</summary>
    public string? language;
    public LabelOverflow overflowMethod = LabelOverflow.None;
    /// <summary>Bumped on every text change so a host can cache its layout.</summary>
    public int version { get; private set; }

    public readonly record struct Run(string text, Color? color);

    /// <summary>Splits a text at its inline colour codes. A code that is not well formed stays text.</summary>
    public static List<Run> ParseColorRuns(string text)
    {
        var runs = new List<Run>();
        var reader = new ColorCodeReader(text, new List<Color?>());
        while (reader.Next(out int start, out int length, out var color)) runs.Add(new Run(text.Substring(start, length), color));
        return runs;
    }

    /// <summary>The text without its colour codes.</summary>
    public static string StripCodes(string text)
    {
        var sb = new StringBuilder(text.Length);
        var reader = new ColorCodeReader(text, new List<Color?>());
        while (reader.Next(out int start, out int length, out _)) sb.Append(text, start, length);
        return sb.ToString();
    }
}
