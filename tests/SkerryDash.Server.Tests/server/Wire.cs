using System.Net;
using System.Security.Cryptography;
using System.Text.Json;

namespace SkerryDash.Server.Tests.Server;

/// <summary>Requests as the game sends them, and their answers.</summary>
public static class Wire
{
    public static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>Base64 text of random bytes, like an encrypted save of about <paramref name="bytes"/> bytes.</summary>
    public static string Payload(int bytes = 600) => Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes));

    public sealed record Answer(HttpStatusCode Status, string Body)
    {
        JsonElement Root => JsonDocument.Parse(Body).RootElement;
        public string Result => Root.GetProperty("result").GetString()!;
        public string Code => Root.GetProperty("resultCode").GetString()!;
        public string Type => Root.GetProperty("content").GetProperty("type").GetString()!;
        /// <summary>"content"."data" as the text its bytes spell.</summary>
        public string Data => System.Text.Encoding.UTF8.GetString(Root.GetProperty("content").GetProperty("data").EnumerateArray().Select(e => e.GetByte()).ToArray());
    }

    public static async Task<Answer> Post(Uri uri, params (string Key, string Value)[] fields)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))),
        };
        // As a careful uploader does: a body the server refuses from its headers is not sent at all.
        req.Headers.ExpectContinue = true;
        using var r = await Http.SendAsync(req);
        return new Answer(r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    public static Task<Answer> Backup(RunningServer s, string id, string data, string kind = "manual") =>
        Post(s.Uri("saveBackup"), ("userID", id), ("dataFile", data), ("backup", kind));

    public static Task<Answer> Restore(RunningServer s, string id, string platform = "google") =>
        Post(s.Uri("saveRestore"), ("userID", id), ("platform", platform), ("gameID", "null"));

    public static Task<Answer> Restore(string baseAddress, string id) =>
        Post(new Uri(baseAddress + "saveRestore"), ("userID", id), ("platform", "google"), ("gameID", "null"));

    public static Task<Answer> Backup(string baseAddress, string id, string data) =>
        Post(new Uri(baseAddress + "saveBackup"), ("userID", id), ("dataFile", data), ("backup", "auto"));
}
