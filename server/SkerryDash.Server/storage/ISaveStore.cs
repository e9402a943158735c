namespace SkerryDash.Server.Storage;

/// <summary>One stored backup: how it was started ("auto" or "manual") and the encrypted text as it came, in UTF-8.</summary>
public sealed record StoredSave(string Kind, byte[] Utf8Data)
{
    public string Data => System.Text.Encoding.UTF8.GetString(Utf8Data);
}

/// <summary>
/// Where backups live, one row per player identifier. Every implementation keeps a backup that it has
/// acknowledged (a finished <see cref="PutAsync"/>) through a crash of the server process.
/// </summary>
public interface ISaveStore : IAsyncDisposable
{
    /// <summary>Creates the table when it is missing; safe to run from several instances at once.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>
    /// Stores the text whose UTF-8 bytes are <paramref name="utf8Data"/> under <paramref name="userId"/>,
    /// replacing any earlier backup.
    /// </summary>
    Task PutAsync(string userId, string kind, byte[] utf8Data, CancellationToken ct);

    /// <summary>The backup stored under <paramref name="userId"/>, or null.</summary>
    Task<StoredSave?> GetAsync(string userId, CancellationToken ct);

    /// <summary>A short name for logs ("SQLite …/saves.db", "PostgreSQL host/db").</summary>
    string Description { get; }
}
