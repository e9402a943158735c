using System.Buffers;
using System.Text.Json;
using SkerryDash.Server.Storage;

namespace SkerryDash.Server;

/// <summary>
/// The two requests the game sends: "saveBackup" stores the encrypted save text under the player's
/// identifier, "saveRestore" gives it back. Answers are JSON with "result" ("complete" or a message the
/// game shows) and "resultCode" ("RC0010" for a refused backup, "RC0001" for a refused restore).
/// </summary>
public sealed class SaveProtocol
{
    public const string BackupPath = "/saveBackup";
    public const string RestorePath = "/saveRestore";
    public const string Complete = "complete";
    public const string BackupFailCode = "RC0010";
    public const string RestoreFailCode = "RC0001";

    // Texts of the refusals; the game shows them inside its server-error popup.
    public const string BadIdentifier = "The backup code is missing or not valid.";
    public const string NotFound = "There is no backup for this code.";
    public const string BadFields = "The request's fields are missing, repeated or not valid.";
    public const string TooLarge = "The save is too large for the server.";
    public const string TooMany = "Too many requests. Please try again in a minute.";
    public const string NotAForm = "The request is not a form.";
    public const string OnlyPost = "Only POST requests are accepted.";
    public const string StorageDown = "The server cannot reach its storage right now.";

    const int MaxFieldChars = 256;

    readonly ISaveStore _store;
    readonly ILogger _log;
    readonly long _maxBodyBytes;

    public SaveProtocol(ISaveStore store, ILogger<SaveProtocol> log, ServerSettings settings)
    {
        _store = store;
        _log = log;
        _maxBodyBytes = settings.MaxBodyBytes;
    }

    /// <summary>A player identifier as the game makes it: 128 random bits as 32 hexadecimal digits.</summary>
    public static bool TryNormalizeIdentifier(string? value, out string id)
    {
        id = "";
        if (value is not { Length: 32 }) return false;
        foreach (var ch in value)
            if (!char.IsAsciiHexDigit(ch)) return false;
        id = value.ToLowerInvariant();
        return true;
    }

    /// <summary>The start of an identifier, enough to follow one player through the log and no more.</summary>
    public static string Short(string id) => id.Length > 4 ? id[..4] + "…" : "?";

    public static string FailCodeFor(PathString path) =>
        path.StartsWithSegments(RestorePath, StringComparison.OrdinalIgnoreCase) ? RestoreFailCode : BackupFailCode;

    public Task Backup(HttpContext ctx) => Handle(ctx, BackupFailCode, BackupFields);
    public Task Restore(HttpContext ctx) => Handle(ctx, RestoreFailCode, RestoreFields);

