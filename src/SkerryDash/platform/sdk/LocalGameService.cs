using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SkerryDash.Platform;

/// <summary>What one of the service's own screens shows.</summary>
public sealed record GameServiceScreen(string Kind, string Title, IReadOnlyList<string> Lines);

/// <summary>
/// The local game service: sign-in (answering after a delay, failing, or not at all until a test answers;
/// settings "gameService.signIn" = success | fail | none and "gameService.answerSeconds"), scores and
/// achievements kept in "gameService.json" under the data root, and its own screens.
/// </summary>
[StaticState]
public static class LocalGameService
{
    public const string FileName = "gameService.json";
    static JsonObject? _store;
    static string? _storePath;
    static readonly List<Action<bool>> _pending = new();
    static GameObject? _screenObj;
    // Answers of reports waiting for the write that holds them, by that write's number.
    static readonly Queue<(long write, Action<bool> then)> _afterWrite = new();
    static long _writes;

    static bool _signedIn, _restored;

    /// <summary>The player is signed in; a sign-in remembered in the file holds from the first question on.</summary>
    public static bool signedIn
    {
        get
        {
            if (!_restored)
            {
                _restored = true;
                if (Store["signedIn"] is JsonValue sv && sv.TryGetValue<bool>(out var was) && was) SignInNow();
            }
            return _signedIn;
        }
        private set { _restored = true; _signedIn = value; }
    }
    public static string IdToken { get; private set; } = "";
    public static string AuthCode { get; private set; } = "";
    /// <summary>Sign-ins asked for (a test counts the tries).</summary>
    public static int AuthenticateCount { get; private set; }
    /// <summary>Every screen asked for, in order.</summary>
    public static readonly List<GameServiceScreen> Screens = new();
    public static GameServiceScreen? LastScreen => Screens.Count > 0 ? Screens[^1] : null;
    /// <summary>The close button of the screen on display (null when none is up or headless).</summary>
    public static GameObject? ScreenCloseButton { get; private set; }

    public static void ResetStatics()
    {
        _store = null; _storePath = null; _storeUnreadable = false; _pending.Clear(); _screenObj = null; _afterWrite.Clear(); _writes = 0;
        _boards.Clear(); _hasBoards = false; _boardsNull = false; _boardsAt = 0; _spare = null;
        _pathRoot = null; _path = null; _json = null; _outputs.Clear();
        _signedIn = false; _restored = false; IdToken = ""; AuthCode = ""; AuthenticateCount = 0; Screens.Clear(); ScreenCloseButton = null;
    }

    public static string UserName => Settings.GetString(SettingKeys.GameServiceUserName, "Local Player");
    public static string UserId => Settings.GetString(SettingKeys.GameServiceUserId, "local-0001");
    // The file's path, made again only when the data root changes: the store is reached at every report.
    static string? _pathRoot, _path;
    static string StorePath
    {
        get
        {
            var root = Application.persistentDataPath;
            if (_path == null || !ReferenceEquals(root, _pathRoot))
            {
                _pathRoot = root;
                _path = Path.Combine(root, FileName);
            }
            return _path;
        }
    }

    // ---- sign-in ----

    public static void Authenticate(Action<bool> callback)
    {
        AuthenticateCount++;
        if (signedIn) { SdkRunner.Answer(callback, true); return; }
        _pending.Add(callback);
        var answer = Settings.GetString(SettingKeys.GameServiceSignIn, "success");
        if (answer == "none") return; // held until a test answers
        SdkRunner.After(Math.Max(0, Settings.GetFloat(SettingKeys.GameServiceAnswerSeconds, 0.5f)), () => Answer(answer == "success"));
    }

    /// <summary>Answers every sign-in that waits (a late answer when it comes after the caller gave up).</summary>
    public static void Answer(bool success)
    {
        if (success) SignInNow();
        var waiting = _pending.ToArray();
        _pending.Clear();
        foreach (var cb in waiting) cb(success);
    }

