using Npgsql;

namespace SkerryDash.Server.Storage;

/// <summary>
/// Backups in a PostgreSQL table, so that several server instances can share one database. Commits use the
/// database's own durability (synchronous commit unless the database is set otherwise).
/// </summary>
public sealed class PostgresSaveStore : ISaveStore
{
    readonly NpgsqlDataSource _source;

    public PostgresSaveStore(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        Description = "PostgreSQL " + b.Host + (b.Port != 5432 ? ":" + b.Port : "") + "/" + b.Database;
        _source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public string Description { get; }

    public async Task InitializeAsync(CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Instances that start together would race on CREATE TABLE IF NOT EXISTS; the lock makes them take turns.
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7310562001)", c, tx))
            await lockCmd.ExecuteNonQueryAsync(ct);
        await using (var cmd = new NpgsqlCommand("""
            CREATE TABLE IF NOT EXISTS skerry_saves (
                user_id    text        NOT NULL PRIMARY KEY,
                kind       text        NOT NULL,
                data       text        NOT NULL,
                updated_at timestamptz NOT NULL
            )
            """, c, tx))
            await cmd.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
    }

    public async Task PutAsync(string userId, string kind, byte[] utf8Data, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand("""
            INSERT INTO skerry_saves (user_id, kind, data, updated_at) VALUES ($1, $2, convert_from($3, 'UTF8'), now())
            ON CONFLICT (user_id) DO UPDATE SET kind = excluded.kind, data = excluded.data, updated_at = excluded.updated_at
            """);
        cmd.Parameters.Add(new NpgsqlParameter { Value = userId });
        cmd.Parameters.Add(new NpgsqlParameter { Value = kind });
        // The text travels as its bytes and becomes text in the database: no large string per backup here.
        cmd.Parameters.Add(new NpgsqlParameter { Value = utf8Data });
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<StoredSave?> GetAsync(string userId, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand("SELECT kind, convert_to(data, 'UTF8') FROM skerry_saves WHERE user_id = $1");
        cmd.Parameters.Add(new NpgsqlParameter { Value = userId });
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new StoredSave(r.GetString(0), r.GetFieldValue<byte[]>(1));
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
