/*
 * Drives the real game window with timed key scripts against a backup server process, and judges
 * it by its output, its exit code and the save it leaves. SeededData prepares a save without a
 * window, Play runs the game once, and StoredIdentifier reads the save again between runs. Server
 * stays up across all runs of the restore test, because its folder holds the backup while the
 * game's own folder is deleted. The second test replaces it with a listener that stays silent and
 * then with a port where no server was started.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// Backup and restore in the window with the reference server running beside the game: Backup from the
/// settings panel, quit, wipe the data folder, start, enter the code, Restore, and the next start has the
/// old best. G opens the settings, B backs up, R opens the restore panel with its code field focused,
/// Enter asks, Y answers yes.
/// </summary>
[Collection("Console")]
public class BackupEndToEndTests
{
    /// <summary>
    /// Group 3 is the best distance. The optional \r is needed because $ matches only before \n, so
    /// a line ending in \r\n would otherwise not match.
    /// </summary>
    static readonly Regex Summary = new(@"^run: state=(\w+) distance=(\d+) best=(\d+)\r?$", RegexOptions.Multiline);

    /// <summary>
    /// The constructor returns only once the server reports that it has started, so a test can send
    /// requests at once.
    /// </summary>
    sealed class Server : IDisposable
    {
        readonly Process _p;
        public readonly string Address;
        readonly string _folder = Path.Combine(Path.GetTempPath(), "skerry-e2e-server-" + Guid.NewGuid().ToString("N"));

        public Server()
        {
            int port = FreePort();
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "SkerryDash.Server.dll"), "--urls=http://127.0.0.1:" + port, "--Storage:DataFolder=" + _folder })
                psi.ArgumentList.Add(a);
            _p = Process.Start(psi)!;
            var started = new TaskCompletionSource();
            // Data is null when the stream ends, hence the null check. TrySetResult may be called
            // again without throwing.
            _p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Application started", StringComparison.Ordinal) == true) started.TrySetResult(); };
            // Nothing is kept, but the error stream has to be read: a full pipe would block the
            // server.
            _p.ErrorDataReceived += (_, _) => { };
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
            Assert.True(started.Task.Wait(TimeSpan.FromSeconds(30)), "the backup server did not start");
            // Ends in a slash because the tests expect request names right behind it, as in
            // address + "saveBackup".
            Address = "http://127.0.0.1:" + port + "/";
        }

        public void Dispose()
        {
            // Ends child processes too. The wait comes before the folder is deleted, since a
            // running server could still hold or write files there.
            if (!_p.HasExited) _p.Kill(true);
            _p.WaitForExit();
            _p.Dispose();
            if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        }
    }

    static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which is read while the listener is open and
        // released for the caller.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Makes up a name only; the folder itself comes later.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "skerry-backup-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>A data folder whose save has the tutorial done and a best distance.</summary>
    static string SeededData(int best)
    {
        var dir = NewDir();
        // Disposed on return, so the headless world is gone before the window opens the same
        // folder.
        using var host = new HeadlessHost(dir);
        host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
        host.Step();
        PlayData.TutorialCheck = true;
        PlayData.MaxDistance = best;
        SaveData.SaveActucal();
        return dir;
    }

    /// <summary>
    /// Loads the save in a headless world; call it only between window runs, while the folder
    /// exists.
    /// </summary>
    static string StoredIdentifier(string dir)
    {
        using var host = new HeadlessHost(dir);
        host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
        host.Step();
        return GameData.userIdentifier;
    }

    /// <summary>
    /// Runs the game once to its end and requires exit code 0. The script and the settings live
    /// outside the data folder, and both are removed even when the run fails.
    /// </summary>
    static async Task<AppRun> Play(string dir, string server, string script, double exitAfter, params string[] extra)
    {
        // Needed after a test has deleted the folder to imitate a fresh install.
        Directory.CreateDirectory(dir);
        var scriptFile = Path.Combine(Path.GetTempPath(), "skerry-backup-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(scriptFile, script);
        try
        {
            // The invariant culture writes 3.5 with a point on every system.
            var args = new List<string> { "--data-dir", dir, "--script", scriptFile, "--exit-after", exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--show-log" };
            args.AddRange(extra);
            // The user's settings file points the game at the test's server.
            var config = Path.Combine(Path.GetTempPath(), "skerry-backup-config-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(config, "skerry-dash"));
            // Both addresses name the same server, so the run reaches it whichever one the game
            // uses.
            File.WriteAllText(Path.Combine(config, "skerry-dash", "settings.json"),
                "{\"web\": {\"address\": \"" + server + "\", \"testAddress\": \"" + server + "\"}}");
            AppRun run;
            try
            {
                // The limit leaves 60 s beyond the planned exit: a run of 20 s may take 80 s in
                // all.
                run = await DesktopApp.RunAsync(args, VirtualDisplay.Get(), TimeSpan.FromSeconds(exitAfter + 60),
                    env: new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config });
            }
            finally { Directory.Delete(config, true); }
            Assert.True(run.ExitCode == 0, run.ToString());
            return run;
        }
        finally { File.Delete(scriptFile); }
    }

    /// <summary>
    /// Pictures go to the folder named in the environment variable, made if needed, or else to the
    /// temporary folder.
    /// </summary>
    static string ShotDir()
    {
        var d = Environment.GetEnvironmentVariable("SKERRYDASH_SHOTS");
        if (string.IsNullOrEmpty(d)) return Path.GetTempPath();
        Directory.CreateDirectory(d);
        return d;
    }

    [DisplayFact]
    public async Task A_backup_from_the_settings_panel_restores_on_a_fresh_install_and_the_next_start_has_the_old_best()
    {
        using var server = new Server();
        var dir = SeededData(777);
        try
        {
            var shot = Path.Combine(ShotDir(), "backup-done.png");
            var first = await Play(dir, server.Address, "1.0 key G\n2.0 key B\n", 4, "--screenshot", shot);
            Assert.Contains(server.Address + "saveBackup Ok! : {\"result\":\"complete\"", first.Stdout);
            // Read before the folder is deleted, because the restore code is made from it.
            var id = StoredIdentifier(dir);
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.True(File.Exists(shot));

            Directory.Delete(dir, true); // a fresh install
            // Splits the 32 digits into eight groups of four: 0123456789abcdef0123456789abcdef
            // becomes 0123-4567-89ab-cdef-0123-4567-89ab-cdef.
            var code = string.Join("-", Enumerable.Range(0, 8).Select(i => id.Substring(i * 4, 4)));
            var sw = Stopwatch.StartNew();
            var second = await Play(dir, server.Address, $"1.0 key G\n2.0 key R\n2.5 type {code}\n3.0 key Return\n3.6 key Y\n", 20,
                "--screenshot", Path.Combine(ShotDir(), "restore-asked.png"));
            Assert.Contains(server.Address + "saveRestore Ok! : {\"result\":\"complete\"", second.Stdout);
            // The planned exit is at 20 s, so ending within 15 s shows that the restore itself
            // closed the game.
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(15), "the restore did not end the application:\n" + second);

            // No keys are sent: the best distance in the summary can come only from the restored
            // save.
            var third = await Play(dir, server.Address, "", 2);
            var m = Summary.Match(third.Stdout);
            Assert.True(m.Success, third.ToString());
            Assert.Equal("777", m.Groups[3].Value);
            Assert.Equal(id, StoredIdentifier(dir));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public async Task A_server_that_does_not_answer_shows_the_loading_overlay_and_one_that_is_not_there_the_server_error()
    {
        var dir = SeededData(5);
        // The system completes connections to a listening socket by itself, so the game connects
        // and then waits for a reply.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts and never answers
        try
        {
            var waiting = Path.Combine(ShotDir(), "backup-loading.png");
            // B goes down at 2.0 s and the run ends at 3.5 s, so the request is still waiting at
            // the end.
            var run = await Play(dir, "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/", "1.0 key G\n2.0 key B\n", 3.5, "--screenshot", waiting);
            Assert.DoesNotContain("saveBackup Ok!", run.Stdout);
            Assert.True(File.Exists(waiting));

            var failed = Path.Combine(ShotDir(), "backup-server-error.png");
            // FreePort has closed its listener again, so the connection is refused and the error
            // is logged within the run.
            run = await Play(dir, "http://127.0.0.1:" + FreePort() + "/", "1.0 key G\n2.0 key B\n", 3.5, "--screenshot", failed);
            Assert.Contains("saveBackup Error: ", run.Stdout);
            Assert.True(File.Exists(failed));
        }
        finally
        {
            silent.Stop();
            Directory.Delete(dir, true);
        }
    }
}
