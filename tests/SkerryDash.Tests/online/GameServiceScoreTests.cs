/*
 * Checks how LocalGameService stores reported scores, when it answers, and how much it allocates
 * on the way. The main theory puts a file in place, reports one score, then applies the same
 * report to the same JSON with ReportAsBefore and compares the two texts whole. Written and File
 * build the input files, and Cases lists them with their expectations. The order around a
 * measurement matters: everything that can be made ahead is prepared and the writer is idle before
 * the first reading, and checks come after the last. The remaining tests cover the game's own
 * route to a report, bests within a time span, and the order of answers.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Online;

[Collection("World")]
public sealed class GameServiceScoreTests
{
    /// <summary>
    /// Has to match the layout the service writes, since whole file texts are compared.
    /// </summary>
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    /// <summary>
    /// The Utc kind makes the "o" format end in Z, the form the service writes.
    /// </summary>
    static readonly DateTime Then = new(2026, 11, 3, 8, 15, 42, DateTimeKind.Utc);

    // A board as the service has always written it: its best and its scores, each a value and when.
    static JsonObject Written(int scores, long first = 100)
    {
        var list = new JsonArray();
        // The lowest long lets the first score win even when it is negative, as with a first of
        // -50.
        long best = long.MinValue;
        string bestAt = "";
        for (int i = 0; i < scores; i++)
        {
            // Spreads the scores without sorting them: from 100 they run 100, 140, 180, 110. They
            // stay within 100 of the first, so in the cases 9000 is a new best and 7 is not.
            long v = first + (i * 37 % 11) * 10;
            // The added ticks give the times differing fractions of a second, so all seven
            // decimals of the format are exercised.
            var at = Then.AddMinutes(i).AddTicks(i * 1234567).ToString("o");
            if (v > best) { best = v; bestAt = at; }
            list.Add(new JsonObject { ["value"] = v, ["at"] = at });
        }
        return new JsonObject { ["best"] = best, ["bestAt"] = bestAt, ["scores"] = list };
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests write that one out
    /// in full.
    /// </summary>
    static string File(JsonObject store) => store.ToJsonString(Indented);

    /// <summary>
    /// The columns are the case's name, the file's text or null for no file, the board, the score
    /// to report, and whether zero allocation is demanded.
    /// </summary>
    public static TheoryData<string, string?, string, long, bool> Cases => new()
    {
        // The last column: the report is of a board kept typed, which allocates nothing.
        { "first score, no file", null, "board", 580, true },
        { "first score, the sign-in only", File(new JsonObject { ["signedIn"] = true }), "board", 580, true },
        { "later best", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = Written(3) } }), "board", 9000, true },
        { "a score below the best", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = Written(3) } }), "board", 7, true },
        { "a full board drops its oldest", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = Written(LocalGameService.ScoresKept) } }), "board", 9000, true },
        { "more than kept in the file", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = Written(LocalGameService.ScoresKept + 3) } }), "board", 9000, true },
        {
            "a board loaded among others, the group first and no sign-in member",
            File(new JsonObject
            {
                ["leaderboards"] = new JsonObject { ["tafel \"ü\" <é> \u2028"] = Written(2, -50), ["board"] = Written(4), ["later"] = Written(1) },
                ["achievements"] = new JsonObject { ["ach_✓"] = new JsonObject { ["steps"] = 2 } },
            }),
            "board", 9000, true
        },
        { "a new board after others", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["old"] = Written(2) }, ["achievements"] = new JsonObject() }), "tafel \"ü\" <é> \u2028", 9000, true },
        { "a board the file holds as null", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = null, ["next"] = Written(1) } }), "board", 9000, true },

        // Shapes the service did not write: kept as their JSON.
        { "the group null", File(new JsonObject { ["leaderboards"] = null, ["signedIn"] = true }), "board", 9000, false },
        { "a board with another member", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = With(Written(2), "name", "x") } }), "board", 9000, false },
        { "a score with another member", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = new JsonObject { ["best"] = 5, ["bestAt"] = Then.ToString("o"), ["scores"] = new JsonArray(new JsonObject { ["value"] = 5, ["at"] = Then.ToString("o"), ["x"] = 1 }) } } }), "board", 9000, false },
        { "times in another text", "{\n  \"signedIn\": true,\n  \"leaderboards\": {\n    \"board\": {\n      \"best\": 5,\n      \"bestAt\": \"2024-05-01T10:00:00Z\",\n      \"scores\": [\n        {\n          \"value\": 5,\n          \"at\": \"2024-05-01T10:00:00Z\"\n        }\n      ]\n    }\n  }\n}", "board", 9000, false },
        { "numbers in another text", "{\"signedIn\":true,\"leaderboards\":{\"board\":{\"best\":5.0,\"bestAt\":\"2026-11-03T08:15:42.0000000Z\",\"scores\":[{\"value\":5e0,\"at\":\"2026-11-03T08:15:42.0000000Z\"}]}}}", "board", 3, false },
        { "no best", File(new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = new JsonObject { ["scores"] = new JsonArray() } } }), "board", 9000, false },
    };

    /// <summary>
    /// Changes the object it is given and returns it, so that a member can be added in the middle
    /// of an initialiser.
    /// </summary>
    static JsonObject With(JsonObject o, string name, JsonNode value) { o[name] = value; return o; }

    // What the service did with its store's tree before the boards were kept typed.
    static void ReportAsBefore(JsonObject store, string board, long score, string at)
    {
        // Member order counts, because the texts are compared: a missing member is appended at the
        // end, while an existing one keeps its place.
        store["signedIn"] = true;
        // A missing member and one holding null both read as null here, so either is replaced by a
        // new object.
        if (store["leaderboards"] is not JsonObject g) { g = new JsonObject(); store["leaderboards"] = g; }
        if (g[board] is not JsonObject e) { e = new JsonObject(); g[board] = e; }
        // A best that is not written as a whole number counts as none. With "5.0" in the file
        // TryGetValue fails, so a score of 3 becomes the new best.
        long best = e["best"] is JsonValue b && b.TryGetValue<long>(out var l) ? l : long.MinValue;
        if (score > best) { e["best"] = score; e["bestAt"] = at; }
        if (e["scores"] is not JsonArray list) { list = new JsonArray(); e["scores"] = list; }
        // The new score is added first and the oldest are dropped after, so a file holding three
        // more than ScoresKept loses four.
        list.Add(new JsonObject { ["value"] = score, ["at"] = at });
        while (list.Count > LocalGameService.ScoresKept) list.RemoveAt(0);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_report_writes_what_the_json_store_wrote_and_a_typed_board_allocates_nothing_up_to_its_answer(string name, string? file, string board, long score, bool typed)
    {
        using var host = new HeadlessHost();
        // File writing moves to the writer's thread, whose allocations the per-thread counter
        // below does not include.
        host.WritesInBackground = true;
        host.KeepLog = false;
        var path = Path.Combine(host.DataRoot, LocalGameService.FileName);
        // Written before the service is used, so that it finds this content as its store.
        if (file != null) System.IO.File.WriteAllText(path, file);
        host.Build(() => { });
        LocalGameService.SignInNow();
        LocalGameService.PrepareSave();
        host.World.writer.WaitIdle();
        host.Step(); // the answers' routines made ahead end

        // Room for the answers and the delegate are made before the first reading; a list growing
        // at its first Add would be counted against the report.
        var answers = new List<bool>(4);
        Action<bool> answered = answers.Add;
        var before = DateTime.UtcNow;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        LocalGameService.ReportScore(board, score, answered);
        host.World.writer.WaitIdle(); // the write reaches the disk and its outcome is told
        // Noted before the step, to tell an answer given during the report from one given in a
        // later frame. The check itself waits, since nothing but the report should fall between
        // the two readings.
        bool inline = answers.Count > 0;
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var after = DateTime.UtcNow;

        Assert.False(inline, name);
        Assert.Equal(new[] { true }, answers);
        if (typed) Assert.True(allocated == 0, $"{name}: {allocated} B");

        var written = System.IO.File.ReadAllText(path);
        // The service stamps the score with its own clock, so the time is taken from the last
        // score in the file, checked to lie between before and after, and then used for the
        // expected text.
        var at = (string)JsonNode.Parse(written)!["leaderboards"]![board]!["scores"]!.AsArray()[^1]!["at"]!;
        var when = DateTime.ParseExact(at, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, when.Kind);
        Assert.InRange(when, before, after);
        var expected = file == null ? new JsonObject() : JsonNode.Parse(file)!.AsObject();
        ReportAsBefore(expected, board, score, at);
        Assert.Equal(File(expected), written);

        // What was read back is what the file holds, and so is what is written after it.
        Assert.Equal((long)JsonNode.Parse(written)!["leaderboards"]![board]!["best"]!, LocalGameService.Best(board));
        // A second write shows that the service still holds everything it read: only signedIn may
        // differ in the file.
        LocalGameService.SignOut();
        host.World.writer.WaitIdle();
        expected["signedIn"] = false;
        Assert.Equal(File(expected), System.IO.File.ReadAllText(path));
    }

    /// <summary>
    /// Both platforms are run because each takes its leaderboard id from a different setting.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void The_games_first_report_of_a_best_through_its_social_controller_allocates_nothing_up_to_its_answer(RuntimePlatform platform)
    {
        using var g = new TestGame(new() { Platform = platform });
        g.Host.WritesInBackground = true;
        g.Host.KeepLog = false;
        // Time for the sign-in, which the check below requires before anything is reported.
        g.Host.StepSeconds(1);
        Assert.True(LocalGameService.signedIn);
        LocalGameService.PrepareSave();
        g.Host.World.writer.WaitIdle();
        g.Host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Svc.Social.ReportScore(4321);
        g.Host.World.writer.WaitIdle();
        long reported = GC.GetAllocatedBytesForCurrentThread() - before;
        g.Host.Step(); // the answer's frame
        // Taking off the first span leaves only what the answer's frame allocated, so a failure
        // shows which half is to blame.
        long answered = GC.GetAllocatedBytesForCurrentThread() - before - reported;

        Assert.Equal((0L, 0L), (reported, answered));
        var board = Settings.GetString(platform == RuntimePlatform.Android ? "gameService.android.leaderboard" : "gameService.ios.leaderboard");
        Assert.Equal(4321, LocalGameService.Best(board));
    }

    [Fact]
    public void Best_within_a_span_counts_only_the_scores_of_that_span_in_a_board_from_the_file()
    {
        var now = DateTime.UtcNow;
        var scores = new JsonArray();
        // The ages are in days: ten lies outside both spans, three only inside the weekly one, and
        // half a day inside both. This gives 900, 500 and 300.
        foreach (var (value, ago) in new[] { (900L, 10.0), (500L, 3.0), (300L, 0.5) })
            scores.Add(new JsonObject { ["value"] = value, ["at"] = now.AddDays(-ago).ToString("o") });
        var store = new JsonObject { ["signedIn"] = true, ["leaderboards"] = new JsonObject { ["board"] = new JsonObject { ["best"] = 900, ["bestAt"] = now.AddDays(-10).ToString("o"), ["scores"] = scores } } };
        using var host = new HeadlessHost();
        System.IO.File.WriteAllText(Path.Combine(host.DataRoot, LocalGameService.FileName), File(store));
        host.Build(() => { });

        Assert.Equal(900, LocalGameService.Best("board"));
        Assert.Equal(500, LocalGameService.Best("board", LeaderboardTimeSpan.Weekly));
        Assert.Equal(300, LocalGameService.Best("board", LeaderboardTimeSpan.Daily));
        // No callback is needed for a report. 200 stays under the day's 300 and changes nothing,
        // while 400 below replaces it without touching the overall 900.
        LocalGameService.ReportScore("board", 200, null);
        Assert.Equal(300, LocalGameService.Best("board", LeaderboardTimeSpan.Daily));
        LocalGameService.ReportScore("board", 400, null);
        Assert.Equal(400, LocalGameService.Best("board", LeaderboardTimeSpan.Daily));
        Assert.Equal(900, LocalGameService.Best("board"));
        // A board without scores gives null, which keeps it apart from a best of 0.
        Assert.Null(LocalGameService.Best("another"));
    }

    [Fact]
    public void Answers_come_in_the_next_frame_in_the_order_asked_with_the_runners_other_calls()
    {
        using var host = new HeadlessHost();
        host.Build(() => { });
        var log = new List<string>();
        // The frame is read when the answer arrives, not when it is asked for, so each entry shows
        // its own delay.
        Action<bool> Named(string name) => ok => log.Add($"{name} {ok} {Time.frameCount}");
        // Two are prepared, while three Answer calls follow in a single frame.
        SdkRunner.PrepareAnswers(2);
        host.Step(2);

        int frame = Time.frameCount;
        SdkRunner.Answer(Named("a"), true);
        SdkRunner.After(0, () => log.Add($"b {Time.frameCount}"));
        SdkRunner.Answer(Named("c"), false);
        // This answer asks for two more while it runs. They must wait for the frame after, so e
        // and f carry frame + 2.
        SdkRunner.Answer(ok =>
        {
            log.Add($"d {ok} {Time.frameCount}");
            // Asked while the routines that answered a and c have ended but are still listed.
            SdkRunner.After(0, () => log.Add($"e {Time.frameCount}"));
            SdkRunner.Answer(Named("f"), true);
        }, true);
        // Nothing may be answered inside the call that asked for it.
        Assert.Empty(log);
        host.Step();
        host.Step();
        // All six entries are due after two steps; the third would reveal an answer given twice.
        host.Step();
        Assert.Equal(new[] { $"a True {frame + 1}", $"b {frame + 1}", $"c False {frame + 1}", $"d True {frame + 1}", $"e {frame + 2}", $"f True {frame + 2}" }, log);
    }
}
