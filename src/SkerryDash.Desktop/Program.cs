using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options == null) return parsed.ExitCode;
        var o = parsed.Options;
        // The saves depend on the cipher settings: with one missing or ill-typed, nothing may start.
        Settings.UserFile = o.SettingsFile;
        if (CipherSettings.Check() is { } problem)
        {
            Console.Error.WriteLine("skerry-dash: settings: " + CommandLine.Quote(problem, 300));
            return 2;
        }
        ConsoleLog.Sink = line =>
        {
            if (line.Level != LogLevel.Info) Console.Error.WriteLine(line.Text);
            else if (o.ShowLog) Console.Out.WriteLine(line.Text);
        };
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
