using System.Globalization;
using System.Text;

namespace SkerryDash.Text;

/// <summary>
/// Joins a short list of values into one text through one reusable buffer, so that joining allocates
/// only the result. Each owner keeps its own builder.
/// </summary>
public sealed class OrbStringBuilder
{
    public StringBuilder sb = new();

    // Joining empties the buffer but keeps its storage: that reuse is the point of the builder.

    /// <summary>Empties the buffer, appends the text form of every value in order and returns the result.</summary>
    public string apend(params object[] values)
    {
        sb.Clear();
        foreach (var v in values) Append(v);
        return sb.ToString();
    }

    /// <summary>The same for texts; an absent text adds nothing.</summary>
    public string apend(params string?[] values)
    {
        sb.Clear();
        foreach (var v in values) if (v != null) sb.Append(v);
        return sb.ToString();
    }

    /// <summary>An integer followed by a text (the per-frame distance label), without boxing.</summary>
    public string apend(int value, string suffix) => join(value, suffix).ToString();

    /// <summary>
    /// An integer followed by a text, left in the buffer rather than made into a new text: for a caller
    /// that copies it where it goes (a label writing a number in place).
    /// </summary>
    public StringBuilder join(int value, string suffix)
    {
        sb.Clear();
        AppendInvariant(value);
        sb.Append(suffix);
        return sb;
    }

    // StringBuilder.Append(int) takes the machine's minus sign (U+2212 under some locales); every number
    // here is written in the invariant form, integers as floats, without an intermediate text.
    void AppendInvariant<T>(T value) where T : ISpanFormattable
    {
        Span<char> buf = stackalloc char[32];
        if (value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture)) sb.Append(buf[..n]);
        else sb.Append(value.ToString(null, CultureInfo.InvariantCulture));
    }

    void Append(object v)
    {
        switch (v)
        {
            case string s: sb.Append(s); break;
            case int i: AppendInvariant(i); break;
            case long l: AppendInvariant(l); break;
            case bool b: sb.Append(b ? "True" : "False"); break;
            case float f: sb.Append(f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: sb.Append(d.ToString(CultureInfo.InvariantCulture)); break;
            case IFormattable fm: sb.Append(fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: sb.Append(v.ToString()); break;
        }
    }

    /// <summary>Empties the buffer and gives its storage back.</summary>
    public void Clear()
    {
        sb.Clear();
        sb.Capacity = 0;
    }
}