    public static int PendingSignIns => _pending.Count;

    /// <summary>Signs the player in at once (the service remembered them).</summary>
    public static void SignInNow()
    {
        if (_signedIn) return;
        signedIn = true;
        IdToken = RandomToken(48);
        AuthCode = RandomToken(24);
        Store["signedIn"] = true;
        Save();
    }

    public static void SignOut()
    {
        _signedIn = false; _restored = false; IdToken = ""; AuthCode = "";
        Store["signedIn"] = false;
        Save();
    }

    static string RandomToken(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    // ---- scores and achievements ----

    static JsonObject Group(string name)
    {
        if (Store[name] is not JsonObject o) { o = new JsonObject(); Store[name] = o; }
        return o;
    }

    static JsonObject Entry(string group, string id)
    {
        var g = Group(group);
        if (g[id] is not JsonObject o) { o = new JsonObject(); g[id] = o; }
        return o;
    }

    static string Board(string id) => id.Length > 0 ? id : Settings.GetString(SettingKeys.GameServiceDefaultLeaderboard, "leaderboard");

    public static void ReportScore(string board, long score, Action<bool>? callback)
    {
        bool ok = signedIn && board.Length > 0;
        if (ok)
        {
            var now = DateTime.UtcNow;
            var b = BoardFor(board, score);
            if (b.Typed) b.Add(score, now.Ticks);
            else AddScore((JsonObject)b.Json!, score, now.ToString("o"));
            if (Save(callback)) return;
            ok = false;
        }
        SdkRunner.Answer(callback, ok);
    }

    // A board of a shape this service does not write itself, changed as its JSON.
    static void AddScore(JsonObject e, long score, string at)
    {
        long best = Long(e["best"]) ?? long.MinValue;
        if (score > best) { e["best"] = score; e["bestAt"] = at; }
        if (e["scores"] is not JsonArray list) { list = new JsonArray(); e["scores"] = list; }
        list.Add(new JsonObject { ["value"] = score, ["at"] = at });
        // The oldest goes in place: a full board would otherwise make a new list at every report.
        while (list.Count > ScoresKept) list.RemoveAt(0);
    }

    /// <summary>The best score of a board within a time span; null when there is none.</summary>
    public static long? Best(string board, LeaderboardTimeSpan span = LeaderboardTimeSpan.AllTime)
    {
        var boards = Boards();
        int i = IndexOf(boards, Board(board));
        if (i < 0) return null;
        var b = boards[i];
        if (!b.Typed && b.Json is not JsonObject) return null;
        if (span == LeaderboardTimeSpan.AllTime) return b.Typed ? b.Best : Long(b.Json!["best"]);
        var since = DateTime.UtcNow - (span == LeaderboardTimeSpan.Daily ? TimeSpan.FromDays(1) : TimeSpan.FromDays(7));
        long? best = null;
        if (b.Typed)
        {
            for (int k = 0; k < b.Count; k++)
            {
                var (v, at) = b.Score(k);
                if (at < since.Ticks) continue;
                if (best == null || v > best) best = v;
            }
        }
        else if (b.Json!["scores"] is JsonArray list)
            foreach (var n in list)
            {
                if (n is not JsonObject s || !DateTime.TryParse((s["at"] as JsonValue)?.ToString(), null, DateTimeStyles.RoundtripKind, out var at) || at < since) continue;
                long v = Long(s["value"]) ?? 0;
                if (best == null || v > best) best = v;
            }
        return best;
    }

    public static void ReportProgress(string id, double progress, Action<bool>? callback)
    {
        bool ok = signedIn && id.Length > 0 && !double.IsNaN(progress);
        if (ok)
        {
            var e = Entry("achievements", id);
            double before = Dbl(e["progress"]) ?? 0;
            e["progress"] = Math.Max(before, Math.Clamp(progress, 0, 100));
            if (Save(callback)) return;
            ok = false;
        }
        SdkRunner.Answer(callback, ok);
    }

    public static void Increment(string id, int steps, Action<bool>? callback)
    {
        bool ok = signedIn && id.Length > 0 && steps > 0;
        if (ok)
        {
            var e = Entry("achievements", id);
            e["steps"] = (Long(e["steps"]) ?? 0) + steps;
            if (Save(callback)) return;
            ok = false;
        }
        SdkRunner.Answer(callback, ok);
    }

    /// <summary>An achievement's stored progress and steps (0 when unknown).</summary>
    public static (double progress, long steps) Achievement(string id) =>
        Group("achievements")[id] is JsonObject e ? (Dbl(e["progress"]) ?? 0, Long(e["steps"]) ?? 0) : (0, 0);

    // ---- screens ----

    public static void ShowLeaderboard(string board, LeaderboardTimeSpan span)
    {
        var spanText = span switch
        {
            LeaderboardTimeSpan.Daily => new StandInText("serviceToday", "Today"),
            LeaderboardTimeSpan.Weekly => new StandInText("serviceThisWeek", "This week"),
            _ => new StandInText("serviceAllTime", "All time"),
        };
        var lines = new List<StandInText>();
        if (!signedIn) lines.Add(new StandInText("serviceSignInLeaderboard", "Sign in to see the leaderboard"));
        else if (Best(board, span) is long best) lines.Add(StandInText.Raw($"1.  {UserName}  {best}"));
        else lines.Add(new StandInText("serviceNoScores", "No scores yet"));
        ShowScreen("leaderboard:" + span, new StandInText("serviceLeaderboard", "LEADERBOARD - {0}", spanText), lines);
    }

    public static void ShowAchievements()
    {
        var lines = new List<StandInText>();
        if (!signedIn) lines.Add(new StandInText("serviceSignInAchievements", "Sign in to see achievements"));
        else
        {
            foreach (var (id, node) in Group("achievements"))
            {
                if (node is not JsonObject e) continue;
                double p = Dbl(e["progress"]) ?? 0;
                long steps = Long(e["steps"]) ?? 0;
                double percent = p * (p <= 1 ? 100 : 1);
                lines.Add(StandInText.Raw(steps > 0 || percent >= 100 ? $"{AchievementName(id)}  unlocked" : $"{AchievementName(id)}  {percent:0}%"));
            }
            if (lines.Count == 0) lines.Add(new StandInText("serviceNoAchievements", "No achievements yet"));
        }
        ShowScreen("achievements", new StandInText("serviceAchievements", "ACHIEVEMENTS"), lines);
    }

    /// <summary>The name an achievement was registered under ("gameService.android.achievements"), else its identifier.</summary>
    static string AchievementName(string id)
    {
        if (Settings.Find(SettingKeys.GameServiceAndroidAchievements) is JsonObject names)
            foreach (var (name, value) in names)
                if (value is JsonValue v && v.ToString() == id) return name;
        return id;
    }

    static void ShowScreen(string kind, StandInText title, List<StandInText> lines)
    {
        var screen = new GameServiceScreen(kind, title.ToString(), lines.Select(l => l.ToString()).ToList());
        Screens.Add(screen);
        if (StandInUI.Usable(_screenObj)) _screenObj!.SetActive(false);
        var overlay = StandInUI.Overlay("GameServiceScreen", 30, new Color(0.06f, 0.1f, 0.14f, 0.96f));
        _screenObj = overlay;
        ScreenCloseButton = null;
        if (overlay == null) return;
        var t = overlay.transform;
        WidgetBuilders.Sprite(t, "Sheet", StandInUI.SheetCard, new Vector3(0, 0, 0), 660, 1000, 1, Color.FromBytes(240, 244, 248));
        StandInText.Show(WidgetBuilders.Label(t, "Service", "", new Vector3(0, 440, 0), 34, Color.FromBytes(70, 120, 90), 600, 2),
            Application.platform == RuntimePlatform.IPhonePlayer ? new StandInText("serviceGameCenter", "Game Center") : new StandInText("servicePlayGames", "Play Games"));
        StandInText.Show(WidgetBuilders.Label(t, "Title", "", new Vector3(0, 380, 0), 46, StandInUI.Ink, 620, 2), title);
        for (int i = 0; i < lines.Count && i < 12; i++)
            StandInText.Show(WidgetBuilders.Label(t, "Line" + i, "", new Vector3(0, 260 - i * 64, 0), 40, StandInUI.Ink, 620, 2), lines[i]);
        var close = WidgetBuilders.Button(t, "CloseButton", StandInUI.ButtonSprite, new Vector3(0, -400, 0), 300, 110, 3, () => overlay.SetActive(false), "CLOSE");
        if (close.gameObject.GetComponentInChildren<UILabel>() is { } closeText) StandInText.Show(closeText, new StandInText("close", "CLOSE"));
        StandInUI.BackKeyCloses(close, KeyCode.X);
        ScreenCloseButton = close.gameObject;
    }

    /// <summary>True while one of the service's screens is on display.</summary>
    public static bool ScreenShowing => StandInUI.Usable(_screenObj) && _screenObj!.activeSelf;

    static long? Long(JsonNode? n) => n is JsonValue v && v.TryGetValue<long>(out var l) ? l : null;
    static double? Dbl(JsonNode? n) => n is JsonValue v && v.TryGetValue<double>(out var d) ? d : null;

    // ---- the boards ----

    /// <summary>
    /// A board of the "leaderboards" group. One of the shape this service writes (its best, when, and its
    /// newest scores, each a value and when) is kept typed, so that a report makes no JSON nodes and no
    /// date text; any other stays the JSON it was read as.
    /// </summary>
    sealed class BoardEntry
    {
        public string Id = "";
        public JsonNode? Json;
        public readonly bool Typed;
        public long Best, BestAt;
        // The newest scores, oldest first in a ring from _first: value and time in UTC ticks.
        readonly long[] _values, _ats;
        int _first;
        public int Count;

        public BoardEntry(bool typed)
        {
            Typed = typed;
            _values = typed ? new long[ScoresKept] : Array.Empty<long>();
            _ats = typed ? new long[ScoresKept] : Array.Empty<long>();
        }

        public (long value, long at) Score(int k)
        {
            int i = (_first + k) % ScoresKept;
            return (_values[i], _ats[i]);
        }

        // The oldest goes once the board is full.
        public void Add(long score, long at)
        {
            if (score > Best) { Best = score; BestAt = at; }
            int i;
            if (Count < ScoresKept) i = (_first + Count++) % ScoresKept;
            else { i = _first; _first = (_first + 1) % ScoresKept; }
            _values[i] = score;
            _ats[i] = at;
        }

        public void Clear(string id)
        {
            Id = id; Json = null; Best = long.MinValue; BestAt = 0; _first = 0; Count = 0;
        }

        public void WriteTo(Utf8JsonWriter w)
        {
            if (!Typed)
            {
                if (Json == null) w.WriteNullValue();
                else Json.WriteTo(w);
                return;
            }
            w.WriteStartObject();
            w.WriteNumber(BestName, Best);
            WriteTime(w, BestAtName, BestAt);
            w.WriteStartArray(ScoresName);
            for (int k = 0; k < Count; k++)
            {
                var (value, at) = Score(k);
                w.WriteStartObject();
                w.WriteNumber(ValueName, value);
                WriteTime(w, AtName, at);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }

        // The round-trip text of the UTC time, as DateTime.ToString("o") gives it.
        static void WriteTime(Utf8JsonWriter w, JsonEncodedText name, long ticks)
        {
            Span<char> text = stackalloc char[40];
            new DateTime(ticks, DateTimeKind.Utc).TryFormat(text, out int length, "o", CultureInfo.InvariantCulture);
            w.WriteString(name, text[..length]);
        }
    }

    static readonly JsonEncodedText BoardsName = JsonEncodedText.Encode("leaderboards"), BestName = JsonEncodedText.Encode("best"), BestAtName = JsonEncodedText.Encode("bestAt"),
        ScoresName = JsonEncodedText.Encode("scores"), ValueName = JsonEncodedText.Encode("value"), AtName = JsonEncodedText.Encode("at");

    // The group, kept out of the store's tree: absent until the store has it; written as null while the
    // file holds it so; at the store's member _boardsAt (before the member of that index, after all when
    // it is the count).
    static readonly List<BoardEntry> _boards = new();
    static bool _hasBoards, _boardsNull;
    static int _boardsAt;
    // A typed board made ahead for the first score of a board.
    static BoardEntry? _spare;

    /// <summary>The group; asking for it makes it (empty, written as {}), as the JSON group was made by its first reader.</summary>
    static List<BoardEntry> Boards()
    {
        var store = Store;
        _boardsNull = false;
        if (!_hasBoards)
        {
            _hasBoards = true;
            _boardsAt = store.Count;
        }
        return _boards;
    }

    static int IndexOf(List<BoardEntry> boards, string id)
    {
        for (int i = 0; i < boards.Count; i++)
            if (string.Equals(boards[i].Id, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The board a score goes to; a new one (or one the file holds as null) is made as this service writes them.</summary>
    static BoardEntry BoardFor(string id, long score)
    {
        var boards = Boards();
        int i = IndexOf(boards, id);
        if (i >= 0 && (boards[i].Typed || boards[i].Json != null)) return boards[i];
        BoardEntry made;
        if (score == long.MinValue) made = new BoardEntry(false) { Id = id, Json = new JsonObject() }; // no best: not the typed shape
        else
        {
            made = _spare ?? new BoardEntry(true);
            _spare = null;
            made.Clear(id);
        }
        if (i >= 0) boards[i] = made;
        else boards.Add(made);
        return made;
    }

    /// <summary>Takes the group out of a store just read; each board typed when its text is what the typed board writes.</summary>
    static void TakeBoards(JsonObject store)
    {
        int at = store.IndexOf("leaderboards");
        if (at < 0) return;
        var group = store.GetAt(at).Value;
        store.RemoveAt(at);
        _hasBoards = true;
        _boardsAt = at;
        if (group is not JsonObject entries) { _boardsNull = true; return; } // the file's checks let only null through
        for (int i = 0; i < entries.Count; i++)
        {
            var (id, node) = entries.GetAt(i);
            _boards.Add(Typed(id, node) ?? new BoardEntry(false) { Id = id, Json = node });
        }
    }

    static BoardEntry? Typed(string id, JsonNode? node)
    {
        if (node is not JsonObject e || e.Count != 3 || e.GetAt(0).Key != "best" || e.GetAt(1).Key != "bestAt" || e.GetAt(2).Key != "scores") return null;
        if (Long(e["best"]) is not long best || Time(e["bestAt"]) is not long bestAt || e["scores"] is not JsonArray list || list.Count > ScoresKept) return null;
        var b = new BoardEntry(true);
        b.Clear(id);
        foreach (var n in list)
        {
            if (n is not JsonObject s || s.Count != 2 || s.GetAt(0).Key != "value" || s.GetAt(1).Key != "at") return null;
            if (Long(s["value"]) is not long value || Time(s["at"]) is not long at) return null;
            b.Add(value, at);
        }
        b.Best = best;
        b.BestAt = bestAt;
        // Anything the typed board would write otherwise (a number's or a time's text, say) keeps the JSON.
        return SameText(node, b) ? b : null;
    }

    static long? Time(JsonNode? n) =>
        n is JsonValue v && v.TryGetValue<string>(out var text) &&
        DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) && t.Kind == DateTimeKind.Utc
            ? t.Ticks : null;

    static bool SameText(JsonNode node, BoardEntry typed)
    {
        var json = new ArrayBufferWriter<byte>();
        var text = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(json, Indented)) node.WriteTo(w);
        using (var w = new Utf8JsonWriter(text, Indented)) typed.WriteTo(w);
        return json.WrittenSpan.SequenceEqual(text.WrittenSpan);
    }

    // ---- the file ----

    static JsonObject Store
    {
        get
        {
            var path = StorePath;
            if (_store != null && _storePath == path) return _store;
            _storePath = path;
            _store = Load(path);
            return _store;
        }
    }

    /// <summary>How many scores a board keeps; a file that holds more is trimmed when it is read.</summary>
    public const int ScoresKept = 100;
    // About what a full typed board takes in the file.
    const int FullBoardBytes = ScoresKept * 96 + 256;
    /// <summary>The largest file read; anything bigger is no file this service wrote and is set aside.</summary>
    public const long MaxFileBytes = 16 << 20;

    // The file exists but could not be read: it is not written over while this process runs.
    static bool _storeUnreadable;

    static JsonObject Load(string path)
    {
        _storeUnreadable = false;
        _boards.Clear(); _hasBoards = false; _boardsNull = false; _boardsAt = 0;
        if (!File.Exists(path)) return new JsonObject();
        string? problem;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes) problem = $"it is {length} bytes, more than {MaxFileBytes}";
            else
            {
                var o = StrictJson.ParseObject(File.ReadAllText(path), out problem);
                if (o != null && Trim(o)) { TakeBoards(o); return o; }
                problem ??= "its groups are not objects";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _storeUnreadable = true;
            Debug.LogWarning($"game service: cannot read {path} ({e.Message}); it is left as it is and not written");
            return new JsonObject();
        }
        // Keep the damaged file aside instead of writing over it.
        var aside = SafeFile.MoveAside(path, "bad", out var moveError);
        Debug.LogWarning($"game service: {path} is not usable ({problem}); starting empty, " +
                         (aside != null ? "the file is kept as " + aside : "the file could not be moved aside (" + moveError + ")"));
        if (aside == null) _storeUnreadable = true;
        return new JsonObject();
    }

    /// <summary>
    /// Checks the groups' shapes and cuts every board's score list to the newest <see cref="ScoresKept"/>
    /// in one step. False when a group or an entry is not an object.
    /// </summary>
    static bool Trim(JsonObject store)
    {
        foreach (var group in new[] { "leaderboards", "achievements" })
        {
            if (!store.TryGetPropertyValue(group, out var g) || g == null) continue;
            if (g is not JsonObject entries) return false;
            foreach (var (_, e) in entries)
            {
                if (e == null) continue;
                if (e is not JsonObject entry) return false;
                if (entry["scores"] is JsonArray list && list.Count > ScoresKept) entry["scores"] = Newest(list);
            }
        }
        return true;
    }

    static JsonArray Newest(JsonArray list)
    {
        var kept = new JsonNode?[ScoresKept];
        for (int i = 0; i < ScoresKept; i++)
        {
            var n = list[list.Count - ScoresKept + i];
            list[list.Count - ScoresKept + i] = null; // a node belongs to one parent
            kept[i] = n;
        }
        return new JsonArray(kept);
    }

    static bool Save() => Save(null);

    // The writer options that ToJsonString with WriteIndented uses, so the file's bytes stay as they were;
    // one writer is reused from write to write.
    static readonly JsonWriterOptions Indented = new() { Indented = true, MaxDepth = 64, SkipValidation = true };
    static Utf8JsonWriter? _json;

    /// <summary>
    /// A buffer of the file's content with the number of the write it holds and its outcome's callback,
    /// made once: it is taken again once the writer no longer holds it and its outcome has been told (or
    /// a newer write's outcome has, which holds its changes too).
    /// </summary>
    sealed class Output
    {
        public readonly WriteBuffer Buffer = new(4096);
        public long Write;
        public string Path = "";
        public readonly Action<string?> Done;
        public Output() => Done = Written;

        void Written(string? error)
        {
            if (error != null) Debug.LogWarning($"game service: cannot write {Path}: {error}");
            // This write holds every change handed over before it, those of the writes it replaced too.
            long write = Write;
            foreach (var o in _outputs)
                if (o.Write <= write) o.Write = 0;
            while (_afterWrite.Count > 0 && _afterWrite.Peek().write <= write)
            {
                var answer = _afterWrite.Dequeue().then;
                SdkRunner.Answer(answer, error == null);
            }
        }
    }

    static readonly List<Output> _outputs = new();

    static Output FreeOutput()
    {
        foreach (var o in _outputs)
            if (o.Write == 0 && !o.Buffer.Held) { o.Buffer.Clear(); return o; }
        var made = new Output();
        _outputs.Add(made);
        return made;
    }

    /// <summary>
    /// Makes ahead what handing the file to the writer takes (its buffers sized for the file with room to
    /// grow, the JSON writer, the writer's jobs and path), so that the report of a best at a game over
    /// finds them made. Writes nothing.
    /// </summary>
    public static void PrepareSave()
    {
        _ = Store;
        if (_storeUnreadable || World.Current is not { } world) return;
        var first = FreeOutput();
        WriteStore(first.Buffer);
        int length = first.Buffer.Length;
        int room = Math.Max(length * 2, length + FullBoardBytes) + 1024;
        first.Buffer.Clear();
        _spare ??= new BoardEntry(true);
        _boards.EnsureCapacity(_boards.Count + 1);
        SdkRunner.PrepareAnswers(4);
        while (_outputs.Count < 2) _outputs.Add(new Output());
        foreach (var o in _outputs)
            if (!o.Buffer.Held) o.Buffer.Reserve(room);
        _afterWrite.EnsureCapacity(4);
        world.writer.Prepare(_storePath!);
    }

    // What the store's tree writes of itself, with the boards' group in its place among the members.
    static void WriteStore(IBufferWriter<byte> into)
    {
        if (_json == null) _json = new Utf8JsonWriter(into, Indented);
        else _json.Reset(into);
        var w = _json;
        var store = _store!;
        int boardsAt = _hasBoards ? Math.Min(_boardsAt, store.Count) : -1;
        w.WriteStartObject();
        for (int i = 0; i <= store.Count; i++)
        {
            if (i == boardsAt) WriteBoards(w);
            if (i == store.Count) break;
            var (name, node) = store.GetAt(i);
            w.WritePropertyName(name);
            if (node == null) w.WriteNullValue();
            else node.WriteTo(w);
        }
        w.WriteEndObject();
        w.Flush();
    }

    static void WriteBoards(Utf8JsonWriter w)
    {
        w.WritePropertyName(BoardsName);
        if (_boardsNull) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        foreach (var b in _boards)
        {
            w.WritePropertyName(b.Id);
            b.WriteTo(w);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Hands the file to the world's writer, so that the frame thread does not wait for the disk; false when
    /// it cannot be written at all. <paramref name="then"/> hears (a frame later, as the service's answers
    /// come) whether it reached the disk: pause and quit wait for the writer, so a report answered true is
    /// as durable as before.
    /// </summary>
    static bool Save(Action<bool>? then)
    {
        _ = Store;
        var path = _storePath!;
        if (_storeUnreadable) return false;
        if (World.Current is not { } world)
        {
            var bytes = new ArrayBufferWriter<byte>();
            WriteStore(bytes);
            bool ok = SafeFile.Write(path, bytes.WrittenSpan, out var error);
            if (!ok) Debug.LogWarning($"game service: cannot write {path}: {error}");
            SdkRunner.Answer(then, ok);
            return true;
        }
        var output = FreeOutput();
        WriteStore(output.Buffer);
        output.Write = ++_writes;
        output.Path = path;
        if (then != null) _afterWrite.Enqueue((output.Write, then));
        world.writer.Write(path, output.Buffer, output.Done);
        return true;
    }
}
