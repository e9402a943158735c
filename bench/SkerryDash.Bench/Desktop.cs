using System.Diagnostics;

namespace SkerryDash.Bench;

/// <summary>The published desktop game (and the bare window beside it) for the tools that run it as a player would.</summary>
public static class Desktop
{
    public static string OutRoot => Path.Combine(Path.GetTempPath(), "skerry-dash-bench");

    /// <summary>The game's published folder: Release, ReadyToRun, as a player's build.</summary>
    public static string? PublishGame(string repo) =>
        Publish(Path.Combine(repo, "src", "SkerryDash.Desktop", "SkerryDash.Desktop.csproj"), Path.Combine(OutRoot, "game"));

    /// <summary>
    /// Reads "--name value" pairs into the setters given; false (after printing why and the usage) when
    /// an option is unknown, lacks its value or its value does not parse.
    /// </summary>
    public static bool ReadOptions(string[] args, string usage, IReadOnlyDictionary<string, Action<string>> options)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (!options.TryGetValue(args[i], out var set)) { Console.Error.WriteLine(usage); return false; }
            if (i + 1 == args.Length) { Console.Error.WriteLine(args[i] + " needs a value\n" + usage); return false; }
            try { set(args[++i]); }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Console.Error.WriteLine(args[i - 1] + ": " + e.Message + "\n" + usage);
                return false;
            }
        }
        return true;
    }

    public static double Number(string text) => double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    public static string? Publish(string project, string outDir)
    {
        Console.Out.WriteLine($"publishing {Path.GetFileNameWithoutExtension(project)} (Release, ReadyToRun) to {outDir}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", outDir, "--nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode == 0) return outDir;
        Console.Error.WriteLine($"publishing {project} failed:\n{output.Result}{error.Result}");
        return null;
    }

    public static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    public static string? FindRepo(string? from = null)
    {
        for (var d = new DirectoryInfo(from ?? AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SkerryDash.slnx"))) return d.FullName;
        return null;
    }
}
