/*
 * Checks what a save puts out, and what it costs, by comparing the save file, the preference
 * mirror and the flushed preference file with SaveWorld.Encrypt of the current document.
 * SaveActucal sets the mirror at once and hands the file to the background writer,
 * SaveInBackground hands over the preferences, and WaitIdle has to come before either file is
 * read. Allocation is counted on the calling thread alone, so buffers must be warmed or prepared
 * beforehand. Later tests cover whole numbers held beside the tree until a read of the document or
 * a save brings them in. This state is static, hence the shared "World" collection.
 */
using System.Text;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

/// <summary>
/// The save's stored text is made into reused buffers: it must stay byte for byte what the cipher makes of
/// the document's JSON text, on disk, in the preference mirror and in the flushed store, and a warm save
/// must allocate nothing on the frame thread.
/// </summary>
[Collection("World")]
public sealed class SaveOutputTests
{
    // Lengths round the cipher's 16-byte blocks (a whole block of padding at an exact multiple), texts
    // the JSON writer escapes, and a document grown past the buffers' first size.
    public static TheoryData<string> Texts => new()
    {
        "", "a", "0123456789", "exactly-16-bytes", "seventeen bytes!!",
        "게임 저장 テスト 中文", "quote \" backslash \\ slash / plus + lt < amp & tab \t",
        new string('x', 20000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_file_mirror_and_flushed_store_hold_exactly_the_cipher_text_of_the_document(string value)
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        PlayData.MaxDistance = 42;

        // Shorter after longer and back: the buffers taken in turn keep no tail of an earlier save.
        foreach (var probe in new[] { value, "", value })
        {
            SaveData.setString("gameData", "probe", probe);
            // Taken before the save, from the document as it stands, so the outputs are compared
            // with an encryption made apart from the reused buffers.
            var expected = SaveWorld.Encrypt(SaveWorld.Doc);
            SaveData.SaveActucal();
            PlayerPrefs.SaveInBackground();
            w.Host.World.writer.WaitIdle();
            Assert.Equal(expected, SaveWorld.PrefText);
            // Compared as bytes, because reading the file as text would hide a byte order mark.
            Assert.Equal(Encoding.ASCII.GetBytes(expected), File.ReadAllBytes(SaveWorld.FilePath));
            Assert.Equal(expected, SaveWorld.FlushedPrefText);
            Assert.Equal(SaveWorld.Doc, SaveWorld.Decrypt(SaveWorld.FileText));
        }
    }

    [Fact]
    public void The_background_flush_writes_the_same_file_as_a_flush_at_once()
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        // Quotes, angle brackets, a plus sign and letters beyond ASCII are where two JSON writers
        // are likeliest to escape differently.
        PlayerPrefs.SetString("plain", "ä \"quoted\" <b> + 한국어");
        PlayerPrefs.SetInt("number", 7);
        SaveData.SaveActucal();
        // Set after the save and empty, so that the read at the end can tell a stored empty text
        // from an absent key, which would give "absent".
        PlayerPrefs.SetString("last", "");

        Assert.True(PlayerPrefs.Save());
        var atOnce = File.ReadAllBytes(PlayerPrefs.FilePath);
        // Without the deletion the comparison would also pass if the background flush wrote
        // nothing, on the file left by the first one.
        File.Delete(PlayerPrefs.FilePath);
        PlayerPrefs.SaveInBackground();
        w.Host.World.writer.WaitIdle();
        Assert.Equal(atOnce, File.ReadAllBytes(PlayerPrefs.FilePath));

        // and the file reads back as the values that were set
        var mirror = SaveWorld.PrefText;
        // Drops the values held in memory, so the reads below have to come from the file.
        PlayerPrefs.ResetStatics();
        Assert.Equal("ä \"quoted\" <b> + 한국어", PlayerPrefs.GetString("plain"));
        Assert.Equal(7, PlayerPrefs.GetInt("number"));
        Assert.Equal("", PlayerPrefs.GetString("last", "absent"));
        Assert.Equal(mirror, SaveWorld.PrefText);
        Assert.Equal(SaveWorld.Doc, SaveWorld.Decrypt(SaveWorld.PrefText));
    }

