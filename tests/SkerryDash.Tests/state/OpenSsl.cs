/*
 * Runs the openssl program as a child process for tests: Run sends text to its input, fails the
 * test on a non-zero exit code and returns its output, and Available finds out whether the program
 * can be started by trying its version command.
 */
using System.Diagnostics;

namespace SkerryDash.Tests.State;

internal static class OpenSsl
{
    public static bool Available
    {
        get
        {
            // Process.Start throws Win32Exception when the program cannot be started, for instance
            // because it is not installed.
            try { Run("version", ""); return true; }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }
    }

    public static string Run(string args, string input)
    {
        var psi = new ProcessStartInfo("openssl", args)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(input);
        // Closing the input marks its end; a command that reads to the end would otherwise keep
        // waiting.
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "openssl " + args + ": " + err);
        return output;
    }
}
