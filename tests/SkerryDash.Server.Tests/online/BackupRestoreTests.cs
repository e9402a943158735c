/*
 * Drives backupData and restoreData of BackupRestoreControl inside a headless WebWorld and checks
 * what goes over the wire, what the player is told and what happens to the local save. Where the
 * reply itself is under test, a RawServer sends canned bytes; the round trip and the unknown-code
 * test talk to a RunningServer instead. A call only starts a request, so a test steps frames
 * through UntilIdle or StepUntil before it reads callbacks, popups or recorded requests. GameData,
 * PlayData and SaveData are static, and a new world brings its own save state, so tests set these
 * values after building the world.
 */
using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.Server.Tests.Server;
using SkerryDash.State;

namespace SkerryDash.Server.Tests.Online;

[Collection("World")]
public class BackupRestoreTests
{
    /// <summary>
    /// Fails on a second request as well as on none, so tests using it also prove that nothing was
    /// sent twice.
    /// </summary>
    static RawServer.Request Only(RawServer s) => Assert.Single(s.Requests);

    [Fact]
    public void TheFirstBackupMakesAnIdentifierKeepsItAndSendsHowItWasStarted()
    {
        using var server = RawServer.Always("{\"result\":\"complete\",\"resultCode\":\"\"}");
        using var w = new WebWorld(server.BaseAddress);
        Assert.Equal("", GameData.userIdentifier);
        int done = 0;
        BackupRestoreControl.backupData(() => done++, true);
        // The lane must be free before the second backup, so that it starts with the identifier
        // the first one made already in place and sent[0] and sent[1] keep the order of the calls.
        w.UntilIdle();
        BackupRestoreControl.backupData(() => done++);
        w.UntilIdle();

        var id = GameData.userIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        var sent = server.Requests.ToArray();
        Assert.Equal(new[] { "userID", "dataFile", "backup" }, sent[0].FieldNames);
        // Passing true as the second argument of backupData is sent as "manual"; leaving it out is
        // sent as "auto". Both requests must carry the same identifier.
        Assert.Equal((id, "manual"), (sent[0].Form["userID"], sent[0].Form["backup"]));
        Assert.Equal((id, "auto"), (sent[1].Form["userID"], sent[1].Form["backup"]));
        Assert.Equal(2, done);
        // The document sent is the saved one, with the identifier in it.
        var doc = JsonNode.Parse(AES.Decrypt(sent[1].Form["dataFile"], AES.aesKey))!;
        Assert.Equal(id, (string?)doc["gameData"]?["userIdentifier"]);
        // Comparing ciphertexts works only because encrypting the same text with the same key
        // gives the same result here. It also requires that the save document has not changed
        // since the second backup was sent.
        Assert.Equal(sent[1].Form["dataFile"], AES.Encrypt(SaveData.data.ToJsonString(), AES.aesKey));
        Assert.Contains(w.Console, l => l == "data Encrypt Str : " + sent[1].Form["dataFile"]);
    }

    /// <summary>
    /// Desktop has no value of its own and is reported as "google", like Android.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "apple")]
    [InlineData(RuntimePlatform.Android, "google")]
    [InlineData(RuntimePlatform.Desktop, "google")]
    public void ARestoreWithoutIdentifierSendsNullFieldsAndThePlatform(RuntimePlatform platform, string expected)
    {
        using var server = RawServer.Always("{\"result\":\"There is no backup for this code.\",\"resultCode\":\"RC0001\"}");
        using var w = new WebWorld(server.BaseAddress, platform: platform);
        BackupRestoreControl.restoreData();
        w.UntilIdle();
        var r = Only(server);
        Assert.Equal(new[] { "userID", "platform", "gameID" }, r.FieldNames);
        // Missing values travel as the four-letter text "null"; the fields are not left out or
        // sent empty.
        Assert.Equal(("null", expected, "null"), (r.Form["userID"], r.Form["platform"], r.Form["gameID"]));
        Assert.Equal(new[] { WebWorld.ServerError("There is no backup for this code.") }, w.Popups);
    }

