/*
 * Exercises the save server's two endpoints, saveBackup and saveRestore, over loopback HTTP. Each
 * test starts its own RunningServer, sends forms through the Wire helpers or builds a raw request
 * where those would tidy it up, and reads the JSON answer through Answer. Refusals are recognised
 * by a code that belongs to the endpoint and not to the reason: RC0010 for a backup, RC0001 for a
 * restore. Tests of refused backups finish with a restore, to show that the stored state did not
 * change.
 */
using System.Net;
using System.Text;
using static SkerryDash.Server.Tests.Server.Wire;

namespace SkerryDash.Server.Tests.Server;

public class ProtocolTests
{
    /// <summary>
    /// Runs once on SQLite, and once more on PostgreSQL when a connection string is set or the run
    /// requires one.
    /// </summary>
    [Theory, Stores]
    public async Task BackupThenRestoreGivesTheSameTextAndALaterBackupReplacesIt(Store store)
    {
        await using var s = await RunningServer.StartAsync(store);
        var id = NewId();
        var first = Payload(50_000);
        var b = await Backup(s, id, first, "auto");
        Assert.Equal((HttpStatusCode.OK, "complete"), (b.Status, b.Result));

        // NewId gives lower-case hexadecimal, so asking in upper case shows that the letter case
        // of an identifier does not matter. The type in the answer is the kind given with the
        // backup, here "auto".
        var r = await Restore(s, id.ToUpperInvariant(), "apple");
        Assert.Equal((HttpStatusCode.OK, "complete", "auto"), (r.Status, r.Result, r.Type));
        Assert.Equal(first, r.Data);

        var second = Payload(100);
        Assert.Equal("complete", (await Backup(s, id, second, "manual")).Result);
        r = await Restore(s, id);
        Assert.Equal((second, "manual"), (r.Data, r.Type));

        // An identifier without a backup is an ordinary answer: the HTTP status stays 200 and only
        // the result and its code tell the caller that nothing was found.
        var other = await Restore(s, NewId());
        Assert.Equal((HttpStatusCode.OK, SaveProtocol.NotFound, "RC0001"), (other.Status, other.Result, other.Code));
    }

    [Fact]
    public async Task RestoreAnswersOfAnySizeSpellTheSavedTextExactly()
    {
        await using var s = await RunningServer.StartAsync(Store.Sqlite);
        // The shortest save text (four characters), a small one, and one whose answer (some 800 KB) is
        // handed to the connection in several pieces.
        foreach (var bytes in new[] { 1, 3000, 200_000 })
        {
            // Base64 turns every started group of three bytes into four characters, so the sizes
            // give texts of 4, 4,000 and 266,668 characters. The answer spells each character as a
            // byte number in a JSON array, which is why it grows to about three times the text.
            var id = NewId();
            var data = Payload(bytes);
            Assert.Equal("complete", (await Backup(s, id, data)).Result);
            var r = await Restore(s, id);
            Assert.Equal((HttpStatusCode.OK, "complete", ""), (r.Status, r.Result, r.Code));
            Assert.Equal(data, r.Data);
        }
    }

    /// <summary>
    /// Each instance gets a temporary data folder of its own, so the backup sent to one can reach
    /// the other only through the shared database.
    /// </summary>
    [PostgresFact]
    public async Task TwoInstancesOnOneDatabaseServeEachOthersBackups()
    {
        await using var a = await RunningServer.StartAsync(Store.Postgres);
        await using var b = await RunningServer.StartAsync(Store.Postgres);
        var id = NewId();
        var data = Payload(2000);
        Assert.Equal("complete", (await Backup(a, id, data)).Result);
        Assert.Equal(data, (await Restore(b, id)).Data);
    }

