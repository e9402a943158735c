using System.Diagnostics;

namespace SkerryDash.Bench;

/// <summary>The published desktop game (and the bare window beside it) for the tools that run it as a player would.</summary>
public static class Desktop
{
    public static string OutRoot => Path.Combine(Path.GetTempPath(), "skerry-dash-bench");

    /// <summary>The game's published folder: Release, ReadyToRun, as a player's build.</summary>
    public static string? PublishGame(string repo) =>
        Publish(Path.Combine(repo, "src", "SkerryDash.Desktop", "SkerryDash.Desktop.csproj"), Path.Combine(OutRoot, "game"));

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
