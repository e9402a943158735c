/*
 * Checks the request lane of WebAccess: GET and POST put a request in line, one is in flight at a
 * time, and each callback gets its own text and status. The tests build a WebWorld, start
 * requests, then step frames until the callback has run, because answers are delivered during
 * frames. RawServer supplies slow, missing, oversized or failing answers over real sockets, while
 * one test replaces the network with the host's own handler. Several tests end by checking that
 * the lane is freed, the loading overlay is gone and a failure gave one popup.
 */
using System.Text;
using SkerryDash.Online;
using SkerryDash.Platform;

namespace SkerryDash.Server.Tests.Online;

[Collection("World")]
public class WebAccessTests
{
    /// <summary>
    /// Sends back the request's field n after a delay in real time, so a field n of "first" returns
    /// {"echo":"first"} and an answer can be matched to its request.
    /// </summary>
    static Task<byte[]?> Echo(RawServer.Request r, int delayMs) =>
        Task.Delay(delayMs).ContinueWith(_ => (byte[]?)RawServer.Response("{\"echo\":\"" + r.Form["n"] + "\"}"));

    [Fact]
    public void TwoPostsInOneFrameGoOneAfterTheOtherEachWithItsOwnAnswer()
    {
        // The 150 ms delay keeps the first request open long enough for an overlapping second one
        // to arrive visibly too early.
        using var server = new RawServer(r => Echo(r, 150));
        using var w = new WebWorld(server.BaseAddress);
        var got = new List<(string, WebStatus, DateTime)>();
        var fields = new Dictionary<string, string> { ["n"] = "first" };
        WebAccess.POST("a", fields, r => got.Add((r.results, r.status, DateTime.UtcNow)), false);
        fields["n"] = "second"; // the same map refilled, as a caller reusing one map does
        WebAccess.POST("b", fields, r => got.Add((r.results, r.status, DateTime.UtcNow)), true);
        // No frame has run since the two calls, so POST itself must mark the lane as busy and show
        // the overlay.
        Assert.True(w.Web.nowWebAccess);
        Assert.True(WebWorld.LoadingShown);

        w.StepUntil(() => got.Count == 2, "both answers");
        w.UntilIdle();
        // The first answer still echoes "first" although the map was refilled before any frame
        // ran, so POST has to take the field values at the time of the call.
        Assert.Equal(new[] { ("{\"echo\":\"first\"}", WebStatus.success), ("{\"echo\":\"second\"}", WebStatus.success) },
            got.Select(g => (g.Item1, g.Item2)));
        var requests = server.Requests.ToArray();
        Assert.Equal(new[] { "POST /a HTTP/1.1", "POST /b HTTP/1.1" }, requests.Select(r => r.Line));
        // The second was sent only once the first answer had been handed over.
        Assert.True(requests[1].Arrived >= got[0].Item3, "the second request reached the server before the first answer was delivered");
        Assert.Contains(server.BaseAddress + "a Ok! : {\"echo\":\"first\"}", w.Console);
        Assert.False(WebWorld.LoadingShown);
        Assert.Empty(w.Popups);
    }

    [Fact]
    public void RequestsGoThroughTheHostsHandler()
    {
        // The name under .invalid is reserved and does not resolve, so an answer can come only
        // from the handler's Respond function.
        using var w = new WebWorld("http://game.invalid/");
        w.Host.Http.Respond = _ => new System.Net.Http.HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new System.Net.Http.StringContent("{\"result\":\"complete\"}") };
        WebResult? got = null;
        WebAccess.POST("saveBackup", new Dictionary<string, string> { ["userID"] = "a b", ["backup"] = "auto" }, r => got = r, false);
        w.StepUntil(() => got != null, "the answer");
        Assert.Equal(new WebResult("{\"result\":\"complete\"}", WebStatus.success), got);
        var call = Assert.Single(w.Host.Http.Calls);
        // The body is form encoded: the space in "a b" becomes a plus sign, and the fields keep
        // the order in which the map was filled.
        Assert.Equal((System.Net.Http.HttpMethod.Post, "http://game.invalid/saveBackup", "userID=a+b&backup=auto"), (call.Method, call.Uri?.ToString(), call.Body));

