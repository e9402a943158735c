using SkerryDash.Platform;

namespace SkerryDash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options == null) return parsed.ExitCode;
        var o = parsed.Options;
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
