using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// The X display for the end-to-end tests: $DISPLAY when set, else an Xvfb started once for the test run
/// (and stopped when the run ends). When neither can be had the tests are skipped with the reason, unless
/// SKERRYDASH_REQUIRE_DISPLAY=1, where they fail.
/// </summary>
public static class VirtualDisplay
{
    static readonly Lazy<(string? display, string? reason)> State = new(Open);
    static Process? _xvfb;

    public static bool Required => Environment.GetEnvironmentVariable("SKERRYDASH_REQUIRE_DISPLAY") == "1";

    /// <summary>The display to use, or null with <see cref="Reason"/> when there is none.</summary>
    public static string? Display => State.Value.display;
    public static string? Reason => State.Value.reason;

    /// <summary>The display, or a failure when one is required but cannot be had.</summary>
    public static string? Get()
    {
        if (Display == null && Required) Assert.Fail("SKERRYDASH_REQUIRE_DISPLAY=1 but no display: " + Reason);
        return Display;
    }

    static (string?, string?) Open()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return ("", null); // a desktop session
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) return (env, null);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return (null, "DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)");
        for (int n = 91; n < 140; n++)
        {
            if (!Free(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "2200x2200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue; // display number taken meanwhile
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { p.Kill(); return (null, "Xvfb did not come up"); }
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(_xvfb);
            return (":" + n, null);
        }
        return (null, "no free X display number for Xvfb");
    }

    /// <summary>
    /// A display number is free when no lock names a live process: an Xvfb killed hard leaves its lock and
    /// socket behind, and a run of such leftovers would otherwise use up every number.
    /// </summary>
    static bool Free(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && kill(pid, 0) != 0
                && Marshal.GetLastPInvokeError() == ESRCH)
            {
                File.Delete(lockFile);
                File.Delete(socket);
                return true;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }

    // SIGTERM lets Xvfb remove its own lock and socket; a hard kill only if it does not go.
    static void Stop(Process? p)
    {
        if (p == null) return;
        try
        {
            if (p.HasExited) return;
            kill(p.Id, SIGTERM);
            if (!p.WaitForExit(2000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    const int SIGTERM = 15, ESRCH = 3;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A test that needs a display: skipped (with the reason) when none can be had and none is required.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (VirtualDisplay.Display == null && !VirtualDisplay.Required) Skip = "no display: " + VirtualDisplay.Reason;
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (VirtualDisplay.Display == null && !VirtualDisplay.Required) Skip = "no display: " + VirtualDisplay.Reason;
    }
}
