using Microsoft.Data.Sqlite;

namespace SkerryDash.Server.Storage;

/// <summary>
/// Backups in one SQLite file in write-ahead-log mode. Writes go one at a time (SQLite has one writer);
/// reads run beside them. Every commit is synced to disk before the backup is acknowledged.
/// </summary>
public sealed class SqliteSaveStore : ISaveStore
{
    readonly string _connectionString;
    readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteSaveStore(string databaseFile)
    {
        DatabaseFile = Path.GetFullPath(databaseFile);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string DatabaseFile { get; }
    public string Description => "SQLite " + DatabaseFile;

    async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        // Per connection: a commit returns only once it is on disk; a locked file is waited for.
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;";
        await pragma.ExecuteNonQueryAsync(ct);
        return c;
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabaseFile)!);
        await using var c = await OpenAsync(ct);
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS saves (
                user_id    TEXT    NOT NULL PRIMARY KEY,
                kind       TEXT    NOT NULL,
                data       TEXT    NOT NULL,
                updated_at INTEGER NOT NULL
            );
            """;
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task PutAsync(string userId, string kind, string data, CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO saves (user_id, kind, data, updated_at) VALUES ($id, $kind, $data, $at)
                ON CONFLICT (user_id) DO UPDATE SET kind = excluded.kind, data = excluded.data, updated_at = excluded.updated_at;
                """;
            cmd.Parameters.AddWithValue("$id", userId);
            cmd.Parameters.AddWithValue("$kind", kind);
            cmd.Parameters.AddWithValue("$data", data);
            cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            await cmd.ExecuteNonQueryAsync(ct);
        }
        finally { _writer.Release(); }
    }

    public async Task<StoredSave?> GetAsync(string userId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT kind, data FROM saves WHERE user_id = $id;";
        cmd.Parameters.AddWithValue("$id", userId);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new StoredSave(r.GetString(0), r.GetString(1));
    }

    public ValueTask DisposeAsync()
    {
        _writer.Dispose();
        // Pooled connections keep the file open; let go of them so the folder can be removed.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
