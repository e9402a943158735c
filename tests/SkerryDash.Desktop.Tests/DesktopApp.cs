using System.Diagnostics;
using System.Text;

namespace SkerryDash.Desktop.Tests;

/// <summary>What a run of the executable gave back.</summary>
public sealed record AppRun(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
}

/// <summary>
/// Finds the built executable and runs it. The test project references the desktop project, so its
/// output folder holds the executable; when it does not (a copied test folder), the project is built.
/// Reuse it for any end-to-end test: <c>await DesktopApp.RunAsync(new[] { "--exit-after", "2" }, display)</c>.
/// </summary>
public static class DesktopApp
{
    static readonly Lazy<string[]> Command = new(Locate);

    /// <summary>The command line that starts the executable (the program, then any leading arguments).</summary>
    public static string[] Locate()
    {
        var dir = AppContext.BaseDirectory;
        var host = Path.Combine(dir, OperatingSystem.IsWindows() ? "skerry-dash.exe" : "skerry-dash");
        if (File.Exists(host)) return new[] { host };
        var dll = Path.Combine(dir, "skerry-dash.dll");
        if (File.Exists(dll) && File.Exists(Path.Combine(dir, "skerry-dash.runtimeconfig.json"))) return new[] { "dotnet", dll };
        // Build it next to its project.
        var repo = FindRepo(dir) ?? throw new InvalidOperationException("cannot find the repository from " + dir);
        var project = Path.Combine(repo, "src", "SkerryDash.Desktop", "SkerryDash.Desktop.csproj");
        var outDir = Path.Combine(Path.GetTempPath(), "skerry-dash-e2e-build");
        var build = Run(new[] { "dotnet", "build", project, "-c", "Release", "-o", outDir }, null, TimeSpan.FromMinutes(4), null).GetAwaiter().GetResult();
        if (build.ExitCode != 0) throw new InvalidOperationException("building the executable failed:\n" + build);
        return new[] { Path.Combine(outDir, OperatingSystem.IsWindows() ? "skerry-dash.exe" : "skerry-dash") };
    }

    static string? FindRepo(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SkerryDash.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>Runs the executable with <paramref name="args"/>; <paramref name="display"/> sets DISPLAY (null: unset).</summary>
    public static Task<AppRun> RunAsync(IEnumerable<string> args, string? display, TimeSpan? timeout = null, string? workDir = null, IReadOnlyDictionary<string, string>? env = null)
    {
        var cmd = Command.Value.Concat(args).ToArray();
        return Run(cmd, display, timeout ?? TimeSpan.FromSeconds(60), workDir, setDisplay: true, env);
    }

    static async Task<AppRun> Run(string[] cmd, string? display, TimeSpan timeout, string? workDir, bool setDisplay = false, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(cmd[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir ?? Path.GetTempPath(),
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in cmd.Skip(1)) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        if (setDisplay)
        {
            if (display != null) psi.Environment["DISPLAY"] = display;
            else psi.Environment.Remove("DISPLAY");
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + cmd[0]);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{string.Join(' ', cmd)}' did not end within {timeout.TotalSeconds} s");
        }
        return new AppRun(p.ExitCode, await stdout, await stderr);
    }
}
