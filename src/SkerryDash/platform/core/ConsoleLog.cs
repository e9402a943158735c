namespace SkerryDash.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The one console of the system: every console line goes through here.</summary>
[StaticState]
public static class ConsoleLog
{
    static readonly List<LogLine> _captured = new();

    /// <summary>When true, lines are kept in <see cref="Captured"/> (the headless host turns it on).</summary>
    public static bool Capture { get; set; }

    /// <summary>Extra receiver, such as a host writing to stdout.</summary>
    public static Action<LogLine>? Sink { get; set; }

    public static IReadOnlyList<LogLine> Captured => _captured;

    public static void ResetStatics()
    {
        _captured.Clear();
    }

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (Capture) _captured.Add(line);
        Sink?.Invoke(line);
    }
}

/// <summary>Engine-style logging entry points used by the game code.</summary>
public static class Debug
{
    public static void Log(object? message) => ConsoleLog.Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => ConsoleLog.Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => ConsoleLog.Write(LogLevel.Error, message?.ToString() ?? "Null");
}