        // Without an answer or a network behind it the host's handler fails the request, with one popup.
        w.Host.Http.Respond = null;
        w.Host.Http.Network = null;
        got = null;
        WebAccess.POST("saveBackup", new Dictionary<string, string> { ["userID"] = "x" }, r => got = r, false);
        w.StepUntil(() => got != null, "the failure");
        w.UntilIdle();
        Assert.Equal(WebStatus.fail, got!.Value.status);
        // One successful and one failed call make two, so a failed request is recorded as well and
        // is not tried again.
        Assert.Equal(2, w.Host.Http.Calls.Count);
        Assert.Single(w.Popups);
    }

    /// <summary>
    /// Of the four combinations only true with true reaches the test server; either switch alone
    /// leaves the live address in use.
    /// </summary>
    [Theory]
    [InlineData(false, false, "live")]
    [InlineData(true, false, "live")]
    [InlineData(false, true, "live")]
    [InlineData(true, true, "test")]
    public void TheTestServerIsUsedOnlyInDeveloperModeWithItsSwitchOn(bool dev, bool test, string expected)
    {
        // The two servers answer with different bodies, so the text received shows which address
        // was used.
        using var live = RawServer.Always("live");
        using var testServer = RawServer.Always("test");
        using var w = new WebWorld(live.BaseAddress, devMode: dev, testServer: test, testAddress: testServer.BaseAddress);
        string? got = null;
        WebAccess.GET("x", r => got = r.results, false);
        w.StepUntil(() => got != null, "the answer");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void AnUnreachableServerFailsOnceWithOnePopupAndFreesTheLane()
    {
        int port = Server.ServerProcess.FreePort(); // nothing listens there
        using var w = new WebWorld("http://127.0.0.1:" + port + "/");
        var got = new List<WebResult>();
        WebAccess.POST("saveRestore", new Dictionary<string, string> { ["userID"] = "null" }, got.Add, false);
        w.UntilIdle();
        // The lane is already free; 30 more frames would reveal a second callback or popup for the
        // same failure.
        w.Host.Step(30);
        var r = Assert.Single(got);
        Assert.Equal(WebStatus.fail, r.status);
        Assert.NotEmpty(r.results);
        // The popup is built from the same text the callback received, so the caller and the
        // player are told the same cause.
        Assert.Equal(new[] { WebWorld.ServerError(r.results) }, w.Popups);
        Assert.Contains(w.Console, l => l.StartsWith("http://127.0.0.1:" + port + "/saveRestore Error: ", StringComparison.Ordinal));
        Assert.False(WebWorld.LoadingShown);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutInUnscaledTimeAndTheNextRequestGetsItsOwnAnswer()
    {
        // A null answer makes RawServer hold the connection open without a byte, so only the
        // client's own time-out can end the request.
        using var silent = new RawServer(r => r.Line.Contains("/slow", StringComparison.Ordinal)
            ? Task.FromResult<byte[]?>(null)
            : Task.FromResult<byte[]?>(RawServer.Response("fast answer")));
        using var w = new WebWorld(silent.BaseAddress, timeOut: 0.5f);
        Time.timeScale = 0; // a paused game still times out
        var first = new List<WebResult>();
        var second = new List<WebResult>();
        WebAccess.POST("slow", new Dictionary<string, string>(), first.Add, false);
        WebAccess.POST("fast", new Dictionary<string, string>(), second.Add, false);
        // The limit is counted in frame time: nothing may happen in the first 29 frames, and the
        // time-out must fall within the next 10. Those sleep about 2 ms each, far less real time
        // than the 0.5 s limit.
        w.Host.Step(29);
        Assert.Empty(first);
        w.StepUntil(() => first.Count == 1, "the time-out", 10);
        Assert.Equal(new WebResult("time_out", WebStatus.timeout), first[0]);
        Assert.Equal(new[] { WebWorld.ServerError("time_out") }, w.Popups);
        Assert.Contains("TimeOut", w.Console);

        w.StepUntil(() => second.Count == 1, "the second answer");
        w.UntilIdle();
        // The second request waited behind the silent one for its whole time-out and still
        // succeeds, so its own time starts when it is sent, not when it is queued.
        Assert.Equal(new WebResult("fast answer", WebStatus.success), second[0]);
        Assert.Single(first);
        Assert.Single(w.Popups);
    }

    [Fact]
    public void AnAnswerThatComesAfterItsTimeOutReachesNoCallback()
    {
        // The late answer is ready 600 ms after its request and the next one 900 ms after a later
        // start, so the late one falls due while the second request is still open.
        using var server = new RawServer(async r =>
        {
            if (r.Line.Contains("/late", StringComparison.Ordinal)) await Task.Delay(600);
            else await Task.Delay(900); // the late answer comes while this one is in flight
            return RawServer.Response(r.Line.Contains("/late", StringComparison.Ordinal) ? "late answer" : "next answer");
        });
        using var w = new WebWorld(server.BaseAddress, timeOut: 0.2f);
        var late = new List<WebResult>();
        var next = new List<WebResult>();
        WebAccess.POST("late", new Dictionary<string, string>(), late.Add, false);
        w.StepUntil(() => late.Count == 1, "the time-out");
        // The limit must be raised before the second call, or its 900 ms answer could run into the
        // 0.2 s time-out too.
        w.Web.TimeOut = 30;
        WebAccess.POST("next", new Dictionary<string, string>(), next.Add, false);
        w.StepUntil(() => next.Count == 1, "the next answer");
        // Twenty more frames give a stray late answer the chance to reach either list.
        w.Host.Step(20);
        Assert.Equal(new[] { new WebResult("time_out", WebStatus.timeout) }, late);
        Assert.Equal(new[] { new WebResult("next answer", WebStatus.success) }, next);
        Assert.DoesNotContain(w.Console, l => l.Contains("late answer", StringComparison.Ordinal));
    }

    [Fact]
    public void ACallbackThatThrowsStillFreesTheLaneAndHidesTheOverlay()
    {
        using var server = RawServer.Always("{}");
        using var w = new WebWorld(server.BaseAddress);
        string? second = null;
        // The exception is thrown inside a frame. It must end up in the host's error log and not
        // escape from Step, or the second request would never be delivered.
        WebAccess.GET("x", _ => throw new InvalidOperationException("caller bug"), true);
        WebAccess.GET("y", r => second = r.results, true);
        w.StepUntil(() => second != null, "the second answer");
        w.UntilIdle();
        Assert.False(WebWorld.LoadingShown);
        Assert.Contains(w.Host.Log, l => l.Level == LogLevel.Error && l.Text.Contains("caller bug", StringComparison.Ordinal));
    }

    [Fact]
    public void AnswersOverTheLimitAndHttpErrorsAreFailuresWithReadableTexts()
    {
        // The header announces 50 MiB while only 65,536 zero bytes follow, so the test can provoke
        // the size limit without sending that much.
        var big = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 52428800\r\n\r\n")
            .Concat(new byte[1 << 16]).ToArray();
        using var server = new RawServer(r => Task.FromResult<byte[]?>(r.Line.Contains("/big", StringComparison.Ordinal)
            ? big : RawServer.Response("<html><body>Internal error</body></html>", 500, "text/html")));
        using var w = new WebWorld(server.BaseAddress);
        var got = new List<WebResult>();
        WebAccess.GET("big", got.Add, false);
        WebAccess.GET("broken", got.Add, false);
        w.StepUntil(() => got.Count == 2, "both answers");
        Assert.All(got, r => Assert.Equal(WebStatus.fail, r.status));
        // Requests are handled in the order of the calls, so got[0] belongs to "big" and got[1] to
        // "broken".
        Assert.Contains("over the limit", got[0].results);
        // For an HTTP error the caller gets the status line, not the HTML page in the body.
        Assert.Equal("HTTP/1.1 500 Internal Server Error", got[1].results);
        // Both failures raise a popup, and the list holds the one on screen followed by the one
        // waiting behind it, which matches the order of the answers.
        Assert.Equal(got.Select(g => WebWorld.ServerError(g.results)), w.Popups);
    }

    /// <summary>
    /// Two leading spaces, the quotes and the line break all go, leaving the eight letters of the
    /// word.
    /// </summary>
    [Fact]
    public void ResultsStrParseDropsQuotesAndOuterSpace() =>
        Assert.Equal("complete", WebAccess.resultsStrParse("  \"complete\"\n"));
}
