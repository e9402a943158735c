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
    string _text = "";
    public string text { get => _text; set { _text = value ?? ""; version++; } }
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
        var stack = new Stack<Color?>();
        Color? current = null;
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                int close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var code = text.AsSpan(i + 1, close - i - 1);
                    if (code.SequenceEqual("-"))
                    {
                        Flush();
                        current = stack.Count > 0 ? stack.Pop() : null;
                        i = close + 1;
                        continue;
                    }
                    if (TryParseHex(code, out var col))
                    {
                        Flush();
                        stack.Push(current);
                        current = col;
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), current));
            sb.Clear();
        }
    }

    /// <summary>The text without its colour codes.</summary>
    public static string StripCodes(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in ParseColorRuns(text)) sb.Append(r.text);
        return sb.ToString();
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
