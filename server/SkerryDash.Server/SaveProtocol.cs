using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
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

    async Task Handle(HttpContext ctx, string failCode, Func<HttpContext, IFormCollection, Task> handle)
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
        IFormCollection form;
        try { form = await ctx.Request.ReadFormAsync(ctx.RequestAborted); }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await Refuse(ctx, StatusCodes.Status413PayloadTooLarge, failCode, TooLarge, path, "body over the limit");
            return;
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            await Refuse(ctx, StatusCodes.Status400BadRequest, failCode, BadFields, path, "unreadable form (" + e.GetType().Name + ")");
            return;
        }
        try { await handle(ctx, form); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogError("{Path}: storage failed: {Error}", path, e.GetType().Name + ": " + e.Message);
            await Answer(ctx, StatusCodes.Status503ServiceUnavailable, StorageDown, failCode);
        }
    }

    static string Clip(string s) => s.Length > 16 ? s[..16] : s;

    /// <summary>The one value of a field; null when the field is missing, repeated or too long.</summary>
    static string? Single(IFormCollection form, string name, int maxChars = MaxFieldChars)
    {
        if (!form.TryGetValue(name, out var values) || values.Count != 1) return null;
        var v = values[0];
        return v == null || v.Length > maxChars ? null : v;
    }

    async Task BackupFields(HttpContext ctx, IFormCollection form)
    {
        if (!TryNormalizeIdentifier(Single(form, "userID"), out var id))
        {
            await Refuse(ctx, StatusCodes.Status200OK, BackupFailCode, BadIdentifier, BackupPath, "identifier");
            return;
        }
        var kind = Single(form, "backup");
        var data = Single(form, "dataFile", int.MaxValue);
        if (kind is not ("auto" or "manual") || string.IsNullOrEmpty(data) || !IsBase64(data))
        {
            await Refuse(ctx, StatusCodes.Status200OK, BackupFailCode, BadFields, BackupPath, "fields of " + Short(id));
            return;
        }
        await _store.PutAsync(id, kind, data, ctx.RequestAborted);
        _log.LogInformation("backup {Id} stored: {Kind}, {Chars} characters", Short(id), kind, data.Length);
        await Answer(ctx, StatusCodes.Status200OK, Complete, "");
    }

    async Task RestoreFields(HttpContext ctx, IFormCollection form)
    {
        if (!TryNormalizeIdentifier(Single(form, "userID"), out var id))
        {
            await Refuse(ctx, StatusCodes.Status200OK, RestoreFailCode, BadIdentifier, RestorePath, "identifier");
            return;
        }
        var platform = Single(form, "platform");
        bool facebookOk = !form.TryGetValue("facebookUserID", out var fb) || (fb.Count == 1 && (fb[0]?.Length ?? 0) <= MaxFieldChars);
        if (platform is not ("apple" or "google") || Single(form, "gameID") == null || !facebookOk)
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
        await WriteRestoreAnswer(ctx.Response.BodyWriter, saved, ctx.RequestAborted);
    }

    static readonly byte[][] ByteTexts = Enumerable.Range(0, 256).Select(i => System.Text.Encoding.ASCII.GetBytes(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>
    /// {"result":"complete","content":{"type":…,"data":[…]},"resultCode":""}, the stored text's UTF-8
    /// bytes as numbers. Written straight into the response: a 50 KB save is some 70,000 of them.
    /// </summary>
    static async Task WriteRestoreAnswer(System.IO.Pipelines.PipeWriter output, StoredSave saved, CancellationToken ct)
    {
        var head = new System.Buffers.ArrayBufferWriter<byte>(128);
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
        output.Write(head.WrittenSpan);
        var bytes = saved.Utf8Data;
        int i = 0;
        while (i < bytes.Length)
        {
            var span = output.GetSpan(16 * 1024);
            int n = 0;
            for (; i < bytes.Length && n + 4 <= span.Length; i++)
            {
                if (i > 0) span[n++] = (byte)',';
                var t = ByteTexts[bytes[i]];
                t.CopyTo(span[n..]);
                n += t.Length;
            }
            output.Advance(n);
            await output.FlushAsync(ct);
        }
        output.Write("]},\"resultCode\":\"\"}"u8);
        await output.FlushAsync(ct);
    }

    /// <summary>Standard Base64 with its padding: the form the game's cipher writes.</summary>
    static bool IsBase64(string s)
    {
        if (s.Length % 4 != 0) return false;
        int end = s.Length;
        if (end > 0 && s[end - 1] == '=') end--;
        if (end > 0 && s[end - 1] == '=') end--;
        for (int i = 0; i < end; i++)
            if (!(char.IsAsciiLetterOrDigit(s[i]) || s[i] is '+' or '/')) return false;
        return true;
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

    /// <summary>Form limits that keep a hostile form from costing more than one backup.</summary>
    public static void LimitForms(FormOptions o, long maxBodyBytes)
    {
        o.ValueCountLimit = 32;
        o.KeyLengthLimit = 64;
        o.ValueLengthLimit = (int)Math.Min(int.MaxValue, maxBodyBytes);
        o.BufferBodyLengthLimit = maxBodyBytes;
    }
}
