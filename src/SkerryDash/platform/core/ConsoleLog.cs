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
}

/// <summary>Engine-style logging entry points used by the game code.</summary>
public static class Debug
{
    public static void Log(object? message) => ConsoleLog.Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => ConsoleLog.Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => ConsoleLog.Write(LogLevel.Error, message?.ToString() ?? "Null");
}