    async Task Handle(HttpContext ctx, string failCode, Func<HttpContext, FormBody, Task> handle)
    {
        var path = ctx.Request.Path.Value ?? "";
        if (!HttpMethods.IsPost(ctx.Request.Method))
        {
            ctx.Response.Headers.Allow = "POST";
            await Refuse(ctx, StatusCodes.Status405MethodNotAllowed, failCode, OnlyPost, path, "method " + Clip(ctx.Request.Method));
            return;
        }
        var contentType = ctx.Request.ContentType ?? "";
        if (!contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            await Refuse(ctx, StatusCodes.Status415UnsupportedMediaType, failCode, NotAForm, path, "content type");
            return;
        }
        if (ctx.Request.ContentLength > _maxBodyBytes)
        {
            await Refuse(ctx, StatusCodes.Status413PayloadTooLarge, failCode, TooLarge, path, "declared body of " + ctx.Request.ContentLength + " bytes");
            return;
        }
        FormBody form;
        try { form = await FormBody.ReadAsync(ctx.Request.BodyReader, ctx.Request.ContentLength, _maxBodyBytes, ctx.RequestAborted); }
        catch (Exception e) when (e is FormBody.RefusedException { TooLarge: true }
            || e is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge })
        {
            await Refuse(ctx, StatusCodes.Status413PayloadTooLarge, failCode, TooLarge, path, "body over the limit");
            return;
        }
        catch (Exception e) when (e is FormBody.RefusedException or BadHttpRequestException or IOException)
        {
            await Refuse(ctx, StatusCodes.Status400BadRequest, failCode, BadFields, path, "unreadable form (" + e.Message + ")");
            return;
        }
        using (form)
        {
            try { await handle(ctx, form); }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _log.LogError("{Path}: storage failed: {Error}", path, e.GetType().Name + ": " + e.Message);
                await Answer(ctx, StatusCodes.Status503ServiceUnavailable, StorageDown, failCode);
            }
        }
    }

    static string Clip(string s) => s.Length > 16 ? s[..16] : s;

    async Task BackupFields(HttpContext ctx, FormBody form)
    {
        if (!TryNormalizeIdentifier(form.Single("userID", MaxFieldChars), out var id))
        {
            await Refuse(ctx, StatusCodes.Status200OK, BackupFailCode, BadIdentifier, BackupPath, "identifier");
            return;
        }
        var kind = form.Single("backup", MaxFieldChars);
        var data = form.SingleBytes("dataFile");
        if (kind is not ("auto" or "manual") || data is not { Length: > 0 } || !IsBase64(data))
        {
            await Refuse(ctx, StatusCodes.Status200OK, BackupFailCode, BadFields, BackupPath, "fields of " + Short(id));
            return;
        }
        await _store.PutAsync(id, kind, data, ctx.RequestAborted);
        _log.LogInformation("backup {Id} stored: {Kind}, {Chars} characters", Short(id), kind, data.Length);
        await Answer(ctx, StatusCodes.Status200OK, Complete, "");
    }

    async Task RestoreFields(HttpContext ctx, FormBody form)
    {
        if (!TryNormalizeIdentifier(form.Single("userID", MaxFieldChars), out var id))
        {
            await Refuse(ctx, StatusCodes.Status200OK, RestoreFailCode, BadIdentifier, RestorePath, "identifier");
            return;
        }
        var platform = form.Single("platform", MaxFieldChars);
        bool facebookOk = form.Count("facebookUserID") == 0 || form.Single("facebookUserID", MaxFieldChars) != null;
        if (platform is not ("apple" or "google") || form.Single("gameID", MaxFieldChars) == null || !facebookOk)
        {
            await Refuse(ctx, StatusCodes.Status200OK, RestoreFailCode, BadFields, RestorePath, "fields of " + Short(id));
            return;
        }
        var saved = await _store.GetAsync(id, ctx.RequestAborted);
        if (saved == null)
        {
            await Refuse(ctx, StatusCodes.Status200OK, RestoreFailCode, NotFound, RestorePath, "no backup for " + Short(id));
            return;
        }
        _log.LogInformation("restore {Id}: {Kind}, {Bytes} bytes", Short(id), saved.Kind, saved.Utf8Data.Length);
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await WriteRestoreAnswer(ctx.Response, saved, ctx.RequestAborted);
    }

    // Each byte value as a comma and its digits (",7", ",43", ",255"), packed into four bytes to be stored
    // at once (in the machine's own byte order, as the writer stores them), and how many of those four count.
    static readonly (uint[] Packed, byte[] Lengths, byte[][] Digits) CommaAndNumber = NumberTable();
    static ReadOnlySpan<byte> RestoreTail => "]},\"resultCode\":\"\"}"u8;

    static (uint[], byte[], byte[][]) NumberTable()
    {
        var packed = new uint[256];
        var lengths = new byte[256];
        var digits = new byte[256][];
        Span<byte> text = stackalloc byte[4];
        for (int v = 0; v < 256; v++)
        {
            text.Clear();
            text[0] = (byte)',';
            v.TryFormat(text[1..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            packed[v] = System.Runtime.InteropServices.MemoryMarshal.Read<uint>(text);
            lengths[v] = (byte)(1 + n);
            digits[v] = text[1..(1 + n)].ToArray();
        }
        return (packed, lengths, digits);
    }

    /// <summary>
    /// {"result":"complete","content":{"type":…,"data":[…]},"resultCode":""}, the stored text's UTF-8
    /// bytes as numbers. Written straight into the response, its length given up front so that neither
    /// side has to frame or unframe chunks: a 50 KB save is some 70,000 numbers.
    /// </summary>
    static async Task WriteRestoreAnswer(HttpResponse response, StoredSave saved, CancellationToken ct)
    {
        var head = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(head))
        {
            w.WriteStartObject();
            w.WriteString("result", Complete);
            w.WriteStartObject("content");
            w.WriteString("type", saved.Kind);
            w.WritePropertyName("data");
            w.WriteStartArray();
            w.Flush();
        }
        var bytes = saved.Utf8Data;
        // The first number has no comma before it.
        long length = head.WrittenCount + RestoreTail.Length - (bytes.Length > 0 ? 1 : 0);
        var (packed, lengths, digits) = CommaAndNumber;
        foreach (var b in bytes) length += lengths[b];
        response.ContentLength = length;

        var output = response.BodyWriter;
        output.Write(head.WrittenSpan);
        int i = 0, unflushed = 0;
        while (i < bytes.Length)
        {
            var span = output.GetSpan(4096);
            int n = 0;
            if (i == 0)
            {
                // The first number alone, without a comma.
                digits[bytes[0]].CopyTo(span);
                n = digits[bytes[0]].Length;
                i = 1;
            }
            n = WriteNumbers(bytes, ref i, span, n, packed, lengths);
            output.Advance(n);
            unflushed += n;
            // A save's answer (some 250 KB) goes to the connection in one piece, rather than in turns that
            // each wait for the socket to drain; a larger one holds no more than 256 KiB before it waits.
            if (unflushed >= 256 * 1024)
            {
                await output.FlushAsync(ct);
                unflushed = 0;
            }
        }
        output.Write(RestoreTail);
        await output.FlushAsync(ct);
    }

    static readonly SearchValues<byte> Base64Digits = SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/"u8);

    /// <summary>
    /// Writes ",n" for bytes from <paramref name="i"/> on while four bytes of room are left, and returns
    /// where it stopped. Four bytes are stored for each number; the next number's overwrite what is not
    /// this one's.
    /// </summary>
    static int WriteNumbers(byte[] bytes, ref int i, Span<byte> span, int n, uint[] packed, byte[] lengths)
    {
        ref byte to = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(span);
        int at = i;
        for (int room = span.Length - 4; at < bytes.Length && n <= room; at++)
        {
            byte v = bytes[at];
            System.Runtime.CompilerServices.Unsafe.WriteUnaligned(ref System.Runtime.CompilerServices.Unsafe.Add(ref to, n), packed[v]);
            n += lengths[v];
        }
        i = at;
        return n;
    }

    /// <summary>Standard Base64 with its padding: the form the game's cipher writes.</summary>
    internal static bool IsBase64(ReadOnlySpan<byte> s)
    {
        if (s.Length % 4 != 0) return false;
        int end = s.Length;
        if (end > 0 && s[end - 1] == '=') end--;
        if (end > 0 && s[end - 1] == '=') end--;
        return !s[..end].ContainsAnyExcept(Base64Digits);
    }

    async Task Refuse(HttpContext ctx, int status, string code, string message, string path, string why)
    {
        _log.LogInformation("{Path} refused ({Status}): {Why}", path, status, why);
        await Answer(ctx, status, message, code);
    }

    public static async Task Answer(HttpContext ctx, int status, string result, string code)
    {
        if (ctx.Response.HasStarted) return;
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await using var w = new Utf8JsonWriter(ctx.Response.BodyWriter);
        w.WriteStartObject();
        w.WriteString("result", result);
        w.WriteString("resultCode", code);
        w.WriteEndObject();
    }

}