    /// <summary>
    /// Each case is a label, shown when the assertion on the result fails, and the form fields to
    /// send. The cases are built before a test has its identifier, so "{ID}" marks where the test
    /// puts the one that already holds a backup. Apart from the named defect a case keeps the other
    /// fields valid, so that the refusal can be put down to that defect.
    /// </summary>
    public static IEnumerable<object[]> HostileBackups()
    {
        // 2 MiB of valid Base64 characters, twice the 1 MiB body limit that RunningServer sets by
        // default, so size is the only thing wrong with it.
        var huge = new string('A', 2 << 20);
        (string, string)[] ok(string id) => new[] { ("userID", id), ("dataFile", "QUJDRA=="), ("backup", "manual") };
        yield return new object[] { "no identifier", new[] { ("dataFile", "QUJDRA=="), ("backup", "manual") } };
        yield return new object[] { "empty identifier", new[] { ("userID", ""), ("dataFile", "QUJDRA=="), ("backup", "manual") } };
        yield return new object[] { "null identifier", ok("null") };
        // 31 here and 33 in the next case lie on either side of the 32 hexadecimal digits of a
        // valid identifier.
        yield return new object[] { "short identifier", ok(new string('a', 31)) };
        yield return new object[] { "long identifier", ok(new string('a', 33)) };
        yield return new object[] { "not hexadecimal", ok(new string('g', 32)) };
        yield return new object[] { "quotes and SQL", ok("0123456789abcdef' OR '1'='1' --") };
        yield return new object[] { "SQL that drops", ok("'); DROP TABLE saves; DROP TABLE skerry_saves; --") };
        yield return new object[] { "huge identifier", ok(new string('a', 100_000)) };
        // Both copies carry the same valid value, so the repetition itself must cause the refusal,
        // not a conflict between the two.
        yield return new object[] { "repeated identifier", ok("{ID}").Append(("userID", "{ID}")).ToArray() };
        yield return new object[] { "repeated data", ok("{ID}").Append(("dataFile", "QUJDRA==")).ToArray() };
        yield return new object[] { "no data", new[] { ("userID", "{ID}"), ("backup", "manual") } };
        yield return new object[] { "empty data", new[] { ("userID", "{ID}"), ("dataFile", ""), ("backup", "manual") } };
        yield return new object[] { "data not Base64", new[] { ("userID", "{ID}"), ("dataFile", "<html>not a save</html>"), ("backup", "manual") } };
        yield return new object[] { "data over the limit", new[] { ("userID", "{ID}"), ("dataFile", huge), ("backup", "manual") } };
        yield return new object[] { "no kind", new[] { ("userID", "{ID}"), ("dataFile", "QUJDRA==") } };
        yield return new object[] { "unknown kind", new[] { ("userID", "{ID}"), ("dataFile", "QUJDRA=="), ("backup", "sometimes") } };
        // 103 fields in all: the three valid ones and 100 unknown ones.
        yield return new object[] { "too many fields", ok("{ID}").Concat(Enumerable.Range(0, 100).Select(i => ("f" + i, "x"))).ToArray() };
    }

    [Theory, MemberData(nameof(HostileBackups))]
    public async Task HostileBackupsAreRefusedAndChangeNoStoredBackup(string what, (string, string)[] fields)
    {
        await using var s = await RunningServer.StartAsync();
        var id = NewId();
        var kept = Payload();
        // This backup must exist before the hostile request: it is what a wrongly accepted request
        // would overwrite.
        await Backup(s, id, kept);

        var a = await Post(s.Uri("saveBackup"), fields.Select(f => (f.Item1, f.Item2.Replace("{ID}", id))).ToArray());
        Assert.True(a.Result != "complete", what);
        // The code is the same for every case, including the body that is too large; callers can
        // rely on it without knowing the reason.
        Assert.Equal("RC0010", a.Code);
        Assert.Equal(kept, (await Restore(s, id)).Data);
    }

    /// <summary>
    /// "%49" is "I", so "user%49D" is a second userID once decoded: repeats have to be looked for
    /// among decoded names. "{LONG}" becomes 65 letters, one more than the 64 bytes the case is
    /// about.
    /// </summary>
    [Theory]
    [InlineData("no identifier", "platform=google&gameID=null")]
    [InlineData("null identifier", "userID=null&platform=google&gameID=null")]
    [InlineData("SQL identifier", "userID=%27+OR+1%3D1+--&platform=google&gameID=null")]
    [InlineData("repeated identifier", "userID={ID}&userID={ID}&platform=google&gameID=null")]
    [InlineData("no platform", "userID={ID}&gameID=null")]
    [InlineData("unknown platform", "userID={ID}&platform=windows&gameID=null")]
    [InlineData("no game", "userID={ID}&platform=google")]
    [InlineData("repeated social identifier", "userID={ID}&platform=google&gameID=null&facebookUserID=a&facebookUserID=b")]
    [InlineData("not a form at all", "%%%%&&&==")]
    [InlineData("identifier repeated under an escaped name", "userID={ID}&user%49D={ID}&platform=google&gameID=null")]
    [InlineData("a field name over 64 bytes", "userID={ID}&platform=google&gameID=null&{LONG}=1")]
    public async Task HostileRestoresAreRefusedWithTheRestoreCode(string what, string body)
    {
        await using var s = await RunningServer.StartAsync();
        var id = NewId();
        // With a backup stored under the identifier, a request that was read too leniently would
        // have something to return and would answer "complete".
        await Backup(s, id, Payload());
        // The body goes out as written. FormUrlEncodedContent would escape the percent signs
        // again, and the malformed cases would arrive as well-formed text.
        using var content = new StringContent(body.Replace("{ID}", id).Replace("{LONG}", new string('n', 65)), Encoding.ASCII, "application/x-www-form-urlencoded");
        using var r = await Http.PostAsync(s.Uri("saveRestore"), content);
        var a = new Answer(r.StatusCode, await r.Content.ReadAsStringAsync());
        Assert.True(a.Result != "complete", what);
        Assert.Equal("RC0001", a.Code);
    }