    [Fact]
    public void ARestoreSendsTheSocialIdentifierOnlyWhenThereIsOne()
    {
        using var server = RawServer.Always("{\"result\":\"invalidLoginKey\"}");
        using var w = new WebWorld(server.BaseAddress);
        GameData.userIdentifier = "00112233445566778899aabbccddeeff";
        GameData.gameId = "g-7";
        GameData.facebookUserId = "fb-42";
        BackupRestoreControl.restoreData();
        w.UntilIdle();
        var r = Only(server);
        // Setting facebookUserId adds a fourth field at the end; without it the request has just
        // the three fields checked in the test above. The comparison covers the order of the names
        // too.
        Assert.Equal(new[] { "userID", "platform", "gameID", "facebookUserID" }, r.FieldNames);
        Assert.Equal(("00112233445566778899aabbccddeeff", "g-7", "fb-42"), (r.Form["userID"], r.Form["gameID"], r.Form["facebookUserID"]));
        Assert.Empty(w.Popups); // invalidLoginKey is ignored without a message
    }

    /// <summary>
    /// Columns: the answer, whether the callback runs, the detail inside the popup (null for no
    /// popup), and whether an odd code is logged. With RC0010 the result text is shown, unless it
    /// is invalidLoginKey, which stays silent. With RC0005 the code itself is shown and logged. A
    /// missing or non-text code gives "unreadable answer" and a log line, while text that is not
    /// JSON, a repeated key or a lone surrogate gives the same popup without one.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":\"complete\",\"resultCode\":\"\"}", true, null, false)]
    [InlineData("{\"result\":\"invalidLoginKey\",\"resultCode\":\"RC0010\"}", false, null, false)]
    [InlineData("{\"result\":\"The save is too large.\",\"resultCode\":\"RC0010\"}", false, "The save is too large.", false)]
    [InlineData("{\"result\":\"odd\",\"resultCode\":\"RC0005\"}", false, "RC0005", true)]
    [InlineData("{\"result\":\"odd\"}", false, "unreadable answer", true)]
    [InlineData("not json at all", false, "unreadable answer", false)]
    [InlineData("{\"result\":5,\"resultCode\":[1]}", false, "unreadable answer", true)]
    [InlineData("{\"result\":\"complete\",\"result\":\"odd\",\"resultCode\":\"\"}", false, "unreadable answer", false)]
    [InlineData("{\"result\":\"\\ud800\",\"resultCode\":\"RC0010\"}", false, "unreadable answer", false)]
    public void BackupAnswersAreJudgedByResultAndCode(string answer, bool completes, string? popup, bool oddCodeLogged)
    {
        using var server = RawServer.Always(answer);
        using var w = new WebWorld(server.BaseAddress, devMode: true);
        var log = new GameObject("log");
        var label = log.AddComponent<UILabel>();
        var device = log.AddComponent<SkerryDash.Services.DeviceLog>();
        device.logLabel = label;
        device.Awake();
        int done = 0;
        BackupRestoreControl.backupData(() => done++, true);
        w.UntilIdle();
        Assert.Equal(completes ? 1 : 0, done);
        // The on-screen log must mention backupComplete exactly when the callback ran, so the two
        // signs of success cannot drift apart.
        Assert.Equal(completes, label.text.Contains("backupComplete", StringComparison.Ordinal));
        Assert.Equal(popup == null ? Array.Empty<string>() : new[] { WebWorld.ServerError(popup) }, w.Popups);
        // The Korean prefix says "abnormal result code: ". It must match the logged text exactly,
        // because the check is ordinal.
        Assert.Equal(oddCodeLogged, w.Console.Any(l => l.StartsWith("정상적이지 않은 결과코드: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABannedPlayerSendsNothing()
    {
        using var server = RawServer.Always("{\"result\":\"complete\"}");
        using var w = new WebWorld(server.BaseAddress);
        GameData.SetBan("goldHack");
        int done = 0;
        BackupRestoreControl.backupData(() => done++, true);
        BackupRestoreControl.restoreData();
        // UntilIdle would return at once on a lane that was never taken. Stepping 20 frames gives
        // a request that starts late the chance to show up.
        w.Host.Step(20);
        Assert.False(w.Web.nowWebAccess);
        Assert.Empty(server.Requests);
        Assert.Equal(0, done);
    }

    /// <summary>Hostile restore answers: none may crash, lock the lane, quit, or touch the local save.</summary>
    public static IEnumerable<object[]> HostileRestoreAnswers()
    {
        // The data argument is inserted as raw JSON, so a row can pass an array, a quoted text or
        // anything else in that place while the rest of the answer stays well formed.
        string ok(string data) => "{\"result\":\"complete\",\"content\":{\"type\":\"manual\",\"data\":" + data + "},\"resultCode\":\"\"}";
        yield return new object[] { "not JSON", RawServer.Response("restore went fine!") };
        yield return new object[] { "HTML error page", RawServer.Response("<!DOCTYPE html><html><body><h1>502 Bad Gateway</h1></body></html>", 200, "text/html") };
        // The body claims success, so only the HTTP status tells that this answer must be refused.
        yield return new object[] { "status 500", RawServer.Response("{\"result\":\"complete\"}", 500) };
        // Announces 5000 bytes, sends 16 and closes, so the client sees the body end early.
        yield return new object[] { "truncated body", System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n{\"result\":\"compl") };
        // Announces 52,428,800 bytes (50 x 1024 x 1024) but carries only 1 MiB of zeros, which
        // keeps the test from moving the full size.
        yield return new object[] { "50 MB body", System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 52428800\r\n\r\n").Concat(new byte[1 << 20]).ToArray() };
        yield return new object[] { "data is text", RawServer.Response(ok("\"QUJDRA==\"")) };
        // The elements stand for bytes, and 300 is above the largest byte value, 255.
        yield return new object[] { "data out of byte range", RawServer.Response(ok("[65,300,66]")) };
        yield return new object[] { "data of floats", RawServer.Response(ok("[65.5,66]")) };
        yield return new object[] { "data that does not decrypt", RawServer.Response(ok("[81,85,74,68,82,65,61,61]")) };
        yield return new object[] { "data not Base64", RawServer.Response(ok("[60,104,62]")) };
        yield return new object[] { "no content", RawServer.Response("{\"result\":\"complete\",\"resultCode\":\"\"}") };
        yield return new object[] { "wrong types everywhere", RawServer.Response("{\"result\":[\"complete\"],\"content\":\"x\",\"resultCode\":{\"a\":1}}") };
        yield return new object[] { "content of wrong types", RawServer.Response("{\"result\":\"complete\",\"content\":{\"type\":7,\"data\":{\"0\":65}},\"resultCode\":3}") };
        yield return new object[] { "a JSON array", RawServer.Response("[1,2,3]") };
        yield return new object[] { "invalid UTF-8", RawServer.Response(ok("[255,254,253]")) };
        yield return new object[] { "repeated data", RawServer.Response("{\"result\":\"complete\",\"content\":{\"type\":\"manual\",\"data\":[81],\"data\":[82]},\"resultCode\":\"\"}") };
        // The doubled backslash keeps the escape in the JSON text. The syntax is valid, but half a
        // surrogate pair cannot become proper text.
        yield return new object[] { "lone surrogate in the result", RawServer.Response("{\"result\":\"\\udc00\",\"resultCode\":\"RC0001\"}") };
    }

    [Theory, MemberData(nameof(HostileRestoreAnswers))]
    public void HostileRestoreAnswersShowAReadablePopupAndLeaveTheSaveAlone(string what, byte[] answer)
    {
        // Each row holds a whole HTTP response, headers included, so it is sent as it stands and
        // not wrapped by RawServer.Always.
        using var server = new RawServer(_ => Task.FromResult<byte[]?>(answer));
        using var w = new WebWorld(server.BaseAddress);
        PlayData.MaxDistance = 321;
        SaveData.SaveActucal();
        // The snapshot is taken after 321 is saved and before the identifier is set. A later write
        // of the save would carry that identifier and differ from these bytes.
        var before = WebWorld.SaveFileBytes;
        GameData.userIdentifier = "00112233445566778899aabbccddeeff";
        BackupRestoreControl.restoreData();
        w.UntilIdle();
        // The lane is already free here; 60 more frames let a delayed quit, a second popup or a
        // late write happen before the checks.
        w.Host.Step(60);
        var popup = Assert.Single(w.Popups);
        var bare = WebWorld.ServerError("");
        // The message built with an empty detail is the yardstick: the popup must be at least four
        // characters longer, so a server-error frame with nothing readable in it fails.
        Assert.True(popup != bare && popup.Length >= bare.Length + 4, what + ": popup text '" + popup + "'");
        Assert.False(w.Web.nowWebAccess, what);
        Assert.False(w.Host.QuitRequested, what);
        Assert.False(SaveData.isRestore, what);
        Assert.Equal(before, WebWorld.SaveFileBytes);
        Assert.Equal(321, PlayData.MaxDistance);
        Assert.DoesNotContain(w.Host.Log, l => l.Level == LogLevel.Error);
    }

    [Theory, Stores]
    public async Task BackUpWipeRestoreAndTheNextStartHasTheSameBest(Store store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // One folder plays the player's device across the three worlds below. The random name
        // keeps runs for different stores apart.
        var folder = Path.Combine(Path.GetTempPath(), "skerry-roundtrip-" + Guid.NewGuid().ToString("N"));
        try
        {
            string code;
            // The block disposes the first world before its folder is deleted, and its code is the
            // only thing carried on to the second one.
            using (var w = new WebWorld(server.BaseAddress, folder))
            {
                PlayData.MaxDistance = 4321;
                bool done = false;
                BackupRestoreControl.backupData(() => done = true, true);
                w.StepUntil(() => done, "the backup");
                code = BackupRestoreControl.DisplayCode(GameData.userIdentifier);
                // Seven groups of four digits with a hyphen and one without make 32 hex digits in
                // 39 characters, so an identifier starting 00112233 is displayed as 0011-2233 and
                // so on.
                Assert.Matches("^([0-9a-f]{4}-){7}[0-9a-f]{4}$", code);
            }
            Directory.Delete(folder, true); // a fresh install

            using (var w = new WebWorld(server.BaseAddress, folder))
            {
                // Zero proves that the wipe worked and that the static value of the first world
                // did not leak into this one; otherwise the final 4321 would prove nothing.
                Assert.Equal(0, PlayData.MaxDistance);
                // Text that is not a code is refused through the return value alone. Line for
                // line, the single popup expected below leaves no room for a message from this
                // call.
                Assert.False(BackupRestoreControl.restoreData("not a code"));
                // Upper case, outer spaces and a line break are accepted, as a pasted code may
                // have them. True means that the request was started, not that a backup was found.
                Assert.True(BackupRestoreControl.restoreData(" " + code.ToUpperInvariant() + "\n"));
                // A successful restore ends the application, and the restored values are read by
                // the next start, which the third world stands for.
                w.StepUntil(() => w.Host.QuitRequested, "the application to end after the restore");
                Assert.Equal(new[] { SkerryDash.Text.TextUnit.GetText(SkerryDash.Text.StringFileName.defaults, SkerryDash.Text.TextUnit.defaults.restoreDataComplete) }, w.Popups);
                Assert.Contains(w.Console, l => l.StartsWith("encryptDataStr : ", StringComparison.Ordinal));
            }

            using (var w = new WebWorld(server.BaseAddress, folder))
            {
                Assert.Equal(4321, PlayData.MaxDistance);
                Assert.Equal(code.Replace("-", "", StringComparison.Ordinal), GameData.userIdentifier);
            }
        }
        finally
        {
            // The folder is absent if the test failed between the wipe and the second world, and
            // deleting a missing directory would throw and hide that failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task ARestoreOfAnUnknownCodeKeepsTheProfilesOwnIdentifier()
    {
        await using var server = await RunningServer.StartAsync();
        using var w = new WebWorld(server.BaseAddress);
        GameData.userIdentifier = "ffeeddccbbaa99887766554433221100";
        // The code is well formed, 32 digits in eight groups, so the call returns true and the
        // refusal comes later, from the server's answer.
        Assert.True(BackupRestoreControl.restoreData("0000-0000-0000-0000-0000-0000-0000-0001"));
        w.UntilIdle();
        Assert.Equal(new[] { WebWorld.ServerError(SaveProtocol.NotFound) }, w.Popups);
        // The typed code may replace the profile's identifier only after a successful restore.
        // Taking it over earlier would cut the player off from the backups under the old one.
        Assert.Equal("ffeeddccbbaa99887766554433221100", GameData.userIdentifier);
        Assert.False(w.Host.QuitRequested);
    }
}
