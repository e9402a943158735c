using System.Globalization;

namespace SkerryDash.Platform;

/// <summary>
/// A number given to a <see cref="StandInText"/> that its owner changes in place: the text keeps the same
/// object, so showing it again with a new value makes nothing.
/// </summary>
public sealed class StandInNumber : ISpanFormattable
{
    public int value;

    public string ToString(string? format, IFormatProvider? provider) => value.ToString(format, provider);

    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);

    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        value.TryFormat(destination, out charsWritten, format, provider);
}