    /// <summary>
    /// The PUT case has the right content type, so only its method can be refused; the POST cases
    /// have the right method and fail on the content type, or on having none.
    /// </summary>
    [Theory]
    [InlineData("GET", null, HttpStatusCode.MethodNotAllowed)]
    [InlineData("PUT", "application/x-www-form-urlencoded", HttpStatusCode.MethodNotAllowed)]
    [InlineData("DELETE", null, HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "application/json", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("POST", "text/plain", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("POST", "multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("POST", null, HttpStatusCode.UnsupportedMediaType)]
    public async Task WrongMethodsAndContentTypesGetAFailureAnswer(string method, string? contentType, HttpStatusCode status)
    {
        await using var s = await RunningServer.StartAsync();
        var id = NewId();
        var kept = Payload();
        await Backup(s, id, kept);
        foreach (var path in new[] { "saveBackup", "saveRestore" })
        {
            using var req = new HttpRequestMessage(new HttpMethod(method), s.Uri(path));
            if (method != "GET" && method != "DELETE")
            {
                // Holds the fields of both endpoints, so one body suits either path and no missing
                // field can be the reason for the refusal. ByteArrayContent sets no Content-Type
                // itself, which makes the null case truly go without one.
                req.Content = new ByteArrayContent(Encoding.ASCII.GetBytes("userID=" + id + "&dataFile=QUJD&backup=manual&platform=google&gameID=null"));
                if (contentType != null) req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
            using var r = await Http.SendAsync(req);
            var a = new Answer(r.StatusCode, await r.Content.ReadAsStringAsync());
            Assert.Equal(status, a.Status);
            Assert.Equal(path == "saveBackup" ? "RC0010" : "RC0001", a.Code);
            Assert.NotEqual("complete", a.Result);
        }
        Assert.Equal(kept, (await Restore(s, id)).Data);
    }

    /// <summary>
    /// The body comes to 8,255 bytes against a limit of 4,096. The closing restore must find
    /// nothing, so no part of the refused body was kept as a save.
    /// </summary>
    [Fact]
    public async Task ABodyOverTheLimitIsRefusedEvenWithoutALengthUpFront()
    {
        await using var s = await RunningServer.StartAsync(maxBodyBytes: 4096);
        var id = NewId();
        // Chunked, so the server only learns the size while reading.
        var body = "userID=" + id + "&backup=manual&dataFile=" + new string('A', 8192);
        using var content = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes(body)));
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var req = new HttpRequestMessage(HttpMethod.Post, s.Uri("saveBackup")) { Content = content };
        // A MemoryStream knows its length and the client would announce it in Content-Length;
        // asking for chunked transfer leaves that header out.
        req.Headers.TransferEncodingChunked = true;
        using var r = await Http.SendAsync(req);
        var a = new Answer(r.StatusCode, await r.Content.ReadAsStringAsync());
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, SaveProtocol.TooLarge, "RC0010"), (a.Status, a.Result, a.Code));
        Assert.Equal(SaveProtocol.NotFound, (await Restore(s, id)).Result);
    }

    [Fact]
    public async Task TooManyRequestsFromOneAddressAreRefusedWithTheFailureAnswer()
    {
        await using var s = await RunningServer.StartAsync(requestsPerMinute: 3);
        var id = NewId();
        for (int i = 0; i < 3; i++) Assert.Equal("complete", (await Backup(s, id, Payload())).Result);
        // The three backups used up the allowance for both endpoints together, so the first
        // restore is refused as well. The form is incomplete on purpose of neither check: the
        // answer must still be 429 and not a complaint about missing fields.
        foreach (var (path, code) in new[] { ("saveBackup", "RC0010"), ("saveRestore", "RC0001") })
        {
            using var content = new FormUrlEncodedContent(new Dictionary<string, string> { ["userID"] = id });
            using var r = await Http.PostAsync(s.Uri(path), content);
            var a = new Answer(r.StatusCode, await r.Content.ReadAsStringAsync());
            Assert.Equal((HttpStatusCode.TooManyRequests, SaveProtocol.TooMany, code), (a.Status, a.Result, a.Code));
            Assert.NotNull(r.Headers.RetryAfter);
        }
    }

    [Fact]
    public async Task TheLogNamesNoWholeIdentifierAndNoSaveContents()
    {
        // The five requests up to the last backup fill the allowance exactly, so the sixth gets
        // the 429 that the log must mention.
        await using var s = await RunningServer.StartAsync(requestsPerMinute: 5);
        var id = NewId();
        var data = Payload(300);
        await Backup(s, id, data);
        await Restore(s, id);
        await Restore(s, NewId());
        await Post(s.Uri("saveBackup"), ("userID", id), ("dataFile", "not base64!"), ("backup", "manual"));
        // The true identifier is embedded in an invalid one, so logging the refused value in full
        // would also put the true one's first eight digits in the log.
        await Post(s.Uri("saveBackup"), ("userID", "secret-looking-" + id), ("dataFile", data), ("backup", "manual"));
        await Backup(s, id, data); // over the limit
        var log = s.Log.All;
        Assert.Contains(id[..4] + "…", log);
        // Four digits and an ellipsis are the form expected in the log; eight in a row would
        // already be too much. Both values are random, so a chance match is very unlikely.
        Assert.DoesNotContain(id[..8], log);
        Assert.DoesNotContain(data[..12], log);
        Assert.DoesNotContain("not base64", log);
        Assert.Contains("429", log);
    }
}
