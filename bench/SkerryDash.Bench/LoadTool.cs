using System.Diagnostics;
using System.Net;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Server;
using SkerryDash.State;

namespace SkerryDash.Bench;

/// <summary>
/// Load on the backup server: concurrent clients each send backup/restore pairs of a real save and check
/// that every restore equals its backup; beside it the floor of the same storage, the same writes and
/// reads made straight on the database without HTTP. Loopback only; it stops when the pairs are done
/// or the time limit is reached.
/// </summary>
public static class LoadTool
{
    sealed record Options(int Clients, int Pairs, string Stores, string? Postgres, int SecondsLimit, int SaveBytes, int Blocks);

    public static int Run(string[] args)
    {
        var o = Parse(args);
        if (o == null)
        {
            Console.Error.WriteLine("usage: load [--clients 64] [--pairs 20000] [--store sqlite|postgres|both] [--postgres CONNECTION] [--seconds 300] [--save-kb 50] [--blocks 4]");
            return 2;
        }
        var saves = MakeSaves(o.SaveBytes, o.Clients);
        Console.WriteLine($"save: {saves[0].Length} characters of encrypted text from a {o.SaveBytes / 1024} KB document; {o.Clients} clients, {o.Pairs} pairs per run");
        var stores = o.Stores == "both" ? new[] { "sqlite", "postgres" } : new[] { o.Stores };
        int failures = 0;
        foreach (var store in stores)
        {
            if (store == "postgres" && string.IsNullOrEmpty(o.Postgres))
            {
                Console.WriteLine("postgres: skipped (no --postgres connection string and no SKERRYDASH_TEST_POSTGRES)");
                continue;
            }
            failures += RunStore(store, o, saves).GetAwaiter().GetResult();
        }
        return failures == 0 ? 0 : 1;
    }

