using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>Where the desktop's console lines go: warnings and errors to stderr, the rest to stdout with --show-log.</summary>
internal static class ConsolePrinter
{
    public static void Write(LogLine line, bool showLog)
    {
        if (line.Level != LogLevel.Info) Console.Error.WriteLine(line.Text);
        else if (showLog) Console.Out.WriteLine(line.Text);
    }
}
