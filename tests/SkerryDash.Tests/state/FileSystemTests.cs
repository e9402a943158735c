/*
 * Checks where FileSystem puts its files on each platform and how it reads and writes encrypted
 * saves, plain tables, screenshots and resources. A HeadlessHost supplies the data root, the
 * preferences and the captured log that the tests inspect. An encrypted save has two homes:
 * WriteFileWithEncrypt fills both the file and the preference entry, ReadEncryptFile prefers the
 * file, and GetShelfData reads the entry. Failures come back as text, "null" when nothing is
 * stored and "error" when the stored text cannot be decrypted, so callers have to compare strings.
 */
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class FileSystemTests
{
    [Fact]
    public void Documents_path_of_each_profile_lies_in_the_data_root()
    {
        // Among the iPhone rows, 7.1.2 alone uses the "Documents" folder. Version 8.0 is the
        // boundary and already uses the root, and a system text without a version is treated like
        // the newer ones.
        var cases = new (RuntimePlatform platform, string os, string folder, string? line)[]
        {
            (RuntimePlatform.Android, "Android OS 14 / API-34", "", null),
            (RuntimePlatform.IPhonePlayer, "iPhone OS 17.2", "", "ios 8 FilePath : {root}"),
            (RuntimePlatform.IPhonePlayer, "iPhone OS 8.0", "", "ios 8 FilePath : {root}"),
            (RuntimePlatform.IPhonePlayer, "iPhone OS 7.1.2", "Documents", null),
            (RuntimePlatform.IPhonePlayer, "some system", "", "ios 8 FilePath : {root}"),
            (RuntimePlatform.Desktop, "Unix 6.8.0", "", null),
        };
        foreach (var (platform, os, folder, line) in cases)
        {
            using var host = new HeadlessHost(platform: platform);
            Application.operatingSystem = os;
            // Path.Combine returns the root unchanged for an empty folder, so those rows need no
            // branch of their own.
            var expected = Path.Combine(Path.Combine(host.DataRoot, folder), "saveFile.txt");
            Assert.Equal(expected, FileSystem.pathForDocumentsFile("saveFile.txt"));
            // The root is known once the host exists, so the expected line is completed here.
            if (line != null) Assert.Contains(line.Replace("{root}", host.DataRoot), host.ConsoleLines);
            Assert.Equal(Path.Combine(Path.Combine(host.DataRoot, folder), "screenShot.png"), FileSystem.ScreenShopPath());
        }
        using (var android = new HeadlessHost(platform: RuntimePlatform.Android))
            Assert.Equal(Path.Combine(android.DataRoot, "x"), FileSystem.resourcesPath("x"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Android OS 14 / API-34", "/saveFile.txt")]
    [InlineData(RuntimePlatform.Desktop, "Unix 6.8.0", "/saveFile.txt")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iPhone OS 17.2", "/saveFile.txt")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iPhone OS 7.1.2", "/Documents/saveFile.txt")]
    public void The_root_as_data_folder_keeps_the_files_at_the_root_not_in_the_working_folder(RuntimePlatform platform, string os, string expected)
    {
        using var host = new HeadlessHost(platform: platform);
        Application.operatingSystem = os;
        // A root of "/" is the edge case: cutting a path at its last slash leaves an empty text,
        // and combining that with a file name gives a path relative to the working folder. The
        // expected paths start with a slash to rule this out.
        Application.dataRoot = "/";
        Assert.Equal(expected, FileSystem.pathForDocumentsFile("saveFile.txt"));
    }

    [Fact]
    public void Encrypted_file_reads_fall_back_to_the_preference_entry()
    {
        using var host = new HeadlessHost();
        // With neither copy present the encrypted read gives the word "null", while GetShelfData
        // gives an empty text.
        Assert.Equal("null", FileSystem.ReadEncryptFile("saveFile"));
        Assert.Contains("saveFile :file not exist check shelf", host.ConsoleLines);
        Assert.Equal("", FileSystem.GetShelfData());

        // The entry is the one copy that exists here, so the text has to come from the fallback.
        PlayerPrefs.SetString("saveFile", AES.Encrypt("from the shelf", AES.aesKey));
        Assert.Equal("from the shelf", FileSystem.ReadEncryptFile("saveFile"));
        // With this flag set the entry is passed over although it is still stored, and the read
        // gives "null" again.
        FileSystem.deleteSaveFile = true;
        Assert.Equal("null", FileSystem.ReadEncryptFile("saveFile"));
        // The flag is static and would otherwise stay on for the writes and reads below.
        FileSystem.deleteSaveFile = false;

        // Korean and Chinese characters show that text outside ASCII survives encryption, storage
        // and decryption.
        FileSystem.WriteFileWithEncrypt("saveFile", "기록 記録");
        Assert.Equal("기록 記録", FileSystem.ReadEncryptFile("saveFile"));
        Assert.Equal("기록 記録", FileSystem.GetShelfData());
        // Read as bytes, because reading as text would silently drop a byte order mark.
        var onDisk = File.ReadAllBytes(FileSystem.pathForDocumentsFile("saveFile.txt"));
        Assert.NotEqual(0xEF, onDisk[0]); // no byte order mark
        Assert.DoesNotContain((byte)'\n', onDisk);

        // SaveShelf changes the entry alone. The two copies now differ, and the last read proves
        // that the file wins.
        FileSystem.SaveShelf("only the shelf");
        Assert.Equal("only the shelf", FileSystem.GetShelfData());
        Assert.Equal("기록 記録", FileSystem.ReadEncryptFile("saveFile"));
    }

    [Fact]
    public void Damaged_stored_texts_read_error()
    {
        using var host = new HeadlessHost();
        var path = FileSystem.pathForDocumentsFile("saveFile.txt");
        // Three ways to fail: valid Base64 of 20 bytes, which is not a whole number of 16-byte AES
        // blocks; text that is not Base64; and four Base64 characters, which give fewer bytes than
        // one block.
        foreach (var bad in new[] { Convert.ToBase64String(new byte[20]), "***", "QUJD" })
        {
            File.WriteAllText(path, bad);
            Assert.Equal("error", FileSystem.ReadEncryptFile("saveFile"));
            PlayerPrefs.SetString("saveFile", bad);
            Assert.Equal("error", FileSystem.GetShelfData());
        }
        // An empty file reads as "null" and not "error", even though the preference entry still
        // holds the last damaged text.
        File.WriteAllText(path, "");
        Assert.Equal("null", FileSystem.ReadEncryptFile("saveFile"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_no_temporary_file()
    {
        using var host = new HeadlessHost();
        var path = FileSystem.pathForDocumentsFile("saveFile.txt");
        // A directory with a child stands at the target path. It is not empty, so a rename cannot
        // replace it, whatever rights the test runs with.
        Directory.CreateDirectory(Path.Combine(path, "in the way")); // the rename over the target fails
        host.ClearLog();
        FileSystem.WriteFileWithEncrypt("saveFile", "new");
        Assert.Contains(host.Log, l => l.Level == LogLevel.Error && l.Text.Contains("could not write"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        Assert.Equal("new", FileSystem.GetShelfData()); // the mirror still takes the new copy
        Directory.Delete(path, true);
        // The same call succeeds once the obstacle is gone, so the failed write left nothing
        // behind that blocks later ones.
        FileSystem.WriteFileWithEncrypt("saveFile", "new");
        Assert.Equal("new", FileSystem.ReadEncryptFile("saveFile"));
    }

    [Fact]
    public void Plain_files_screenshots_and_resources()
    {
        using var host = new HeadlessHost();
        // A missing plain file gives an empty text, unlike the "null" of the encrypted read.
        Assert.Equal("", FileSystem.ReadFile("table"));
        Assert.Contains("table :file not exist", host.ConsoleLines);
        FileSystem.WriteFile("table", "a,b\nc,d");
        Assert.Equal("a,b\nc,d", FileSystem.ReadFile("table"));
        Assert.True(File.Exists(FileSystem.pathForDocumentsFile("table.csv")));

        FileSystem.SaveScreenShot(new byte[] { 1, 2, 3 });
        // The second image is shorter on purpose: a write that did not truncate the file would
        // leave 4, 2, 3.
        FileSystem.SaveScreenShot(new byte[] { 4 });
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(FileSystem.ScreenShopPath()));

        var settings = FileSystem.ReadResourceTextFile("settings");
        Assert.StartsWith("{", settings);
        // Ending in the brace means that no line break follows the text, and starting with one
        // means that no byte order mark precedes it.
        Assert.EndsWith("}", settings);
        Assert.DoesNotContain('\r', settings);
        host.ClearLog();
        Assert.Equal("", FileSystem.ReadResourceTextFile("no such resource"));
        Assert.Equal("", FileSystem.ReadResourceEncryptTextFile("no such resource"));
        // The plain and the encrypted reader each log one warning for the missing resource.
        Assert.Equal(2, host.Log.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Authoring_tools_write_under_the_working_folder()
    {
        using var host = new HeadlessHost();
        var work = Path.Combine(host.DataRoot, "project");
        Directory.CreateDirectory(work);
        var before = Directory.GetCurrentDirectory();
        // The authoring tools use relative paths, so the working folder is moved into the host's
        // data root. It belongs to the whole process, hence the finally block that puts it back
        // even when a call throws.
        Directory.SetCurrentDirectory(work);
        try
        {
            FileSystem.SaveFileInResource("plain", "a\nb");
            FileSystem.SaveEncryptFileInResource("table", "x,y");
            FileSystem.EncryptAndSaveFileInResource("settings", "settingsCopy");
        }
        finally { Directory.SetCurrentDirectory(before); }
        var dir = Path.Combine(work, "Assets", "Resources");
        Assert.Equal("a\nb", File.ReadAllText(Path.Combine(dir, "plain.txt")));
        Assert.Equal("x,y", AES.Decrypt(File.ReadAllText(Path.Combine(dir, "table.txt")), AES.aesKey));
        // The encrypted copy must decrypt to exactly what the resource reader returns, so it is
        // compared with that and not with a fixed text.
        Assert.Equal(FileSystem.ReadResourceTextFile("settings"), AES.Decrypt(File.ReadAllText(Path.Combine(dir, "settingsCopy.txt")), AES.aesKey));
        Assert.Contains("plain save in resource complete", host.ConsoleLines);
        Assert.Contains("table CSV file encrypt complete", host.ConsoleLines);
        Assert.Contains("settingsCopy CSV file encrypt complete", host.ConsoleLines);
    }
}