    static Options? Parse(string[] args)
    {
        int clients = 64, pairs = 20000, seconds = 300, saveKb = 50, blocks = 4;
        string stores = "both";
        string? pg = Environment.GetEnvironmentVariable("SKERRYDASH_TEST_POSTGRES");
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : "";
            switch (args[i])
            {
                case "--clients": if (!int.TryParse(Next(), out clients) || clients < 1) return null; break;
                case "--pairs": if (!int.TryParse(Next(), out pairs) || pairs < 1) return null; break;
                case "--seconds": if (!int.TryParse(Next(), out seconds) || seconds < 1) return null; break;
                case "--save-kb": if (!int.TryParse(Next(), out saveKb) || saveKb < 1) return null; break;
                case "--blocks": if (!int.TryParse(Next(), out blocks) || blocks < 1) return null; break;
                case "--store": stores = Next(); if (stores is not ("sqlite" or "postgres" or "both")) return null; break;
                case "--postgres": pg = Next(); break;
                default: return null;
            }
        }
        return new Options(clients, pairs, stores, pg, seconds, saveKb * 1024, Math.Min(blocks, pairs));
    }

    /// <summary>
    /// Save documents written by the game's own accessors (records, secure values with their shadows,
    /// texts in several scripts) until the JSON text is the size asked, encrypted as a backup sends them;
    /// one variant per client so a mixed-up answer would show.
    /// </summary>
    static string[] MakeSaves(int bytes, int variants)
    {
        using var host = new HeadlessHost();
        host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
        host.Step();
        host.KeepLog = false;
        PlayData.MaxDistance = 4321;
        GameData.userIdentifier = "00112233445566778899aabbccddeeff";
        for (int i = 0; SaveData.data.ToJsonString().Length < bytes; i++)
        {
            SaveData.setInt("StatisticsData", "stat" + i, i * 37);
            SaveData.setBool("AchievementData", "complete", "goal" + i, i % 2 == 0);
            SaveData.setSecureLong("currency_data", "wallet" + i, 1000L * i);
            SaveData.setString("LogData", "entry" + i, "run " + i + " 드라이버 ドライバー 司机");
        }
        var result = new string[variants];
        for (int v = 0; v < variants; v++)
        {
            SaveData.setInt("PlayData", "variant", v);
            result[v] = AES.Encrypt(SaveData.data.ToJsonString(), AES.aesKey);
        }
        return result;
    }

    sealed class Timings
    {
        readonly List<double>[] _perWorker;
        public Timings(int workers) => _perWorker = Enumerable.Range(0, workers).Select(_ => new List<double>(1024)).ToArray();
        public void Add(int worker, double ms) => _perWorker[worker].Add(ms);
        public (double p50, double p99, int n) Percentiles()
        {
            var all = _perWorker.SelectMany(x => x).Order().ToArray();
            if (all.Length == 0) return (0, 0, 0);
            return (all[(int)(all.Length * 0.50)], all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))], all.Length);
        }
    }

    static string? _firstFailure;

    /// <summary>Keeps what went wrong first, to be printed with the figures.</summary>
    static bool Failed(string what)
    {
        Interlocked.CompareExchange(ref _firstFailure, what.Length > 200 ? what[..200] : what, null);
        return false;
    }

    /// <summary>Runs <paramref name="pair"/> for the pair numbers from <paramref name="from"/> up to <paramref name="to"/> on <paramref name="workers"/> workers.</summary>
    static async Task<(double seconds, int done, int errors)> Drive(int workers, int from, int to, double secondsLimit, Func<int, int, Task<bool>> pair)
    {
        int next = from - 1, done = 0, errors = 0;
        var deadline = Stopwatch.StartNew();
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            int n;
            while ((n = Interlocked.Increment(ref next)) < to && deadline.Elapsed.TotalSeconds < secondsLimit)
            {
                bool ok;
                try { ok = await pair(w, n); }
                catch (Exception e)
                {
                    ok = false;
                    Failed(e.GetType().Name + ": " + e.Message);
                }
                if (ok) Interlocked.Increment(ref done); else Interlocked.Increment(ref errors);
            }
        })));
        return (sw.Elapsed.TotalSeconds, done, errors);
    }

    /// <summary>
    /// True when a restore answer says "complete" and its "content"."data" spells exactly
    /// <paramref name="expected"/>: read with a forward-only reader and compared byte by byte, so that
    /// checking 70,000 numbers costs the clients less than the server spends making them.
    /// </summary>
    static bool RestoredEquals(ReadOnlySpan<byte> answer, ReadOnlySpan<byte> expected)
    {
        var reader = new System.Text.Json.Utf8JsonReader(answer);
        bool complete = false, inData = false, sawData = false;
        int at = 0;
        ReadOnlySpan<byte> property = default;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case System.Text.Json.JsonTokenType.PropertyName:
                    property = reader.ValueSpan;
                    break;
                case System.Text.Json.JsonTokenType.String when reader.CurrentDepth == 1 && property.SequenceEqual("result"u8):
                    complete = reader.ValueTextEquals("complete"u8);
                    break;
                case System.Text.Json.JsonTokenType.StartArray when reader.CurrentDepth == 2 && property.SequenceEqual("data"u8):
                    inData = sawData = true;
                    break;
                case System.Text.Json.JsonTokenType.EndArray when inData:
                    inData = false;
                    break;
                case System.Text.Json.JsonTokenType.Number when inData:
                    if (!reader.TryGetByte(out var b) || at >= expected.Length || expected[at] != b) return false;
                    at++;
                    break;
            }
        }
        return complete && sawData && at == expected.Length;
    }

    /// <summary>A complete restore answer for a backup of <paramref name="utf8"/>, written as compactly as JSON allows.</summary>
    static byte[] RestoreAnswerOf(byte[] utf8)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(utf8.Length * 4 + 128);
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("result", "complete");
            w.WriteStartObject("content");
            w.WriteString("type", "manual");
            w.WriteStartArray("data");
            foreach (var b in utf8) w.WriteNumberValue(b);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteString("resultCode", "");
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    sealed class ServerChild(Process process, string baseAddress) : IDisposable
    {
        public string BaseAddress => baseAddress;

        /// <summary>The server's peak resident memory so far, from the kernel's record of the process.</summary>
        public long PeakResidentBytes
        {
            get
            {
                process.Refresh();
                return process.PeakWorkingSet64;
            }
        }

        public TimeSpan ProcessorTime
        {
            get
            {
                process.Refresh();
                return process.TotalProcessorTime;
            }
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit();
            process.Dispose();
        }
    }

    /// <summary>The reference server as a child process on a free loopback port, rate limit off.</summary>
    static ServerChild StartServer(string folder, string postgres)
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SkerryDash.Server.dll"));
        foreach (var a in new[] { "--urls=http://127.0.0.1:" + port, "--Storage:DataFolder=" + folder, "--Storage:PostgreSql=" + postgres,
            "--Limits:RequestsPerMinute=0", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var started = new TaskCompletionSource();
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Application started", StringComparison.Ordinal) == true) started.TrySetResult(); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!started.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            throw new TimeoutException("the server did not start");
        }
        return new ServerChild(p, "http://127.0.0.1:" + port + "/");
    }

    /// <summary>
    /// Sends a form and reads the answer into the worker's own buffer, in reads as large as the socket
    /// gives. The client's plain POST would first copy each answer into a new buffer of its own: some
    /// 250 KB for a restore, one large object per request for the tool's collector to sweep.
    /// </summary>
    static async Task<HttpResponseMessage> Post(HttpClient http, Uri uri, HttpContent content, Answer answer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        var r = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        try
        {
            answer.Length = 0;
            await using var body = await r.Content.ReadAsStreamAsync();
            while (true)
            {
                if (answer.Data.Length - answer.Length < 64 * 1024) Array.Resize(ref answer.Data, answer.Data.Length * 2);
                int n = await body.ReadAsync(answer.Data.AsMemory(answer.Length));
                if (n == 0) break;
                answer.Length += n;
            }
            return r;
        }
        catch
        {
            r.Dispose();
            throw;
        }
    }

    /// <summary>A worker's answer buffer, kept from request to request.</summary>
    sealed class Answer
    {
        public byte[] Data = new byte[1 << 20];
        public int Length;
        public ReadOnlySpan<byte> Span => Data.AsSpan(0, Length);
    }

    static async Task<int> RunStore(string store, Options o, string[] saves)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skerry-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A SQLite file each, as alike as two runs of one server: taking turns on one file, each would
            // find the log the other left and checkpoint it.
            var settings = new ServerSettings { DataFolder = Path.Combine(folder, "floor"), PostgreSql = store == "postgres" ? o.Postgres! : "" };
            string run = Guid.NewGuid().ToString("N")[..8];
            string Id(string phase, int n) => (run + phase + n.ToString("x8")).PadRight(32, '0')[..32];

            // Floor: the same rows written and read straight on the storage, as many at once.
            var floorPut = new Timings(o.Clients);
            var floorGet = new Timings(o.Clients);
            // As the server stores them: the text's bytes, decoded from the form once per backup.
            var floorData = saves.Select(d => System.Text.Encoding.UTF8.GetBytes(d)).ToArray();
            bool measuring = false;
            await using var direct = settings.CreateStore();
            await direct.InitializeAsync(default);
            async Task<bool> FloorPair(int w, int n)
            {
                var id = Id("a", n);
                var data = floorData[(w + n) % saves.Length];
                var t = Stopwatch.GetTimestamp();
                await direct.PutAsync(id, "manual", data, default);
                if (measuring) floorPut.Add(w, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                t = Stopwatch.GetTimestamp();
                var back = await direct.GetAsync(id, default);
                if (measuring) floorGet.Add(w, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                return (back != null && back.Utf8Data.AsSpan().SequenceEqual(data)) || Failed("a stored row differs from what was written");
            }

            // The server over HTTP on loopback, as its own process (its own garbage collector settings),
            // with the same storage settings.
            using var server = StartServer(Path.Combine(folder, "server"), settings.PostgreSql);
            var backupTimes = new Timings(o.Clients);
            var restoreTimes = new Timings(o.Clients);
            // Form bodies made once per save variant with room for the identifier, which each pair writes
            // into its worker's own copy; the expected restore answers made once too.
            const string idField = "userID=";
            var bodies = saves.Select(d => System.Text.Encoding.ASCII.GetBytes(idField + new string('0', 32) + "&backup=manual&dataFile=" + Uri.EscapeDataString(d))).ToArray();
            var expected = saves.Select(d => System.Text.Encoding.UTF8.GetBytes(d)).ToArray();
            var expectedAnswers = expected.Select(RestoreAnswerOf).ToArray();
            int readWhole = 0;
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = o.Clients, AutomaticDecompression = DecompressionMethods.None }) { Timeout = TimeSpan.FromSeconds(30) };
            var backupUri = new Uri(server.BaseAddress + "saveBackup");
            var restoreUri = new Uri(server.BaseAddress + "saveRestore");
            var sendBuffers = Enumerable.Range(0, o.Clients).Select(_ => new byte[bodies.Max(b => b.Length)]).ToArray();
            var restoreBodies = Enumerable.Range(0, o.Clients).Select(_ => System.Text.Encoding.ASCII.GetBytes(idField + new string('0', 32) + "&platform=google&gameID=null")).ToArray();
            var answers = Enumerable.Range(0, o.Clients).Select(_ => new Answer()).ToArray();
            async Task<bool> ServerPair(int w, int n)
            {
                var id = Id("b", n);
                int v = (w + n) % saves.Length;
                var t = Stopwatch.GetTimestamp();
                var body = sendBuffers[w];
                bodies[v].CopyTo(body, 0);
                System.Text.Encoding.ASCII.GetBytes(id, body.AsSpan(idField.Length, 32));
                var answer = answers[w];
                using (var content = new ByteArrayContent(body, 0, bodies[v].Length))
                {
                    content.Headers.ContentType = new("application/x-www-form-urlencoded");
                    using var r = await Post(http, backupUri, content, answer);
                    if (measuring) backupTimes.Add(w, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    var got = answer.Span;
                    if (!r.IsSuccessStatusCode || got.IndexOf("\"complete\""u8) < 0)
                        return Failed("backup answered " + (int)r.StatusCode + ": " + System.Text.Encoding.UTF8.GetString(got[..Math.Min(got.Length, 160)]));
                }
                t = Stopwatch.GetTimestamp();
                var restoreBody = restoreBodies[w];
                System.Text.Encoding.ASCII.GetBytes(id, restoreBody.AsSpan(idField.Length, 32));
                using (var content = new ByteArrayContent(restoreBody))
                {
                    content.Headers.ContentType = new("application/x-www-form-urlencoded");
                    using var r = await Post(http, restoreUri, content, answer);
                    if (measuring) restoreTimes.Add(w, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    if (!r.IsSuccessStatusCode) return Failed("restore answered " + (int)r.StatusCode);
                    // The answer as the server writes it is checked in one comparison; any other
                    // spelling of the same JSON is read number by number.
                    var got = answer.Span;
                    if (got.SequenceEqual(expectedAnswers[v])) return true;
                    Interlocked.Increment(ref readWhole);
                    return RestoredEquals(got, expected[v]) || Failed("a restore differs from its backup");
                }
            }

            // Floor and server take turns in blocks, so that both see the same machine load and the same
            // database (its size, its checkpoints) rather than one of them all the later, busier part.
            // First both paths untimed (compiled code, pooled connections, a warm cache), so the figures
            // are those of a running server; what goes wrong there still counts.
            int warm = Math.Min(o.Pairs, o.Clients * 4);
            var wf = await Drive(o.Clients, o.Pairs, o.Pairs + warm, o.SecondsLimit, FloorPair);
            var ws = await Drive(o.Clients, o.Pairs, o.Pairs + warm, o.SecondsLimit, ServerPair);
            int warmErrors = wf.errors + ws.errors;
            measuring = true;
            (double seconds, int done, int errors) floor = default, served = default;
            // Processor time of each side while the server's blocks run: the server's process, and this one
            // (the clients, and the floor's storage threads, idle by then).
            TimeSpan serverCpu = default, clientCpu = default, floorCpu = default;
            using var self = Process.GetCurrentProcess();
            for (int b = 0; b < o.Blocks; b++)
            {
                int from = (int)((long)o.Pairs * b / o.Blocks), to = (int)((long)o.Pairs * (b + 1) / o.Blocks);
                var floorAt = self.TotalProcessorTime;
                var f = await Drive(o.Clients, from, to, o.SecondsLimit - floor.seconds, FloorPair);
                self.Refresh();
                floorCpu += self.TotalProcessorTime - floorAt;
                floor = (floor.seconds + f.seconds, floor.done + f.done, floor.errors + f.errors);
                var (serverAt, clientAt) = (server.ProcessorTime, self.TotalProcessorTime);
                var s = await Drive(o.Clients, from, to, o.SecondsLimit - served.seconds, ServerPair);
                self.Refresh();
                serverCpu += server.ProcessorTime - serverAt;
                clientCpu += self.TotalProcessorTime - clientAt;
                served = (served.seconds + s.seconds, served.done + s.done, served.errors + s.errors);
            }

            var (fp50, fp99, _) = floorPut.Percentiles();
            var (gp50, gp99, _) = floorGet.Percentiles();
            var (bp50, bp99, _) = backupTimes.Percentiles();
            var (rp50, rp99, _) = restoreTimes.Percentiles();
            double floorRate = floor.done / floor.seconds, serverRate = served.done / served.seconds;
            Console.WriteLine($"{store}: floor  {floor.done} pairs in {floor.seconds:F1} s = {floorRate:F0} pairs/s, errors {floor.errors}; write p50 {fp50:F2} ms p99 {fp99:F2} ms, read p50 {gp50:F2} ms p99 {gp99:F2} ms");
            Console.WriteLine($"{store}: server {served.done} pairs in {served.seconds:F1} s = {serverRate:F0} pairs/s, errors {served.errors}; backup p50 {bp50:F2} ms p99 {bp99:F2} ms, restore p50 {rp50:F2} ms p99 {rp99:F2} ms");
            Console.WriteLine($"{store}: restore answers read number by number (not byte for byte as expected): {readWhole}");
            Console.WriteLine($"{store}: server peak resident memory {server.PeakResidentBytes / (1024 * 1024)} MiB; processor time per pair: floor {floorCpu.TotalMilliseconds / Math.Max(1, floor.done):F2} ms, server {serverCpu.TotalMilliseconds / Math.Max(1, served.done):F2} ms and its clients {clientCpu.TotalMilliseconds / Math.Max(1, served.done):F2} ms");
            Console.WriteLine($"{store}: floor/server throughput {floorRate / serverRate:F2} (goal <= 1.5), p99 goal < 50 ms: {(bp99 < 50 && rp99 < 50 ? "met" : "missed")}");
            if (_firstFailure != null) Console.WriteLine($"{store}: first failure: {_firstFailure}");
            _firstFailure = null;
            if (warmErrors > 0) Console.WriteLine($"{store}: errors while warming up: {warmErrors}");
            int failures = warmErrors + floor.errors + served.errors + (served.done + served.errors < o.Pairs || floor.done + floor.errors < o.Pairs ? 1 : 0);
            if (served.done + served.errors < o.Pairs || floor.done + floor.errors < o.Pairs) Console.WriteLine($"{store}: stopped by the {o.SecondsLimit} s limit before all pairs were sent");
            return failures;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
