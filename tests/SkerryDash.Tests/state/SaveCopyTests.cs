/*
 * Checks which stored copy of the save, the encrypted file or the preference entry, becomes the
 * document at start, and what is then written back. StartWith plants the copies before the first
 * Host.Step, because that step loads them; the tests then read PlayData, the logged warning and
 * the files. Further tests use copies that the system refuses to read, and damaged or oversized
 * score files of the local game service, which must not cost the player a best distance.
 */
using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

/// <summary>
/// Copies that decrypt and look like JSON but cannot hold the records' values, copies that cannot be read
/// at all, and the rule that a sound copy always wins and keeps the best distance.
/// </summary>
[Collection("World")]
public class SaveCopyTests
{
    /// <summary>
    /// The distance 777 appears in none of the hostile texts, so reading it back tells which copy
    /// won.
    /// </summary>
    const string Sound = "{\"PlayData\":{\"MaxDistance\":\"777\"}}";

    /// <summary>Plain texts that decrypt fine and are not usable, with the words the warning must use.</summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "{\"PlayData\":{\"MaxDistance\":\"1\"},\"PlayData\":{\"MaxDistance\":\"2\"}}", "\"PlayData\" is repeated" },
        { "{\"PlayData\":{\"MaxDistance\":\"1\",\"MaxDistance\":\"2\"}}", "\"MaxDistance\" is repeated" },
        { "{\"PlayData\":{\"MaxDistance\":\"\\ud800\"}}", "not valid" },
        { "{\"PlayData\":{\"\\udc00\":\"1\"}}", "not valid" },
        { "{\"PlayData\":\"oops\"}", "\"PlayData\" is not an object" },
        { "{\"gameData\":[1,2]}", "\"gameData\" is not an object" },
        { "{\"SecureData\":{\"currency_data\":\"5\"}}", "\"SecureData\" → \"currency_data\" is not an object" },
        { "{\"saveFile\":7}", "\"saveFile\" is not an object" },
    };

    /// <summary>
    /// Starts a world on the given stored texts; null leaves that copy out. The texts must be in
    /// place before Step, which does the loading.
    /// </summary>
    static SaveWorld StartWith(string? fileText, string? prefText, string? dataRoot = null)
    {
        var w = new SaveWorld(dataRoot, start: false);
        if (fileText != null) File.WriteAllText(SaveWorld.FilePath, fileText);
        if (prefText != null) PlayerPrefs.SetString("saveFile", prefText);
        w.Host.Step();
        return w;
    }

    static void AssertOneWarning(SaveWorld w, params string[] parts)
    {
        // Assert.Single fails on a second warning as well as on none, so a damaged copy must be
        // reported exactly once.
        var warning = Assert.Single(w.Host.Log, l => l.Level == LogLevel.Warning);
        foreach (var p in parts) Assert.Contains(p, warning.Text);
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_loses_to_a_sound_mirror_and_later_bests_are_stored(string plain, string fault)
    {
        // The hostile text is encrypted properly, so it passes decryption and has to be caught by
        // the checks on its content.
        using var w = StartWith(SaveWorld.Encrypt(plain), SaveWorld.Encrypt(Sound));
        Assert.Equal(777, PlayData.MaxDistance);
        AssertOneWarning(w, "the save file", fault, "the preference mirror is used");
        Assert.Equal(Sound, SaveWorld.Decrypt(SaveWorld.FileText)); // written back at once

        // 800 beats the recovered 777. This follows a new best through to the disk, to show that
        // the recovered document still accepts writes.
        PlayData.SetCurrentDistance(800);
        Assert.True(PlayData.CheckBest());
        SaveData.SaveActucal();
        Assert.Contains("\"MaxDistance\":\"800\"", SaveWorld.Decrypt(SaveWorld.FileText));
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_mirror_loses_to_a_sound_file(string plain, string fault)
    {
        // Kept so that the last assertion can prove that the sound file was left as it was.
        var fileText = SaveWorld.Encrypt(Sound);
        using var w = StartWith(fileText, SaveWorld.Encrypt(plain));
        Assert.Equal(777, PlayData.MaxDistance);
        AssertOneWarning(w, "the preference mirror is not usable", fault, "the save file is used");
        Assert.Equal(fileText, SaveWorld.FileText);
    }

    [Fact]
    public void A_hostile_copy_alone_gives_an_empty_document_that_works()
    {
        using var w = StartWith(null, SaveWorld.Encrypt("{\"PlayData\":{},\"PlayData\":{}}"));
        Assert.Equal("{}", SaveWorld.Doc);
        // every screen's reads work and the first best is stored
        Assert.False(PlayData.TutorialCheck);
        // Any distance above the default of 0 is a best in an empty document, so 3 is enough.
        PlayData.SetCurrentDistance(3);
        Assert.True(PlayData.CheckBest());
        SaveData.SaveActucal();
        Assert.Equal("{\"PlayData\":{\"MaxDistance\":\"3\"}}", SaveWorld.Decrypt(SaveWorld.FileText));
    }

    // A file that exists and cannot be read: as root no permission stops a read, but /proc/self/mem
    // refuses every read at offset 0.
    static void MakeUnreadable(string path)
    {
        // A symbolic link cannot be created where a file already exists.
        if (File.Exists(path)) File.Delete(path);
        File.CreateSymbolicLink(path, "/proc/self/mem");
    }

    /// <summary>
    /// Looks at the link and not at the content, which cannot be read. Replacing the path by a
    /// rename would leave an ordinary file without a link target.
    /// </summary>
    static bool IsStillUnreadableLink(string path) =>
        new FileInfo(path).LinkTarget == "/proc/self/mem";

    [Fact]
    public void An_unreadable_file_is_never_written_over_and_the_mirror_carries_the_saves()
    {
        // The trick needs /proc, so on other systems the test ends here without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path, start: false))
        {
            MakeUnreadable(SaveWorld.FilePath);
            PlayerPrefs.SetString("saveFile", SaveWorld.Encrypt(Sound));
            w.Host.Step();
            Assert.Equal(777, PlayData.MaxDistance);
            AssertOneWarning(w, "cannot be read", "left as it is", "the preference mirror is used");
            PlayData.SetCurrentDistance(900);
            Assert.True(PlayData.CheckBest());
            SaveData.SaveActucal();
            // Pausing makes the app flush its preferences, and the text checked below is the
            // flushed one.
            w.Host.PauseApp(true);
            Assert.True(IsStillUnreadableLink(SaveWorld.FilePath));
            Assert.Contains("\"MaxDistance\":\"900\"", SaveWorld.Decrypt(SaveWorld.FlushedPrefText));
        }
        // The second start meets the same unreadable file, so 900 can come from nowhere but the
        // mirror.
        using var next = new SaveWorld(root.Path);
        Assert.Equal(900, PlayData.MaxDistance);
    }

    [Fact]
    public void With_both_copies_unreadable_nothing_is_written_over()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var root = new TempRoot();
        // The preference file is blocked before the world exists, so that the preferences cannot
        // have been loaded from a readable one first.
        MakeUnreadable(Path.Combine(root.Path, PlayerPrefs.FileName));
        using var w = new SaveWorld(root.Path, start: false);
        MakeUnreadable(SaveWorld.FilePath);
        w.Host.Step();
        Assert.Equal("{}", SaveWorld.Doc);
        // Saving, pausing and quitting are three occasions to write; after all of them both links
        // must still be in place.
        SaveData.SaveActucal();
        w.Host.PauseApp(true);
        w.Host.QuitApp();
        Assert.True(IsStillUnreadableLink(SaveWorld.FilePath));
        Assert.True(IsStillUnreadableLink(PlayerPrefs.FilePath));
        // A write that was started and then given up would show as a leftover temporary file.
        Assert.Empty(Directory.GetFiles(root.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("{\"leaderboards\":{\"b\":{\"best\":1}},\"leaderboards\":{}}")]
    [InlineData("{\"leaderboards\":{\"CgkIu7fQ7dkXEAIQAQ\":{\"best\":\"\\ud800\"}}}")]
    [InlineData("{\"leaderboards\":[1]}")]
    [InlineData("{\"leaderboards\":{\"CgkIu7fQ7dkXEAIQAQ\":7}}")]
    public void A_hostile_game_service_file_never_costs_the_best(string content)
    {
        // The cases damage the service's file in four ways: a repeated section, a lone surrogate,
        // a list in place of the section, and a number in place of a board.
        using var w = new SaveWorld(start: false);
        var path = Path.Combine(w.Root, LocalGameService.FileName);
        File.WriteAllText(path, content);
        // No waiting time for answers, so a few steps are enough for the service to sign in and
        // take a score.
        Settings.Set("gameService.answerSeconds", 0);
        w.Host.Step(3); // signed in
        PlayData.SetCurrentDistance(64);
        Assert.True(PlayData.CheckBest());
        // The best is in the save document before the steps that let the service answer, so it
        // does not depend on the service.
        Assert.Equal(64, SaveData.getInt("PlayData", "MaxDistance"));
        w.Host.Step(3);
        Assert.Equal(64, LocalGameService.Best(""));
        // the damaged file is kept aside, not written over
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(w.Root, LocalGameService.FileName + ".bad-*"))));
    }

    [Fact]
    public void A_game_service_file_with_a_huge_score_list_is_trimmed_when_read()
    {
        using var w = new SaveWorld(start: false);
        var path = Path.Combine(w.Root, LocalGameService.FileName);
        var board = Settings.GetString("gameService.android.leaderboard");
        // Written as a stream, so the 300,000 entries need not be built up as one text. Their
        // values run from 0 to 4999 and stay below the stored best of 5000.
        using (var f = new StreamWriter(path))
        {
            f.Write("{\"signedIn\":true,\"leaderboards\":{\"" + board + "\":{\"best\":5000,\"scores\":[");
            for (int i = 0; i < 300_000; i++) f.Write((i > 0 ? "," : "") + "{\"value\":" + i % 5000 + ",\"at\":\"2026-12-01T00:00:00Z\"}");
            f.Write("]}}}");
        }
        w.Host.Step();
        PlayData.SetCurrentDistance(10);
        // The service's 5000 must not leak into the save's own best, or the run of 10 would not
        // count as a new one.
        Assert.False(PlayData.MaxDistance >= 10);
        Assert.True(PlayData.CheckBest());
        w.Host.Step(3);
        var stored = JsonNode.Parse(File.ReadAllText(path))!["leaderboards"]![board]!;
        Assert.Equal(LocalGameService.ScoresKept, stored["scores"]!.AsArray().Count);
        // The new score survives the trimming and takes the last place, so the list is kept in the
        // order of arrival.
        Assert.Equal(10, (long)stored["scores"]![LocalGameService.ScoresKept - 1]!["value"]!);
        // 10 is lower than the service's best, which therefore stays as it was.
        Assert.Equal(5000, (long)stored["best"]!);
    }
}
