using System.Runtime.CompilerServices;

namespace SkerryDash.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The one console of the system: every console line goes through here to the current world's host, or
/// to <see cref="Sink"/> while no world runs (a command line's warnings before the window opens).
/// </summary>
public static class ConsoleLog
{
    /// <summary>Receives the lines written while no world runs.</summary>
    public static Action<LogLine>? Sink { get; set; }

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        var host = World.Current?.host;
        if (host != null) host.WriteLine(line);
        else Sink?.Invoke(line);
    }

    /// <summary>False when an information line would be dropped unread.</summary>
    public static bool WritesInfo => World.Current?.host is { } host ? host.WritesInfo : Sink != null;
}

/// <summary>Engine-style logging entry points used by the game code.</summary>
public static class Debug
{
    public static void Log(object? message) => ConsoleLog.Write(LogLevel.Info, message?.ToString() ?? "Null");

    /// <summary>An interpolated information line: its text is made only when someone reads it.</summary>
    public static void Log(ref InfoText message)
    {
        if (message.Wanted) ConsoleLog.Write(LogLevel.Info, message.ToStringAndClear());
    }

    /// <summary>Formats an information line as an ordinary interpolated text does, or skips it unread.</summary>
    [InterpolatedStringHandler]
    public ref struct InfoText
    {
        DefaultInterpolatedStringHandler _text;
        internal readonly bool Wanted;

        public InfoText(int literalLength, int formattedCount, out bool shouldAppend)
        {
            Wanted = shouldAppend = ConsoleLog.WritesInfo;
            _text = shouldAppend ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string value) => _text.AppendLiteral(value);
        public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
        public void AppendFormatted(string? value) => _text.AppendFormatted(value);
        internal string ToStringAndClear() => _text.ToStringAndClear();
    }

    public static void LogWarning(object? message) => ConsoleLog.Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => ConsoleLog.Write(LogLevel.Error, message?.ToString() ?? "Null");
}
