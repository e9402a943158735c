/*
 * Runs five groups of cases one after another, each returning a table row with its number of cases
 * and losses; the sum of losses sets the exit code. Every group works in new folders below one
 * temporary folder, which is removed at the end. Start opens the game in this process over such a
 * folder, and several groups start it twice: once to meet the damage and once to see whether the
 * best distance outlived it. PlayData and PlayerPrefs are static, so one host has to be disposed
 * before the next is started. The kills and the command lines use child processes instead.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

// Attacks the saved state as a player's machine, a cheat tool or another program can, and counts what is
// lost: kills during saves, damaged copies of every kind against a sound other copy, hostile game-service
// files, links planted at every temporary and aside name, and random command lines. Exit code 1 when
// anything was lost.
//
//   dotnet run -c Release --project tools/SkerryDash.Attack [-- --kills N --fuzz N]
//
// The command-line fuzz runs the desktop executable and needs a display ($DISPLAY, e.g. an Xvfb).

int kills = Arg("--kills", 200), fuzz = Arg("--fuzz", 300);
// For each group losses counts the cases that went wrong in its own sense, such as an older best,
// a changed outside file or a bad exit.
var rows = new List<(string attack, int cases, int losses, string note)>();
var work = Path.Combine(Path.GetTempPath(), "skerry-attack-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(work);
try
{
    rows.Add(Kills(kills));
    rows.Add(DamagedCopies());
    rows.Add(HostileGameServiceFiles());
    rows.Add(PlantedLinks());
    rows.Add(CommandLineFuzz(fuzz));
}
finally
{
    // An IOException while cleaning up, for instance over a file still in use, must not hide the
    // results, which are printed after this.
    try { Directory.Delete(work, true); } catch (IOException) { }
}
Console.WriteLine();
Console.WriteLine($"{"attack",-44} {"cases",6} {"losses",7}  note");
foreach (var r in rows) Console.WriteLine($"{r.attack,-44} {r.cases,6} {r.losses,7}  {r.note}");
// A skipped group adds 0 losses, so a run without a display can still end with 0.
return rows.Sum(r => r.losses) == 0 ? 0 : 1;

int Arg(string name, int fallback)
{
    // Uses the first place where the name occurs. A name that is absent, stands last or is
    // followed by something other than a whole number gives the fallback.
    var a = Environment.GetCommandLineArgs();
    int i = Array.IndexOf(a, name);
    return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], out var v) ? v : fallback;
}

string NewRoot()
{
    // A fresh name on each call, so no case finds files left by another.
    var d = Path.Combine(work, Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(d);
    return d;
}

// A started headless world with the save object and the game service, as in the game.
HeadlessHost Start(string root, Action? before = null)
{
    // Faults in game code are collected in place of being thrown, so a case can go on and check
    // what was saved. HostileGameServiceFiles reads their count.
    var host = new HeadlessHost(root) { RethrowFaults = false, KeepLog = false };
    // Lets the game service answer without a wait, so its replies do not need seconds of stepped
    // frames.
    Settings.Set("gameService.answerSeconds", 0);
    // Has to run between the two: the host must exist before preferences can be set for this
    // folder, and the objects that load the save must not exist yet.
    before?.Invoke();
    host.Build(() =>
    {
        var go = new GameObject("SaveData");
        go.AddComponent<SaveData>();
        go.AddComponent<SocialController>();
    });
    host.Step(3);
    return host;
}

// Encrypts with the game's own key, so the damaged texts get through decryption and the trouble is
// met in the JSON or its content.
string Enc(string plain) => AES.Encrypt(plain, AES.aesKey);
string SavePath(string root) => Path.Combine(root, "saveFile.txt");

// ---- 1. kills during saves -------------------------------------------------------------------

(string, int, int, string) Kills(int rounds)
{
    // One folder serves all rounds, so each child carries on from what the last kill left, and the
    // best distance must not go back.
    var root = NewRoot();
    // The fixed seed repeats the same waits on every run; where a kill lands in the child's work
    // still varies with the machine.
    var rng = new Random(20261223);
    int confirmed = 0, losses = 0, midSave = 0;
    var child = Path.Combine(AppContext.BaseDirectory, "SkerryDash.SaveFaultChild.dll");
    for (int round = 0; round < rounds; round++)
    {
        // The dotnet command line sets this variable to its own path; without it the dotnet found
        // on the search path is used.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add(root);
        using var p = Process.Start(psi)!;
        var lines = new BlockingCollection<string>();
        // The lines arrive on another thread. A null marks the end of the output, and without
        // CompleteAdding the loop over the lines further down would wait forever.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); else lines.CompleteAdding(); };
        // The error output is read and thrown away, because a redirected pipe that nobody reads
        // can fill up and stall the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (round % 5 == 4) Thread.Sleep(rng.Next(40, 250)); // now and then during the start itself
        else
        {
            // Waits for the child's first line as the sign that it is up, for at most 20 s, and
            // then kills it 0 to 59 ms later.
            lines.TryTake(out _, TimeSpan.FromSeconds(20));
            Thread.Sleep(rng.Next(0, 60));
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
        // Ends as the number of the last "saved N" line read in this round. It stays at -1 when
        // none was read, as can happen after a kill during the start.
        int lastSaved = -1;
        foreach (var line in lines.GetConsumingEnumerable())
            if (line.StartsWith("saved ")) lastSaved = int.Parse(line.Substring(6));
        if (lastSaved >= 0) { confirmed = lastSaved; midSave++; }
        using var game = Start(root);
        int best = PlayData.MaxDistance;
        // After "saved 41" the game must come back with at least 41, and 40 is a loss. More is
        // fine, since a save can be complete before its line has been printed.
        if (best < confirmed) losses++; // a save that had completed came back older
        // A higher value found on disk counts as saved from now on, so later rounds must not fall
        // below it.
        confirmed = Math.Max(confirmed, best);
    }
    return ("kills during saves", rounds, losses, $"{midSave} killed while saving, last best {confirmed}");
}

// ---- 2. damaged copies against a sound copy --------------------------------------------------

(string, int, int, string) DamagedCopies()
{
    // The save exists twice, as a file and as the "saveFile" preference. Each case damages one
    // copy and keeps the other sound, and asks that the best of 777 comes back, that 800 can
    // replace it, and that 800 is still there after a restart.
    const string sound = "{\"PlayData\":{\"MaxDistance\":\"777\"}}";
    var good = Enc(sound);
    var garbled = Convert.FromBase64String(good);
    // Changes some bits of one byte. The text stays valid Base64 of the same length, so the damage
    // is not met before decryption.
    garbled[3] ^= 0x5A;
    var kinds = new (string name, string? stored)[]
    {
        ("repeated category", Enc("{\"PlayData\":{\"MaxDistance\":\"1\"},\"PlayData\":{}}")),
        ("repeated entry", Enc("{\"PlayData\":{\"MaxDistance\":\"1\",\"MaxDistance\":\"2\"}}")),
        ("lone surrogate value", Enc("{\"PlayData\":{\"MaxDistance\":\"\\ud800\"}}")),
        ("lone surrogate name", Enc("{\"PlayData\":{\"\\udc00\":\"1\"}}")),
        ("category a text", Enc("{\"PlayData\":\"oops\"}")),
        ("category a list", Enc("{\"gameData\":[1]}")),
        ("secure section member a text", Enc("{\"SecureData\":{\"currency_data\":\"5\"}}")),
        ("stability counter a number", Enc("{\"saveFile\":7}")),
        ("a JSON array", Enc("[1,2]")),
        ("a JSON text", Enc("\"text\"")),
        ("JSON cut short", Enc("{\"PlayData\":")),
        ("nested 10000 deep", Enc(new string('[', 10000))),
        ("garbled block", Convert.ToBase64String(garbled)),
        ("truncated", good.Substring(0, good.Length - 7)),
        ("not whole blocks", Convert.ToBase64String(new byte[20])),
        ("not Base64", "%%% not base64 %%%"),
        ("empty", ""),
        ("unreadable (a link to /proc/self/mem)", null),
    };
    // Of the 18 kinds 17 are tried in both places and the unreadable one just as a file, which
    // makes 35 cases.
    int cases = 0, losses = 0;
    foreach (var (name, stored) in kinds)
    {
        foreach (bool damagedFile in new[] { true, false })
        {
            if (stored == null && !damagedFile) continue; // the mirror lives inside the preference file
            cases++;
            var root = NewRoot();
            bool lost = false;
            using (var g = Start(root, () =>
            {
                if (damagedFile)
                {
                    // On Linux this path can be linked to, but reading it from the start fails, so
                    // the game meets a file that exists and gives an error.
                    if (stored == null) File.CreateSymbolicLink(SavePath(root), "/proc/self/mem");
                    else File.WriteAllText(SavePath(root), stored);
                    PlayerPrefs.SetString("saveFile", good);
                }
                else
                {
                    File.WriteAllText(SavePath(root), good);
                    PlayerPrefs.SetString("saveFile", stored!);
                }
            }))
            {
                if (PlayData.MaxDistance != 777) lost = true;
                // 800 beats the restored 777, so CheckBest must report a new best. If the sound
                // copy was not used, the check before this one has already failed.
                PlayData.SetCurrentDistance(800);
                if (!PlayData.CheckBest()) lost = true;
                // Quits the game before the host is disposed, so the restart below sees what a
                // normal exit leaves behind.
                g.QuitApp();
            }
            using (var again = Start(root)) if (PlayData.MaxDistance != 800) lost = true;
            if (lost) { losses++; Console.WriteLine("lost: damaged " + (damagedFile ? "file" : "mirror") + ", " + name); }
        }
    }
    return ("damaged copies against a sound copy", cases, losses, $"{kinds.Length} kinds, file and mirror; best kept through a new best and a restart");
}

// ---- 3. hostile game-service files -----------------------------------------------------------

(string, int, int, string) HostileGameServiceFiles()
{
    var board = "";
    // Settings are read with a host open, so a short-lived one fetches the leaderboard's name. The
    // texts below use that name, so their damage sits under the board the game asks for.
    using (var h = new HeadlessHost(NewRoot())) board = Settings.GetString("gameService.android.leaderboard");
    string Scores(int n)
    {
        var sb = new StringBuilder("{\"signedIn\":true,\"leaderboards\":{\"" + board + "\":{\"best\":5000,\"scores\":[");
        // The values run from 0 to 4999 and start again, so they stay below the stated best of
        // 5000.
        for (int i = 0; i < n; i++) sb.Append(i > 0 ? "," : "").Append("{\"value\":").Append(i % 5000).Append(",\"at\":\"2026-12-01T00:00:00Z\"}");
        return sb.Append("]}}}").ToString();
    }
    // The contents are functions, so the two big ones are built when their own case comes up and
    // not all at once.
    var kinds = new (string name, Func<string> content)[]
    {
        ("repeated group", () => "{\"leaderboards\":{},\"leaderboards\":{}}"),
        ("repeated board", () => "{\"leaderboards\":{\"" + board + "\":{},\"" + board + "\":{}}}"),
        ("lone surrogate", () => "{\"achievements\":{\"\\ud800\":{\"progress\":1}}}"),
        ("group a list", () => "{\"leaderboards\":[1]}"),
        ("board a number", () => "{\"leaderboards\":{\"" + board + "\":7}}"),
        ("best a text", () => "{\"leaderboards\":{\"" + board + "\":{\"best\":\"many\"}}}"),
        ("scores a text", () => "{\"leaderboards\":{\"" + board + "\":{\"scores\":\"x\"}}}"),
        ("control characters in a name", () => "{\"achievements\":{\"a\\u0007\\u001b[2J\":{\"progress\":1}}}"),
        ("nested 10000 deep", () => new string('[', 10000)),
        ("not JSON", () => "{ not json"),
        ("300000 scores", () => Scores(300_000)),
        ("20 MiB of white space", () => "{" + new string(' ', 20 << 20) + "}"),
    };
    int losses = 0;
    double hugeMs = 0;
    foreach (var (name, content) in kinds)
    {
        var root = NewRoot();
        File.WriteAllText(Path.Combine(root, LocalGameService.FileName), content());
        bool lost = false;
        // Started before the host, so the time printed for 300000 scores covers the whole start as
        // well as the first question to the service.
        var sw = Stopwatch.StartNew();
        using (var g = Start(root))
        {
            _ = LocalGameService.Best("");
            if (name == "300000 scores") hugeMs = sw.Elapsed.TotalMilliseconds;
            // The folder holds no save, so 64 must be accepted as a new best whatever the service
            // file says.
            PlayData.SetCurrentDistance(64);
            lost |= !PlayData.CheckBest();
            g.Step(3);
            LocalGameService.ShowAchievements();
            lost |= SaveData.getInt("PlayData", "MaxDistance") != 64;
            // A fault was not thrown, as Start turns that off, so a case that looked right but
            // raised one is counted here.
            lost |= g.World.faults.Total > 0;
            g.QuitApp();
        }
        using (var again = Start(root)) lost |= PlayData.MaxDistance != 64;
        if (lost) { losses++; Console.WriteLine("lost: game service file, " + name); }
    }
    return ("hostile game-service files", kinds.Length, losses, $"start with 300000 scores took {hugeMs:F0} ms");
}

// ---- 4. links planted at every temporary and aside name --------------------------------------

(string, int, int, string) PlantedLinks()
{
    // Each name the game may write to is made a link to a file outside its folder. A write that
    // follows the link changes the text of that file, and the comparison at the end finds it.
    var victimDir = NewRoot();
    var names = new[]
    {
        "saveFile.txt.tmp", PlayerPrefs.FileName + ".tmp", LocalGameService.FileName + ".tmp", "screenShot.png.tmp",
        LocalGameService.FileName + ".bad", PlayerPrefs.FileName + ".corrupt",
        "saveFile.txt", PlayerPrefs.FileName, LocalGameService.FileName, "screenShot.png",
    };
    int cases = 0, touched = 0;
    // The first pass links all ten names. The second leaves out the preference and service files
    // and puts damaged ones there, which gives the game a reason to use the aside names ending in
    // .bad and .corrupt.
    foreach (var damaged in new[] { false, true })
    {
        var root = NewRoot();
        var victims = new Dictionary<string, string>();
        foreach (var n in names)
        {
            if (damaged && (n == PlayerPrefs.FileName || n == LocalGameService.FileName)) continue; // damaged files there instead
            var v = Path.Combine(victimDir, Guid.NewGuid().ToString("N"));
            File.WriteAllText(v, "the player's own file");
            File.CreateSymbolicLink(Path.Combine(root, n), v);
            victims[n] = v;
            cases++;
        }
        if (damaged)
        {
            File.WriteAllText(Path.Combine(root, PlayerPrefs.FileName), "{ damaged");
            File.WriteAllText(Path.Combine(root, LocalGameService.FileName), "{ damaged");
        }
        using (var g = Start(root))
        {
            // From here the game is led through its writes: a new best, an explicit save, a
            // screenshot, a pause and the exit.
            PlayData.SetCurrentDistance(12);
            PlayData.CheckBest();
            g.Step(3);
            SaveData.SaveActucal();
            FileSystem.SaveScreenShot(new byte[] { 1, 2, 3 });
            g.PauseApp(true);
            g.QuitApp();
        }
        foreach (var v in victims.Values) if (File.ReadAllText(v) != "the player's own file") touched++;
        // Leaving the linked files alone is not enough: the distance of 12 must also have been
        // saved in spite of the links.
        using (var again = Start(root)) if (PlayData.MaxDistance != 12) touched++;
    }
    // the desktop screenshot's temporary file and target
    if (Display() is { } display)
    {
        var root = NewRoot();
        var shot = Path.Combine(root, "shot.png");
        var v1 = Path.Combine(victimDir, "v1"); File.WriteAllText(v1, "the player's own file");
        var v2 = Path.Combine(victimDir, "v2"); File.WriteAllText(v2, "the player's own file");
        // One link stands at the temporary name and one at the final name, so the write and the
        // move into place are both covered.
        File.CreateSymbolicLink(shot + ".tmp", v1);
        File.CreateSymbolicLink(shot, v2);
        cases += 2;
        var run = RunGame(new[] { "--data-dir", root, "--exit-after", "0.5", "--screenshot", shot }, display);
        // A failed run is printed for the reader but is no loss in itself; a changed outside file
        // is.
        if (run.code != 0) Console.WriteLine("screenshot run: " + run.stderr);
        foreach (var v in new[] { v1, v2 }) if (File.ReadAllText(v) != "the player's own file") touched++;
    }
    return ("links planted at temporary and aside names", cases, touched, "files outside the data folder written through them");
}

// ---- 5. command-line fuzz --------------------------------------------------------------------

(string, int, int, string) CommandLineFuzz(int runs)
{
    var display = Display();
    // Counts as 0 cases and 0 losses, so the table says that nothing was run and the exit code is
    // not affected.
    if (display == null) return ("command-line fuzz", 0, 0, "skipped: no DISPLAY");
    // The fixed seed makes the same choices in every run, so a line that failed comes up again,
    // apart from the random folder names in it.
    var rng = new Random(11);
    var dir = NewRoot();
    var fifo = Path.Combine(dir, "fifo");
    // Opening a named pipe blocks until someone opens the other end, so an option that opens any
    // path it is given would hang and run into the time limit of RunGame.
    Process.Start("mkfifo", fifo)!.WaitForExit();
    var longLine = Path.Combine(dir, "long.txt");
    File.WriteAllText(longLine, "1 key " + new string('x', 4000) + "\u001b[2J");
    string[] options = { "--data-dir", "--platform", "--lang", "--window", "--dev", "--show-log", "--exit-after", "--screenshot", "--script", "--autopilot", "--set", "--test-scene", "--bench-frames", "@" + longLine, "-", "--" };
    // Mixes values that suit some option with numbers out of range, digits of other scripts,
    // control characters, special files and paths that do not exist. They are handed out without
    // regard to the option before them.
    string[] values =
    {
        "", "0", "-1", "1,5", "0.3", "1e400", "NaN", "540x960", "٥٤٠x٩٦٠", "５４０x９６０", "99999x99999", "android", "nokia", "ko-KR",
        "xx-YY", "\u001b[2J", new string('9', 300), "/", "/proc/self/mem", "/dev/zero", fifo, longLine, "/tmp", dir,
        Path.Combine(dir, "shot.png"), Path.Combine(dir, "no", "such"), "dev", "9bad", "=", "\ud800",
    };
    // half the time an option gets a value it takes, so that many lines start the game
    var fitting = new Dictionary<string, string[]>
    {
        ["--platform"] = new[] { "android", "iphone", "desktop" }, ["--lang"] = new[] { "ko-KR", "ja-JP", "en-US", "fr-FR" },
        ["--window"] = new[] { "540x960", "1280x720", "270x480" }, ["--exit-after"] = new[] { "0.2", "1" },
        ["--screenshot"] = new[] { Path.Combine(dir, "shot.png") }, ["--set"] = new[] { "dev", "intro=off", "nosuch" },
        ["--data-dir"] = new[] { dir, Path.Combine(dir, "sub") }, ["--bench-frames"] = new[] { "10" },
    };
    int bad = 0;
    var codes = new SortedDictionary<int, int>();
    for (int i = 0; i < runs; i++)
    {
        var args = new List<string>();
        for (int k = 0, n = rng.Next(1, 5); k < n; k++)
        {
            // One time in four a bare value stands where an option is expected.
            var o = rng.Next(4) == 0 ? values[rng.Next(values.Length)] : options[rng.Next(options.Length)];
            args.Add(o);
            // An option listed in fitting gets a value it takes in 1/2 of the cases, any value in
            // 1/3 and none in 1/6. Everything else gets any value in 2/3 of the cases and none in
            // 1/3.
            if (fitting.TryGetValue(o, out var fit) && rng.Next(2) == 0) args.Add(fit[rng.Next(fit.Length)]);
            else if (rng.Next(3) > 0) args.Add(values[rng.Next(values.Length)]);
        }
        // every run ends by itself: a short limit after whatever the line says
        args.AddRange(new[] { "--data-dir", dir, "--exit-after", "0.3" });
        var r = RunGame(args.ToArray(), display);
        codes[r.code] = codes.GetValueOrDefault(r.code) + 1;
        // .NET writes these words when an exception ends the program or its stack is printed, so
        // they mark a failure that the exit code alone might not show.
        bool stack = r.stderr.Contains("   at ") || r.stderr.Contains("Unhandled exception");
        // 0 and 2 are the accepted exit codes. The -1 that RunGame returns for a run that did not
        // end falls outside them and is counted too.
        if (r.code is not (0 or 2) || stack)
        {
            bad++;
            Console.WriteLine($"fuzz: exit {r.code} for: {string.Join(' ', args)}\n{r.stderr}");
        }
    }
    return ("command-line fuzz (runs of the executable)", runs, bad, "exit codes " + string.Join(", ", codes.Select(kv => $"{kv.Key}: {kv.Value}")));
}

// An empty variable counts as unset, so callers have a single null to test for.
string? Display()
{
    var d = Environment.GetEnvironmentVariable("DISPLAY");
    return string.IsNullOrEmpty(d) ? null : d;
}

(int code, string stderr) RunGame(string[] args, string display)
{
    // The game's executable is expected beside this tool's own files.
    var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "skerry-dash.exe" : "skerry-dash");
    // relative paths on the random lines land in the harness's own folder
    var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = work };
    foreach (var a in args) psi.ArgumentList.Add(a);
    psi.Environment["DISPLAY"] = display;
    using var p = Process.Start(psi)!;
    // Both outputs are read while the game runs. Waiting first could block for good once a pipe is
    // full, and would look like a hang of the game.
    var err = p.StandardError.ReadToEndAsync();
    _ = p.StandardOutput.ReadToEndAsync();
    // Ends the game together with any processes it started, so a hung run does not stay behind
    // while the next ones go on.
    if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, "did not end within 60 s"); }
    return (p.ExitCode, err.Result);
}
