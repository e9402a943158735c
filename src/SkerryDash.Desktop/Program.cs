using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop;

public static class Program
{
    /// <summary>When Main began (a Stopwatch timestamp), for the start-up line.</summary>
    internal static long MainStarted;

    public static int Main(string[] args)
    {
        MainStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        var parsed = CommandLine.Parse(args);
        StartMarks.Mark("command line");
        if (parsed.Options == null) return parsed.ExitCode;
        var o = parsed.Options;
        // The saves depend on the cipher settings: with one missing or ill-typed, nothing may start.
        Settings.UserFile = o.SettingsFile;
        if (CipherSettings.Check() is { } problem)
        {
            Console.Error.WriteLine("skerry-dash: settings: " + CommandLine.Quote(problem, 300));
            return 2;
        }
        StartMarks.Mark("settings");
        // Lines before the window's world runs (and after it ended); the host prints the world's own.
        ConsoleLog.Sink = line => ConsolePrinter.Write(line, o.ShowLog);
        try
        {
            return new DesktopHost(o).Run();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("skerry-dash: " + ex);
            return 1;
        }
    }
}
