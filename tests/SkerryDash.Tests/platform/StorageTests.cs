/*
 * Checks what reaches the disk and what is read back: the PlayerPrefs file, packaged resources,
 * the user settings file and SafeFile's write. Tests that need files work in _root, often writing
 * a file there first and then starting a HeadlessHost on it. Persistence is shown by disposing one
 * host and opening a second on the same folder, so nothing held in memory can supply the answer.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

[Collection("World")]
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder name and cases
    /// can't see one another's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "skerry-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder, so a missing one is no failure.
        try { Directory.Delete(_root, true); } catch (DirectoryNotFoundException) { }
    }

    string PrefsFile => Path.Combine(_root, PlayerPrefs.FileName);

    [Fact]
    public void FlushedEntriesSurviveANewWorldOnTheSameDataRoot()
    {
        using (var first = new HeadlessHost(_root))
        {
            first.Build(() => { });
            PlayerPrefs.SetString("saveFile", "abc\"\n한국어");
            PlayerPrefs.SetInt("count", -42);
            PlayerPrefs.SetFloat("volume", 0.75f);
            PlayerPrefs.Save();
            // Set after the last Save, so it must be gone in the next world: disposing a host does
            // not write pending entries.
            PlayerPrefs.SetString("unsaved", "lost");
        }
        using var second = new HeadlessHost(_root);
        Assert.Equal("abc\"\n한국어", PlayerPrefs.GetString("saveFile"));
        Assert.Equal(-42, PlayerPrefs.GetInt("count"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.False(PlayerPrefs.HasKey("unsaved"));
        Assert.Equal("fallback", PlayerPrefs.GetString("unsaved", "fallback"));
        // No temporary file may be left behind by the save.
        Assert.Empty(Directory.GetFiles(_root, "*.tmp"));
    }

    [Fact]
    public void DeleteAllThenFlushEmptiesTheFile()
    {
        using (var first = new HeadlessHost(_root))
        {
            PlayerPrefs.SetString("a", "1");
            PlayerPrefs.Save();
            PlayerPrefs.DeleteAll();
            // The deletion has to be saved as well; the file on disk still holds "a" until then.
            PlayerPrefs.Save();
        }
        using var second = new HeadlessHost(_root);
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    /// <summary>
    /// Each text must be refused as a whole. Some are more than broken syntax: the array is valid
    /// JSON but not an object, and the repeated name leaves two values for one key.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "{\"saveFile\": \"abc",          // truncated
        "not json at all",
        "",
        "[\"an\", \"array\"]",
        "{\"a\": \"1\"} trailing",
        "\u0000\u0001\u0002",
        "{\"saveFile\": \"a\", \"saveFile\": \"b\"}", // a repeated name
        "{\"saveFile\": \"\\ud800\"}",                // a lone surrogate
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileGivesAnEmptyStoreKeepsTheFileAndWarnsOnce(string content)
    {
        // The file has to be in place before the host starts, so that the first read of the store
        // meets it.
        Directory.CreateDirectory(_root);
        File.WriteAllText(PrefsFile, content);
        using var host = new HeadlessHost(_root);
        host.Build(() => { });
        Assert.False(PlayerPrefs.HasKey("saveFile"));
        Assert.Equal("", PlayerPrefs.GetString("saveFile"));
        // A third read of the same store; together they may cause one warning, not one each.
        PlayerPrefs.GetInt("x");
        Assert.Single(host.Log, l => l.Level == LogLevel.Warning);
        // The bad file is renamed and not deleted, so its content can still be recovered. The
        // warning must name the new path.
        var aside = Assert.Single(Directory.GetFiles(_root, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Contains(host.Log, l => l.Text.Contains(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsFile));

        // Saving after the failure starts a new file and must not touch the one set aside.
        PlayerPrefs.SetString("fresh", "1");
        PlayerPrefs.Save();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(host.Log, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void NonStringValuesOfAHandWrittenFileReadAsText()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(PrefsFile, "{\"n\": 5, \"b\": true, \"s\": \"x\"}");
        using var host = new HeadlessHost(_root);
        // The number and the boolean are accepted without a warning, and each can be read through
        // the usual getters.
        Assert.Equal(5, PlayerPrefs.GetInt("n"));
        Assert.Equal("true", PlayerPrefs.GetString("b"));
        Assert.Equal("x", PlayerPrefs.GetString("s"));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void PackagedResourcesLoadWithOrWithoutTheirEnding()
    {
        Assert.NotNull(Resources.Load("settings"));
        Assert.Equal(Resources.Load("settings")!.text, Resources.Load("settings.json")!.text);
        Assert.Null(Resources.Load("no-such-resource"));
    }

    [Fact]
    public void UserSettingsFileAddsToPackagedValuesAndABadOneIsIgnoredWithAWarning()
    {
        using var host = new HeadlessHost(_root);
        // The host has already created _root, so the file can be written without making the folder
        // first.
        var user = Path.Combine(_root, "settings.user.json");
        File.WriteAllText(user, "{\"zzTest\": {\"n\": 2, \"on\": true, \"list\": [\"a\", \"b\"]}}");
        Settings.UserFile = user;
        Assert.Equal(2, Settings.GetInt("zzTest.n"));
        Assert.True(Settings.GetBool("zzTest.on"));
        Assert.Equal(new[] { "a", "b" }, Settings.GetStrings("zzTest.list"));
        Assert.Empty(host.Log);

        File.WriteAllText(user, "{broken");
        // Values already loaded would hide the changed file. The reset drops them, and the path is
        // then assigned again before the next read.
        Settings.ResetStatics();
        Settings.UserFile = user;
        // The fallback 7 shows that neither the broken file nor the earlier 2 is used.
        Assert.Equal(7, Settings.GetInt("zzTest.n", 7));
        Assert.Single(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("settings.user.json"));
    }

    [Fact]
    public void AReplacedFileHasItsFolderFlushedAfterTheRename()
    {
        Directory.CreateDirectory(_root);
        var path = Path.Combine(_root, "a.txt");
        var seen = new List<(string folder, bool renamed)>();
        using var host = new HeadlessHost(_root);
        // Notes whether the target exists at the moment of the flush. True means that the rename
        // came first, which is the order needed for the flush to cover the new folder entry.
        host.FolderFlusher = folder => { seen.Add((folder, File.Exists(path))); return true; };
        Assert.True(SafeFile.Write(path, "x"u8, out var error), error);
        Assert.Equal("x", File.ReadAllText(path));
        // One call is expected, with the folder given as a full path.
        Assert.Equal(new[] { (Path.GetFullPath(_root), true) }, seen);
        // A failed flush still leaves the written file in place and the write done.
        host.FolderFlusher = _ => false;
        Assert.True(SafeFile.Write(path, "y"u8, out error), error);
        Assert.Equal("y", File.ReadAllText(path));
    }
}
