using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using SkerryDash.Server;

namespace SkerryDash.Server.Tests.Server;

/// <summary>Which storage a test runs on.</summary>
public enum Store { Sqlite, Postgres }

/// <summary>
/// The PostgreSQL the tests may use: a connection string in SKERRYDASH_TEST_POSTGRES (.ci/run starts a
/// throw-away cluster and sets it). SKERRYDASH_REQUIRE_POSTGRES=1 makes a missing one a failure.
/// </summary>
public static class Postgres
{
    public static string? ConnectionString => Environment.GetEnvironmentVariable("SKERRYDASH_TEST_POSTGRES") is { Length: > 0 } s ? s : null;
    public static bool Required => Environment.GetEnvironmentVariable("SKERRYDASH_REQUIRE_POSTGRES") == "1";
    public const string SkipReason = "no PostgreSQL: set SKERRYDASH_TEST_POSTGRES to a connection string (.ci/run starts one)";

    /// <summary>The connection string, or a failure when the run requires PostgreSQL and has none.</summary>
    public static string Get() => ConnectionString
        ?? throw new InvalidOperationException("PostgreSQL is required in this run (SKERRYDASH_REQUIRE_POSTGRES=1) but SKERRYDASH_TEST_POSTGRES is not set");
}

/// <summary>A test that runs on PostgreSQL: skipped without one, unless the run requires it.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Postgres.ConnectionString == null && !Postgres.Required) Skip = Postgres.SkipReason;
    }
}

/// <summary>Gives the storages a theory runs on: SQLite always, PostgreSQL when there is one or must be.</summary>
public sealed class StoresAttribute : Xunit.Sdk.DataAttribute
{
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod)
    {
        yield return new object[] { Store.Sqlite };
        if (Postgres.ConnectionString != null || Postgres.Required) yield return new object[] { Store.Postgres };
    }
}

/// <summary>Log lines of a server, kept for the tests to read.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    public readonly ConcurrentQueue<string> Lines = new();
    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }
    public string All => string.Join("\n", Lines);

    sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue(category + ": " + formatter(state, exception) + (exception != null ? " " + exception : ""));
    }
}

/// <summary>The reference server in this process, listening on a free loopback port with real sockets.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly string? _ownedFolder;
    public readonly CapturedLog Log;

    RunningServer(WebApplication app, string? folder, CapturedLog log) { _app = app; _ownedFolder = folder; Log = log; }

    /// <summary>Base address with its closing slash, as the game's settings hold it.</summary>
    public string BaseAddress { get; private set; } = "";
    public Uri Uri(string path) => new(BaseAddress + path);

    public static async Task<RunningServer> StartAsync(Store store = Store.Sqlite, int requestsPerMinute = 0, long maxBodyBytes = 1 << 20, string? dataFolder = null)
    {
        string? owned = null;
        if (dataFolder == null)
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "skerry-server-" + Guid.NewGuid().ToString("N"));
            owned = dataFolder;
        }
        var args = new List<string>
        {
            "--urls=http://127.0.0.1:0",
            "--Storage:DataFolder=" + dataFolder,
            "--Limits:RequestsPerMinute=" + requestsPerMinute,
            "--Limits:MaxBodyBytes=" + maxBodyBytes,
        };
        if (store == Store.Postgres) args.Add("--Storage:PostgreSql=" + Postgres.Get());
        var log = new CapturedLog();
        var app = SaveServer.Create(args.ToArray(), logging => logging.AddProvider(log));
        var server = new RunningServer(app, owned, log);
        await SaveServer.PrepareAsync(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        server.BaseAddress = address.TrimEnd('/') + "/";
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_ownedFolder != null)
        {
            try { Directory.Delete(_ownedFolder, true); } catch (IOException) { }
        }
    }
}

/// <summary>The reference server as a child process (for killing it).</summary>
public sealed class ServerProcess : IDisposable
{
    public Process Process { get; }
    public string BaseAddress { get; }

    ServerProcess(Process p, string baseAddress) { Process = p; BaseAddress = baseAddress; }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "SkerryDash.Server.dll");

    public static ServerProcess Start(int port, string dataFolder, string? postgres = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramPath);
        psi.ArgumentList.Add("--urls=http://127.0.0.1:" + port);
        psi.ArgumentList.Add("--Storage:DataFolder=" + dataFolder);
        psi.ArgumentList.Add("--Limits:RequestsPerMinute=0");
        if (postgres != null) psi.ArgumentList.Add("--Storage:PostgreSql=" + postgres);
        var p = Process.Start(psi)!;
        var started = new TaskCompletionSource();
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Application started", StringComparison.Ordinal) == true) started.TrySetResult(); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!started.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            p.Kill(true);
            throw new TimeoutException("the server process did not start");
        }
        return new ServerProcess(p, "http://127.0.0.1:" + port + "/");
    }

    /// <summary>Ends the process at once, as kill -9 does.</summary>
    public void KillHard()
    {
        if (!Process.HasExited) Process.Kill();
        Process.WaitForExit();
    }

    public void Dispose()
    {
        KillHard();
        Process.Dispose();
    }

    public static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