    /// <summary>
    /// Holds the writer inside the first save while three more are handed over. The second and
    /// third are replaced while they wait, so the disk sees the first and the fourth, and the
    /// mirror sees all four.
    /// </summary>
    [Fact]
    public void Saves_made_while_one_is_being_written_land_whole_and_the_newest_last()
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        int test = Environment.CurrentManagedThreadId;
        var gate = new ManualResetEventSlim(false);
        var reached = new SemaphoreSlim(0);
        var flushed = new List<string>();
        // The folder flush serves as the stopping point: the file already has its new content when
        // it is called. Calls on the test's own thread return at once, since blocking there would
        // keep the gate from being opened. The time limit keeps a failed test from hanging.
        w.Host.FolderFlusher = _ =>
        {
            if (Environment.CurrentManagedThreadId == test) return true;
            lock (flushed) flushed.Add(SaveWorld.FileText ?? "");
            reached.Release();
            gate.Wait(TimeSpan.FromSeconds(20));
            return true;
        };
        // The gate is opened in the finally as well, so a failed assertion does not leave the
        // writer blocked while the world is disposed.
        try
        {
            var expected = new List<string>();
            for (int i = 1; i <= 4; i++)
            {
                PlayData.MaxDistance = i * 1111;
                // The long probe stays in the document, so the fourth save, the one that is
                // written, is past the first size too.
                if (i == 3) SaveData.setString("gameData", "probe", new string('x', 9000)); // past the buffers' first size
                expected.Add(SaveWorld.Encrypt(SaveWorld.Doc));
                SaveData.SaveActucal();
                // Waiting for the first save to reach its flush makes the count certain. Without
                // it the second could replace the first before the writer had taken it.
                if (i == 1) Assert.True(reached.Wait(TimeSpan.FromSeconds(10)), "the first save never reached its flush");
                Assert.Equal(expected[^1], SaveWorld.PrefText); // the mirror is set at once
            }
            gate.Set();
            w.Host.World.writer.WaitIdle();

            lock (flushed) Assert.Equal(new[] { expected[0], expected[3] }, flushed);
            Assert.Equal(expected[3], SaveWorld.FileText);
            // Four handed over less two written.
            Assert.Equal(2, w.Host.World.writer.Superseded);
        }
        finally { gate.Set(); }
    }

    [Fact]
    public void A_changed_key_in_the_settings_is_used_by_the_next_save()
    {
        using var w = new SaveWorld();
        SaveData.SaveActucal();
        var before = SaveWorld.FileText;
        // The same fragments picked in another order: a key of the same length, other bytes.
        var picks = Settings.Find(SettingKeys.CipherAesKeyIndexes)!.AsArray().Select(n => (int)n!).ToArray();
        // Moves the first index to the end, so 1, 2, 3 would become 2, 3, 1. The document is left
        // alone, so a different file can come from the key only.
        Settings.Set(SettingKeys.CipherAesKeyIndexes, new System.Text.Json.Nodes.JsonArray(picks.Skip(1).Append(picks[0]).Select(i => (System.Text.Json.Nodes.JsonNode?)i).ToArray()));
        SaveData.SaveActucal();
        Assert.NotEqual(before, SaveWorld.FileText);
        Assert.Equal(SaveWorld.Encrypt(SaveWorld.Doc), SaveWorld.FileText);
    }

    [Fact]
    public void A_warm_save_and_flush_allocate_nothing_on_the_frame_thread()
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        w.Host.KeepLog = false;
        // Several rounds, because the buffers are taken in turn and one save would not bring all
        // of them to size.
        for (int i = 0; i < 3; i++)
        {
            SaveData.SaveActucal();
            PlayerPrefs.SaveInBackground();
            w.Host.World.writer.WaitIdle();
        }
        PlayData.MaxDistance = 99; // a new value of the same length as before
        // Read before the measurement, so bringing the held number into the tree is not counted
        // against the save.
        var doc = SaveData.data; // (settles the document: what a record's write does anyway)

        Assert.Equal(0, SaveAndFlushAllocated(w));
        Assert.Equal(SaveWorld.Encrypt(doc.ToJsonString()), SaveWorld.FileText);
    }

    [Fact]
    public void The_first_throttled_save_of_a_run_allocates_nothing_for_its_throttle_and_asks_for_its_collection_a_few_frames_on()
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        w.Host.KeepLog = false;
        var passes = new List<int>();
        // Replaces the collection with a note of the frame it was asked for, so the test can check
        // when and how often that happens.
        SaveData.collectMemory = () => passes.Add(Time.frameCount);
        SaveData.PrepareSave();
        w.Host.World.writer.WaitIdle();
        PlayData.MaxDistance = 4321;
        _ = SaveData.data;
        // Room is made outside the measured stretch, so an entry added to the list within it would
        // not count as an allocation of the save.
        passes.Capacity = 4;

        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveData.Save(); // the listener, the reopening call and the collection's count, as at a game over
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Host.World.writer.WaitIdle();
        Assert.Equal(0, allocated);
        Assert.False(w.Save.canSave);
        int saved = Time.frameCount;
        // Runs two frames past the delay, so a late or second request would be recorded as well.
        // Exactly one is accepted, from the frame after the save up to the delay, and none in the
        // save's own frame.
        w.Host.Step(SaveData.CollectionDelayFrames + 2);
        Assert.InRange(Assert.Single(passes), saved + 1, saved + SaveData.CollectionDelayFrames);
    }

    [Fact]
    public void Once_prepared_the_first_save_and_flush_allocate_nothing_and_the_preparation_writes_nothing()
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        w.Host.KeepLog = false;
        var file = File.ReadAllBytes(SaveWorld.FilePath);
        bool prefsFile = File.Exists(PlayerPrefs.FilePath);
        var mirror = SaveWorld.PrefText;
        // Changed before the preparation, so the document differs from the file and the mirror; if
        // the preparation wrote either, the comparisons below would show it.
        PlayData.MaxDistance = 4321;

        SaveData.PrepareSave();
        w.Host.World.writer.WaitIdle();
        Assert.Equal(file, File.ReadAllBytes(SaveWorld.FilePath));
        Assert.Equal(prefsFile, File.Exists(PlayerPrefs.FilePath));
        Assert.Equal(mirror, SaveWorld.PrefText);

        // Five digits after four make the document one character longer than the prepared one, so
        // the buffers need some room to spare.
        PlayData.MaxDistance = 98765; // and a document a little longer than the one prepared for
        var doc = SaveData.data.ToJsonString();
        Assert.Equal(0, SaveAndFlushAllocated(w));
        Assert.Equal(SaveWorld.Encrypt(doc), SaveWorld.FileText);
        Assert.Equal(SaveWorld.Encrypt(doc), SaveWorld.FlushedPrefText);
    }

    [Fact]
    public void Numbers_rewritten_over_their_entries_read_back_and_save_in_place_without_allocating()
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        w.Host.KeepLog = false;
        // Entries keep the order they came in, held ones too.
        SaveData.setInt("gameData", "a", 1);
        SaveData.setString("gameData", "b", "x");
        SaveData.setLong("gameData", "c", 2);
        PlayData.MaxDistance = 10;
        SaveData.PrepareSave();
        w.Host.World.writer.WaitIdle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveData.setInt("gameData", "a", 7);
        SaveData.setLong("gameData", "c", 5_000_000_000);
        PlayData.MaxDistance = 1234; // a best at a game over
        SaveData.setInt("gameData", "d", 4); // an entry the document did not have, as a first best's
        // The reads lie inside the measured stretch as well: held numbers must come back without a
        // text being made for them.
        var read = (SaveData.getInt("gameData", "a"), SaveData.getLong("gameData", "c"), SaveData.getInt("gameData", "c"),
            SaveData.getInt_nullcheck("gameData", "a", -1));
        SaveData.SaveActucal();
        PlayerPrefs.SaveInBackground();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Host.World.writer.WaitIdle();

        Assert.Equal(0, allocated);
        Assert.Equal((7, 5_000_000_000L, 0, 7), read); // a number past 32 bits reads as 0 through getInt, as its text would
        var doc = SaveWorld.Doc; // the tree with the held numbers written into it
        // The rewritten a and c keep their places round b, and the new d comes last, just as if
        // they had gone straight into the tree.
        Assert.Contains("\"a\":\"7\",\"b\":\"x\",\"c\":\"5000000000\",\"d\":\"4\"", doc);
        Assert.Equal(SaveWorld.Encrypt(doc), SaveWorld.FileText);
        Assert.Equal(SaveWorld.Encrypt(doc), SaveWorld.FlushedPrefText);
    }

    [Fact]
    public void A_held_number_gives_way_to_a_later_write_and_many_held_at_once_all_reach_the_file()
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        for (int i = 0; i < 12; i++) SaveData.setInt("gameData", "k" + i, i);
        for (int i = 0; i < 12; i++) SaveData.setInt("gameData", "k" + i, i * 10); // more than are held: the oldest go into the tree
        SaveData.setInt("gameData", "k3", 5);
        // The text has to cancel the 5 still held for k3; otherwise the number would be written
        // over it when the document is next settled.
        SaveData.setString("gameData", "k3", "text");
        SaveData.setLong("gameData", "k4", 44);
        SaveData.setBool("gameData", "k5", true);

        Assert.Equal("text", SaveData.getString("gameData", "k3"));
        Assert.Equal("110", SaveData.getString("gameData", "k11")); // a held number read as a text
        Assert.Equal(44, SaveData.getInt("gameData", "k4"));
        Assert.True(SaveData.getBool("gameData", "k5"));
        SaveData.SaveActucal();
        w.Host.World.writer.WaitIdle();

        var stored = SaveWorld.Decrypt(SaveWorld.FileText);
        Assert.Equal(SaveWorld.Doc, stored);
        var level = System.Text.Json.Nodes.JsonNode.Parse(stored)!["gameData"]!;
        // Gives "0", "10", "20", "text", "44", "True", "60" and so on up to "110": the second
        // round of numbers except where a later write replaced it.
        var expected = Enumerable.Range(0, 12).Select(i => i switch { 3 => "text", 4 => "44", 5 => "True", _ => (i * 10).ToString() });
        Assert.Equal(expected, Enumerable.Range(0, 12).Select(i => (string?)level["k" + i]));
    }

    /// <summary>
    /// Applies random steps both to the store and to a plain JSON tree that is written at once,
    /// then compares the two. The seeds are fixed, so a failing run can be repeated.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Writes_and_reads_in_any_order_leave_the_document_and_the_file_as_writing_each_into_the_tree_at_once(int seed)
    {
        using var w = new SaveWorld();
        w.Host.WritesInBackground = true;
        // A deep clone, so writes to the store cannot reach the reference tree and hide a
        // difference.
        var mirror = (System.Text.Json.Nodes.JsonObject)SaveData.data.DeepClone();
        System.Text.Json.Nodes.JsonObject Level(System.Text.Json.Nodes.JsonObject parent, string name)
        {
            if (parent[name] is System.Text.Json.Nodes.JsonObject o) return o;
            o = new System.Text.Json.Nodes.JsonObject();
            parent[name] = o;
            return o;
        }
        var random = new Random(seed);
        // The nested level below is called "inner", which is not among these keys, so a leaf never
        // stands in its way.
        string[] categories = { "gameData", "cat1", "cat2" }, keys = { "k0", "k1", "k2", "k3", "k4", "k5", "k6", "k7", "k8", "k9", "k10" };
        for (int step = 0; step < 400; step++)
        {
            var c = categories[random.Next(categories.Length)];
            var k = keys[random.Next(keys.Length)];
            // The first factor runs from -3 to 2, which gives negatives and, one time in six,
            // zero. The others take many values past 32 bits, where the int cast wraps; both sides
            // store the same wrapped number.
            long v = random.Next(-3, 3) * (long)random.Next(1, int.MaxValue) * (random.Next(4) == 0 ? 10 : 1);
            switch (random.Next(7))
            {
                case 0: SaveData.setInt(c, k, (int)v); Level(mirror, c)[k] = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture); break;
                case 1: SaveData.setLong(c, k, v); Level(mirror, c)[k] = v.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
                case 2: SaveData.setString(c, k, "s" + step); Level(mirror, c)[k] = "s" + step; break;
                case 3: SaveData.setInt(c, "inner", k, step); Level(Level(mirror, c), "inner")[k] = step.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
                case 4:
                    // A missing entry is null here and is expected as 0 and as empty text. A text
                    // such as "s12" does not parse and is expected as 0 too.
                    var text = (string?)mirror[c]?[k];
                    Assert.Equal(long.TryParse(text, out var l) ? l : 0, SaveData.getLong(c, k));
                    Assert.Equal(text ?? "", SaveData.getString(c, k));
                    break;
                case 5: Assert.Equal(int.TryParse((string?)mirror[c]?[k], out var i) ? i : 0, SaveData.getInt(c, k)); break;
                // About one step in seven saves, so the file is also checked with held numbers in
                // whatever state the earlier steps left them.
                default:
                    SaveData.SaveActucal();
                    w.Host.World.writer.WaitIdle();
                    Assert.Equal(mirror.ToJsonString(), SaveWorld.Decrypt(SaveWorld.FileText));
                    break;
            }
        }
        // The last steps may have been writes, so one more save is needed before the file can
        // match the reference tree.
        SaveData.SaveActucal();
        w.Host.World.writer.WaitIdle();
        Assert.Equal(mirror.ToJsonString(), SaveWorld.Decrypt(SaveWorld.FileText));
        Assert.Equal(mirror.ToJsonString(), SaveWorld.Doc);
    }

    // What the save and the flush allocate on this thread; the writer's disk work is waited for after.
    static long SaveAndFlushAllocated(SaveWorld w)
    {
        // The difference is taken before the wait, so the cost of waiting is left out. The wait
        // still comes before the return, because callers read the files next.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveData.SaveActucal();
        PlayerPrefs.SaveInBackground();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Host.World.writer.WaitIdle();
        return allocated;
    }
}
