using System.Threading.RateLimiting;
using SkerryDash.Server.Storage;

namespace SkerryDash.Server;

/// <summary>The server's settings, read from appsettings.json, the environment and the command line.</summary>
public sealed class ServerSettings
{
    /// <summary>Folder of the SQLite file (saves.db); empty: the user's data folder.</summary>
    public string DataFolder { get; init; } = "";
    /// <summary>A PostgreSQL connection string; when set, backups go there instead of SQLite.</summary>
    public string PostgreSql { get; init; } = "";
    public long MaxBodyBytes { get; init; } = 1 << 20;
    /// <summary>Requests one client address may make per minute; 0 turns the limit off.</summary>
    public int RequestsPerMinute { get; init; } = 60;

    public static ServerSettings From(IConfiguration c) => new()
    {
        DataFolder = c["Storage:DataFolder"] ?? "",
        PostgreSql = c["Storage:PostgreSql"] ?? "",
        MaxBodyBytes = long.TryParse(c["Limits:MaxBodyBytes"], out var m) && m > 0 ? m : 1 << 20,
        RequestsPerMinute = int.TryParse(c["Limits:RequestsPerMinute"], out var r) && r >= 0 ? r : 60,
    };

    public string SqliteFile => Path.Combine(
        DataFolder.Length > 0 ? DataFolder
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "skerry-dash-server"),
        "saves.db");

    public ISaveStore CreateStore() =>
        PostgreSql.Length > 0 ? new PostgresSaveStore(PostgreSql) : new SqliteSaveStore(SqliteFile);
}

public static class SaveServer
{
    public const string DefaultUrl = "http://127.0.0.1:5057";

    /// <summary>
    /// Builds the server from command-line style arguments ("--Storage:DataFolder=DIR", "--urls=…").
    /// <paramref name="logging"/> lets a caller add its own log receiver.
    /// </summary>
    public static WebApplication Create(string[] args, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // appsettings.json sits beside the program, wherever it is started from.
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        logging?.Invoke(builder.Logging);

        var settings = ServerSettings.From(builder.Configuration);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(_ => settings.CreateStore());
        builder.Services.AddSingleton<SaveProtocol>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        if (settings.RequestsPerMinute > 0)
        {
            builder.Services.AddRateLimiter(o =>
            {
                o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = settings.RequestsPerMinute,
                        Window = TimeSpan.FromMinutes(1),
                        QueueLimit = 0,
                    }));
                o.OnRejected = async (ctx, _) =>
                {
                    ctx.HttpContext.Response.Headers.RetryAfter = "60";
                    ctx.HttpContext.RequestServices.GetRequiredService<ILogger<SaveProtocol>>()
                        .LogWarning("{Path} refused (429): too many requests from one address", ctx.HttpContext.Request.Path.Value);
                    await SaveProtocol.Answer(ctx.HttpContext, StatusCodes.Status429TooManyRequests, SaveProtocol.TooMany,
                        SaveProtocol.FailCodeFor(ctx.HttpContext.Request.Path));
                };
            });
        }

        var app = builder.Build();
        if (settings.RequestsPerMinute > 0) app.UseRateLimiter();
        var protocol = app.Services.GetRequiredService<SaveProtocol>();
        app.Map(SaveProtocol.BackupPath, protocol.Backup);
        app.Map(SaveProtocol.RestorePath, protocol.Restore);
        app.Lifetime.ApplicationStarted.Register(() =>
            app.Logger.LogInformation("storing backups in {Store}", app.Services.GetRequiredService<ISaveStore>().Description));
        return app;
    }

    /// <summary>Creates the storage's table; run before the server takes requests.</summary>
    public static Task PrepareAsync(WebApplication app, CancellationToken ct = default) =>
        app.Services.GetRequiredService<ISaveStore>().InitializeAsync(ct);
}
