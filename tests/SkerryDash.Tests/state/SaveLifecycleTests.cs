/*
 * Follows the save data from the first start through throttled saves, play time, pause, quit and
 * restore, and checks both stored copies: the encrypted save file and its mirror in the preference
 * store, which the code also calls the shelf. Most tests prepare the copies, let a SaveWorld run
 * its first step, during which the save object loads, and then compare the document in memory with
 * what each copy decrypts to. Time moves only when a test steps the host, so the throttle and quit
 * delays are exact. The save data is reached through static members, so each world is disposed
 * before the next one starts.
 */
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class SaveLifecycleTests
{
    /// <summary>
    /// The two documents differ only in the best distance, so 11 or 22 tells which copy was loaded.
    /// </summary>
    const string FileDoc = "{\"PlayData\":{\"MaxDistance\":\"11\"}}";
    const string ShelfDoc = "{\"PlayData\":{\"MaxDistance\":\"22\"}}";

    /// <summary>
    /// The counter decides between two usable copies, and the best distance marks which one won.
    /// Both are stored as strings, as the save data keeps its numbers.
    /// </summary>
    static string WithStability(int n, int best) =>
        $"{{\"saveFile\":{{\"file_stability\":\"{n}\"}},\"PlayData\":{{\"MaxDistance\":\"{best}\"}}}}";

    /// <summary>Starts a world on copies set up before the save object starts.</summary>
    static SaveWorld StartWith(string? fileText, string? prefText)
    {
        // The world is held back before its first step, because copies put in place after the load
        // would not be read.
        var w = new SaveWorld(start: false);
        if (fileText != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SaveWorld.FilePath)!);
            File.WriteAllText(SaveWorld.FilePath, fileText);
        }
        if (prefText != null) PlayerPrefs.SetString("saveFile", prefText);
        // The first step starts the save object, which now finds the prepared copies.
        w.Host.Step();
        return w;
    }

    [Fact]
    public void First_start_writes_an_empty_document_to_both_copies()
    {
        using var w = new SaveWorld();
        Assert.Equal("{}", SaveWorld.Doc);
        Assert.Equal("{}", SaveWorld.Decrypt(SaveWorld.FileText));
        Assert.Equal("{}", SaveWorld.Decrypt(SaveWorld.PrefText));
        // The log line shows that the start went by way of the missing file and looked at the
        // mirror, rather than finding an empty document in the file.
        Assert.True(w.Logged("saveFile :file not exist check shelf"));
    }

    [Fact]
    public void A_missing_file_loads_the_mirror_without_writing_the_file()
    {
        using var w = StartWith(null, SaveWorld.Encrypt(ShelfDoc));
        Assert.Equal(ShelfDoc, SaveWorld.Doc);
        Assert.True(w.Logged("Stability Data : savefile Data "));
        Assert.False(File.Exists(SaveWorld.FilePath));
        // Only an explicit save creates the file, and it then holds what came from the mirror.
        SaveData.SaveActucal();
        Assert.Equal(ShelfDoc, SaveWorld.Decrypt(SaveWorld.FileText));
    }

    [Fact]
    public void Both_copies_usable_the_stability_counters_choose()
    {
        // The mirror wins only with a higher counter: 2 against 3 loads the shelf, while 3 against
        // 3 and 4 against 3 load the file. Without counters it is a tie as well, and the file is
        // taken.
        var cases = new (string file, string shelf, string expected, string line)[]
        {
            (FileDoc, ShelfDoc, FileDoc, "Stability Data : savefile Data "),                 // no counters: the file
            (WithStability(3, 1), WithStability(3, 2), WithStability(3, 1), "Stability Data : savefile Data "),
            (WithStability(2, 1), WithStability(3, 2), WithStability(3, 2), "Stability Data : shelf Data "),
            (WithStability(4, 1), WithStability(3, 2), WithStability(4, 1), "Stability Data : savefile Data "),
        };
        foreach (var (file, shelf, expected, line) in cases)
        {
            var fileText = SaveWorld.Encrypt(file);
            using var w = StartWith(fileText, SaveWorld.Encrypt(shelf));
            Assert.Equal(expected, SaveWorld.Doc);
            Assert.True(w.Logged(line), line);
            Assert.Equal(fileText, SaveWorld.FileText); // the load writes nothing
        }
    }

    public static IEnumerable<object[]> Unusable()
    {
        // Each case spoils a different stage: the Base64, the block length, the decrypted content
        // or the JSON type. The same list is used for the file and for the mirror.
        var good = AesText(FileDoc);
        yield return new object[] { "not Base64", "%%% not base64 %%%" };
        // Base64 text has a length divisible by four. Seven characters fewer leave a remainder of
        // one, which no valid Base64 text has.
        yield return new object[] { "truncated", good.Substring(0, good.Length - 7) };
        // AES works in blocks of 16 bytes, so 20 bytes are sound Base64 but no whole number of
        // blocks.
        yield return new object[] { "a length that is not whole blocks", Convert.ToBase64String(new byte[20]) };
        yield return new object[] { "empty", "" };
        // This case and the next decrypt to valid JSON, yet a save document has to be an object.
        yield return new object[] { "a JSON array", AesText("[1,2]") };
        yield return new object[] { "a JSON string", AesText("\"text\"") };
        yield return new object[] { "not JSON", AesText("{\"PlayData\":") };
        yield return new object[] { "garbled block", Garble(good) };
    }

    // The settings (and so the key) are the packaged ones in every world, so the key can be read here.
    static string AesText(string plain) => AES.Encrypt(plain, AES.aesKey);

    static string Garble(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        // The mask is not zero, so the byte changes while the Base64 form and the length stay
        // valid. The damage can only be noticed at decryption or later.
        bytes[3] ^= 0x5A;
        return Convert.ToBase64String(bytes);
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_gives_way_to_the_mirror_which_is_written_back(string what, string damaged)
    {
        using var w = StartWith(damaged, SaveWorld.Encrypt(ShelfDoc));
        Assert.True(ShelfDoc == SaveWorld.Doc, what);
        // Unlike a missing file, a damaged one is replaced during the start itself, with no save
        // asked for.
        Assert.Equal(ShelfDoc, SaveWorld.Decrypt(SaveWorld.FileText));
        Assert.Equal(ShelfDoc, SaveWorld.Decrypt(SaveWorld.PrefText));
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_mirror_leaves_the_file_document_in_charge(string what, string damaged)
    {
        var fileText = SaveWorld.Encrypt(FileDoc);
        using var w = StartWith(fileText, damaged);
        Assert.True(FileDoc == SaveWorld.Doc, what);
        // The encrypted texts are compared, not the documents, so the file must not have been
        // rewritten even with equal content.
        Assert.Equal(fileText, SaveWorld.FileText);
    }

    [Fact]
    public void Neither_copy_usable_starts_empty_and_logs_why()
    {
        // One text is not Base64 and the other is not whole blocks; both are reported with the
        // same reason.
        using var w = StartWith("%%%", Convert.ToBase64String(new byte[20]));
        Assert.Equal("{}", SaveWorld.Doc);
        Assert.Equal("{}", SaveWorld.Decrypt(SaveWorld.FileText));
        Assert.Equal("{}", SaveWorld.Decrypt(SaveWorld.PrefText));
        // Exactly one warning may appear, so both reasons and the outcome have to be in the same
        // message.
        var warning = Assert.Single(w.Host.Log, l => l.Level == LogLevel.Warning);
        Assert.Equal("save data: the save file " + SaveWorld.FilePath + " is not usable: it does not decrypt; " +
                     "the preference mirror is not usable: it does not decrypt; the game starts with empty save data", warning.Text);
    }

    [Fact]
    public void Throttled_saves_are_dropped_for_five_seconds()
    {
        using var w = new SaveWorld();
        SaveData.setInt("t", "n", 1);
        SaveData.Save();
        Assert.Contains("\"n\":\"1\"", SaveWorld.Decrypt(SaveWorld.FileText));

        // One second after the first save the next one is dropped. The 2 stays in the document in
        // memory while the file keeps the 1.
        w.Host.StepSeconds(1);
        SaveData.setInt("t", "n", 2);
        SaveData.Save();
        Assert.Contains("\"n\":\"1\"", SaveWorld.Decrypt(SaveWorld.FileText));

        // Now 4.9 seconds have passed, just inside the limit of five.
        w.Host.StepSeconds(3.9f);
        SaveData.Save();
        Assert.Contains("\"n\":\"1\"", SaveWorld.Decrypt(SaveWorld.FileText));

        w.Host.StepSeconds(1.2f); // 6 s after the first
        SaveData.setInt("t", "n", 3);
        SaveData.Save();
        Assert.Contains("\"n\":\"3\"", SaveWorld.Decrypt(SaveWorld.FileText));
        // The mirror is checked too, since a throttled save that goes through writes both copies.
        Assert.Contains("\"n\":\"3\"", SaveWorld.Decrypt(SaveWorld.PrefText));
    }

    [Fact]
    public void Play_time_saves_once_more_than_600_seconds_passed_since_the_last_save()
    {
        using var w = new SaveWorld();
        GameData.playTime = 100;
        Assert.Equal("{\"gameData\":{\"playTime\":\"100\"}}", SaveWorld.Doc);
        SaveData.Save(); // stamps 100 and registers the listener
        Assert.Equal(100, w.Save.saveTimeStmap);
        // This steps past the five seconds of the throttle, so the checks below depend on the play
        // time alone.
        w.Host.StepSeconds(6);

        SaveData.setInt("t", "marker", 1);
        // 700 less the stamp of 100 is exactly 600, which is not more than 600, so nothing is
        // saved yet. At 701 the difference is 601 and the save happens.
        GameData.playTime = 700;
        Assert.DoesNotContain("marker", SaveWorld.Decrypt(SaveWorld.FileText));
        GameData.playTime = 701;
        var saved = SaveWorld.Decrypt(SaveWorld.FileText);
        Assert.Contains("marker", saved);
        Assert.Contains("\"playTime\":\"700\"", saved); // the listener runs before the new time is written
        Assert.Equal(701, w.Save.saveTimeStmap);

        // no second listener after further throttled saves
        w.Host.StepSeconds(6);
        // This save writes marker 1 and takes a new stamp from the current play time, so another
        // 600 seconds would have to pass before the listener saves again.
        SaveData.Save();
        w.Host.StepSeconds(6);
        SaveData.setInt("t", "marker", 2);
        GameData.addPlayTimeSec();
        // Marker 2 is only in memory: the play time has barely moved since the last stamp.
        Assert.Contains("\"marker\":\"1\"", SaveWorld.Decrypt(SaveWorld.FileText));
    }

    [Fact]
    public void Play_time_alone_never_saves_before_the_first_throttled_save()
    {
        using var w = new SaveWorld();
        SaveData.setInt("t", "marker", 1);
        // 5000 is far beyond 600, but the listener is registered by the first call of Save, which
        // has not happened here.
        GameData.playTime = 5000;
        Assert.DoesNotContain("marker", SaveWorld.Decrypt(SaveWorld.FileText));
    }

    [Fact]
    public void Pause_resume_and_quit_save_both_copies_and_flush_the_preference_store()
    {
        using var w = new SaveWorld();
        var steps = new (Action act, string line)[]
        {
            (() => w.Host.PauseApp(true), "pause save"),
            (() => w.Host.PauseApp(false), "pause save"),
            (() => w.Host.QuitApp(), "quit save"),
        };
        int n = 0;
        foreach (var (act, line) in steps)
        {
            // The number grows with each step, so a step cannot pass on what an earlier one saved.
            SaveData.setInt("t", "n", ++n);
            // Pause and resume log the same line, so the log is emptied to make each step produce
            // its own.
            w.Host.ClearLog();
            act();
            Assert.True(w.Logged(line), line);
            var expected = $"\"n\":\"{n}\"";
            Assert.Contains(expected, SaveWorld.Decrypt(SaveWorld.FileText));
            Assert.Contains(expected, SaveWorld.Decrypt(SaveWorld.FlushedPrefText));
        }
        Assert.True(w.Host.QuitRequested);
    }

    [Fact]
    public void A_restore_replaces_both_copies_quits_after_half_a_second_and_then_saves_nothing()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            // The record is read before the restore, so it has already seen the old value of 0
            // when the restored document arrives.
            Assert.Equal(0, SkerryDash.Drive.PlayData.MaxDistance);
            var payload = SaveWorld.Encrypt(ShelfDoc);
            Assert.True(SaveData.RestoreData(payload));
            // The log names the length and the categories only; the next check makes sure that no
            // key from inside the document is printed.
            Assert.True(w.Logged($"RestoreData : {ShelfDoc.Length} characters, categories PlayData"));
            Assert.DoesNotContain(w.Host.ConsoleLines, l => l.Contains("MaxDistance"));
            Assert.Equal(ShelfDoc, SaveWorld.Doc);
            Assert.Equal(ShelfDoc, SaveWorld.Decrypt(SaveWorld.FileText));
            Assert.Equal(ShelfDoc, SaveWorld.Decrypt(SaveWorld.FlushedPrefText));

            // a record's stale cache written now must not reach the restored copies, by no kind of save
            SaveData.setInt("PlayData", "MaxDistance", 0);
            SaveData.Save();
            // Save can be held back by the throttle, so the direct save is tried as well; neither
            // may write after a restore.
            SaveData.SaveActucal();
            Assert.Equal(ShelfDoc, SaveWorld.Decrypt(SaveWorld.FileText));
            Assert.Equal(ShelfDoc, SaveWorld.Decrypt(SaveWorld.PrefText));
            w.Host.ClearLog();
            // A pause normally saves, so it is tried during the wait for the quit, where it must
            // leave the copies alone.
            w.Host.PauseApp(true);
            w.Host.StepSeconds(0.4f);
            Assert.False(w.Host.QuitRequested);
            // 0.4 and 0.2 seconds add up to 0.6, past the half second after which the game quits.
            w.Host.StepSeconds(0.2f);
            Assert.True(w.Host.QuitRequested);
            Assert.DoesNotContain("pause save", w.Host.ConsoleLines);
            Assert.DoesNotContain("quit save", w.Host.ConsoleLines);
            Assert.Equal(ShelfDoc, SaveWorld.Decrypt(SaveWorld.FileText));
        }
        using var next = new SaveWorld(root.Path);
        // The next start reads 22 from the restored copies, not the 0 written after the restore.
        Assert.Equal(22, SkerryDash.Drive.PlayData.MaxDistance);
    }

    [Fact]
    public void A_damaged_restore_payload_replaces_nothing()
    {
        using var w = new SaveWorld();
        SaveData.setInt("t", "n", 5);
        SaveData.SaveActucal();
        var file = SaveWorld.FileText;
        // The payloads fail at different stages: not Base64, not whole blocks, an array instead of
        // an object, JSON that is cut off, and nothing at all.
        foreach (var payload in new[] { "%%%", Convert.ToBase64String(new byte[20]), SaveWorld.Encrypt("[1]"), SaveWorld.Encrypt("{"), "" })
        {
            // Emptying the log makes each payload produce a warning of its own.
            w.Host.ClearLog();
            Assert.False(SaveData.RestoreData(payload));
            Assert.Contains(w.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("RestoreData : "));
            Assert.Equal(file, SaveWorld.FileText);
            Assert.Equal("{\"t\":{\"n\":\"5\"}}", SaveWorld.Doc);
        }
        // One second is longer than the half second a successful restore waits before quitting, so
        // a quit started by mistake would show here.
        w.Host.StepSeconds(1);
        Assert.False(w.Host.QuitRequested);
        Assert.False(SaveData.isRestore);
    }

    [Fact]
    public void Values_written_before_the_save_object_starts_are_kept()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            SaveData.setInt("PlayData", "MaxDistance", 40);
            SaveData.SaveActucal();
        }
        // The second world stops before its first step, so the flag below is set before the stored
        // document has been loaded.
        using var next = new SaveWorld(root.Path, start: false);
        SaveData.setBool("PlayData", "tutorialCheck", true); // a record written before the first frame
        next.Host.Step();
        // Both values must be there after the load: 40 from disk and the flag set in memory. A
        // load that simply replaced the document would lose the flag.
        Assert.Equal(40, SaveData.getInt("PlayData", "MaxDistance"));
        Assert.True(SaveData.getBool("PlayData", "tutorialCheck"));
    }

    [Fact]
    public void A_record_used_before_the_save_object_exists_keeps_its_value_in_the_scene_document()
    {
        using var host = new HeadlessHost();
        // No save object exists at this point, so the value has to be held until one is built, and
        // a warning is logged.
        SkerryDash.Drive.PlayData.TutorialCheck = true; // before the scene is built
        Assert.Contains(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("before the SaveData object woke"));
        SaveData save = null!;
        host.Build(() => { save = new GameObject("SaveData").AddComponent<SaveData>(); });
        host.Step();
        // The object built with the scene must become the current one, and the early value must be
        // found in its document.
        Assert.Same(save, SaveData.current);
        Assert.True(SaveData.getBool("PlayData", "tutorialCheck"));
        host.PauseApp(true);
        // Decrypting the file after a pause shows that the early value is also saved and not just
        // readable in memory.
        Assert.Contains("True", SaveWorld.Decrypt(SaveWorld.FileText));
    }
}
