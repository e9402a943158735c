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
        MallocArenas.Limit();
        // The window's libraries, loaded on a worker while the command line and the settings are read.
        WindowLibraries.StartLoading();
        // Whatever way the start ends: a library's constructors must not run while the process's exit runs.
        try { return Start(args); }
        finally { WindowLibraries.Finish(); }
    }

    static int Start(string[] args)
    {
        // The settings' first read below loads the JSON library and has the JIT compile its generic readers:
        // begun on a worker while the command line is read, much of that is done when the frame thread gets there.
        Task.Run(WarmSettingsReader);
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

    /// <summary>Reads a small document the way the settings check reads the settings; touches no file.</summary>
    static void WarmSettingsReader()
    {
        var doc = StrictJson.ParseObject("{\"a\":{\"b\":[\"x\",1,2.5,true,[0,1]]}}", out _);
        if (doc?["a"]?["b"] is not System.Text.Json.Nodes.JsonArray items) return;
        foreach (var item in items)
        {
            if (item is not System.Text.Json.Nodes.JsonValue v) continue;
            _ = v.GetValueKind();
            _ = v.TryGetValue<int>(out _) || v.TryGetValue<double>(out _) || v.TryGetValue<bool>(out _) || v.TryGetValue<string>(out _);
        }
    }
}
