using Microsoft.Data.Sqlite;

namespace SkerryDash.Server.Storage;

/// <summary>
/// Backups in one SQLite file in write-ahead-log mode. SQLite has one writer, so one loop does all the
/// writing: the backups that arrive while a commit is being synced go together into the next
/// transaction, one sync for all of them. A backup is acknowledged only after its commit is on disk.
/// Reads run beside the writer, and so do checkpoints (copying the log back into the database file),
/// which would otherwise fall inside a commit every few megabytes and hold up the backups waiting on it.
/// </summary>
public sealed class SqliteSaveStore : ISaveStore
{
    const int MaxBatch = 128;

    sealed record Pending(string UserId, string Kind, byte[] Data, TaskCompletionSource Done);

    readonly string _connectionString;
    readonly System.Threading.Channels.Channel<Pending> _writes =
        System.Threading.Channels.Channel.CreateUnbounded<Pending>(new() { SingleReader = true });
    readonly System.Threading.Channels.Channel<bool> _checkpointsDue =
        System.Threading.Channels.Channel.CreateBounded<bool>(new System.Threading.Channels.BoundedChannelOptions(1)
        {
            FullMode = System.Threading.Channels.BoundedChannelFullMode.DropWrite,
            SingleReader = true,
        });
    Task? _writerLoop;
    Task? _checkpointLoop;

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

    // Per connection: a commit returns only once it is on disk; a locked file is waited for.
    const string Pragmas = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;";

    async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        using var pragma = c.CreateCommand();
        pragma.CommandText = Pragmas;
        await pragma.ExecuteNonQueryAsync(ct);
        return c;
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabaseFile)!);
        await using var c = await OpenAsync(ct);
        using var cmd = c.CreateCommand();
        // Pages of 16 KiB hold a 70 KB save in five pages rather than eighteen: fewer log frames to write
        // and sync per backup. It only applies to a new file (before the log mode is set).
        cmd.CommandText = """
            PRAGMA page_size=16384;
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS saves (
                user_id    TEXT    NOT NULL PRIMARY KEY,
                kind       TEXT    NOT NULL,
                data       TEXT    NOT NULL,
                updated_at INTEGER NOT NULL
            );
            """;
        await cmd.ExecuteNonQueryAsync(ct);
        _checkpointLoop ??= OnOwnThread(CheckpointLoop);
        _writerLoop ??= OnOwnThread(WriteLoop);
    }

    public Task PutAsync(string userId, string kind, byte[] utf8Data, CancellationToken ct)
    {
        if (_writerLoop == null) throw new InvalidOperationException("the store is not initialized");
        // Once queued, a backup is written even if its request goes away: the caller only stops waiting.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_writes.Writer.TryWrite(new Pending(userId, kind, utf8Data, done)))
            throw new ObjectDisposedException(nameof(SqliteSaveStore));
        return done.Task.WaitAsync(ct);
    }

    // The writer and the checkpoints run on threads of their own: SQLite's calls block while a commit or a
    // checkpoint is synced to disk, and on the thread pool they would hold threads the requests need.
    static Task OnOwnThread(Action loop) => Task.Factory.StartNew(loop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var pragma = c.CreateCommand();
        pragma.CommandText = Pragmas;
        pragma.ExecuteNonQuery();
        return c;
    }

    void WriteLoop()
    {
        var batch = new List<Pending>(MaxBatch);
        SqliteConnection? c = null;
        try
        {
            while (_writes.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var p)) batch.Add(p);
                try
                {
                    c ??= Writer();
                    using (var tx = c.BeginTransaction())
                    {
                        using var cmd = c.CreateCommand();
                        cmd.Transaction = tx;
                        cmd.CommandText = """
                            INSERT INTO saves (user_id, kind, data, updated_at) VALUES ($id, $kind, CAST($data AS TEXT), $at)
                            ON CONFLICT (user_id) DO UPDATE SET kind = excluded.kind, data = excluded.data, updated_at = excluded.updated_at;
                            """;
                        var id = cmd.Parameters.Add("$id", SqliteType.Text);
                        var kind = cmd.Parameters.Add("$kind", SqliteType.Text);
                        // Bound as bytes and stored as text: the same row a string would make, without one.
                        var data = cmd.Parameters.Add("$data", SqliteType.Blob);
                        var at = cmd.Parameters.Add("$at", SqliteType.Integer);
                        foreach (var p in batch)
                        {
                            id.Value = p.UserId;
                            kind.Value = p.Kind;
                            data.Value = p.Data;
                            at.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                            cmd.ExecuteNonQuery();
                        }
                        tx.Commit();
                    }
                    foreach (var p in batch) p.Done.TrySetResult();
                    _checkpointsDue.Writer.TryWrite(true);
                }
                catch (Exception e)
                {
                    foreach (var p in batch) p.Done.TrySetException(e);
                    c?.Dispose();
                    c = null;
                }
            }
        }
        finally
        {
            c?.Dispose();
        }
    }

    SqliteConnection Writer()
    {
        var c = Open();
        using var pragma = c.CreateCommand();
        // The checkpoint loop does the checkpoints. A log that was checkpointed whole is written again from
        // its start and keeps its blocks: cutting it short and growing it again made the sync of the commit
        // after each round free and allocate hundreds of megabytes (some 130 ms, against 15 ms). Only a log
        // that grew past 1 GiB is cut back.
        pragma.CommandText = "PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=1073741824;";
        pragma.ExecuteNonQuery();
        return c;
    }

    void CheckpointLoop()
    {
        SqliteConnection? c = null;
        try
        {
            while (_checkpointsDue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                _checkpointsDue.Reader.TryRead(out _);
                try
                {
                    c ??= Open();
                    using var cmd = c.CreateCommand();
                    // Passive: it copies what no reader still needs and never blocks the writer or a reader.
                    cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    cmd.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    // The next commit asks again; the log only grows meanwhile.
                    c?.Dispose();
                    c = null;
                }
            }
        }
        finally
        {
            c?.Dispose();
        }
    }

    public async Task<StoredSave?> GetAsync(string userId, CancellationToken ct)
    {
        // A read needs neither pragma: it commits nothing, and a busy file is retried within the command time-out.
        await using var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT kind, data FROM saves WHERE user_id = $id;";
        cmd.Parameters.AddWithValue("$id", userId);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // The text's own UTF-8 bytes, as the answer sends them, without a detour through a string.
        return new StoredSave(r.GetString(0), r.GetFieldValue<byte[]>(1));
    }

    public async ValueTask DisposeAsync()
    {
        // Backups already queued are written before the store closes.
        _writes.Writer.TryComplete();
        if (_writerLoop != null) await _writerLoop;
        _checkpointsDue.Writer.TryComplete();
        if (_checkpointLoop != null) await _checkpointLoop;
        // Pooled connections keep the file open; let go of them so the folder can be removed.
        SqliteConnection.ClearAllPools();
    }
}
