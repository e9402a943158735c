using System.Text;
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// Everything that touches persistent storage: files in the documents folder (encrypted or plain),
/// packaged text resources, the preference mirror of the save document, the screenshot, and two
/// authoring tools that write into the project's resource folder.
/// </summary>
[StaticState]
public static class FileSystem
{
    public static readonly string _documents = "Documents";

    /// <summary>
    /// The game root's developer switch that wipes saved state: while it is on, a missing save file does
    /// not fall back to the preference mirror. The game root sets it when it wakes.
    /// </summary>
    public static bool deleteSaveFile { get; set; }

    public static void ResetStatics()
    {
        deleteSaveFile = false;
        LastWriteError = null;
        _backgroundWrites.Clear();
        _encryptedPaths.Clear();
    }

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // The stand-in phone's folders over the data root, laid out as on the device so that each profile's
    // documents folder lands inside the data root: an Android app's persistent folder is ".../<app>/files"
    // (its parent is the app folder), an old iOS app's data folder is ".../<app>/<Name>.app/Data".
    static string PersistentDataFolder => Application.platform == RuntimePlatform.Android
        ? JoinSlash(Application.persistentDataPath, "files")
        : Application.persistentDataPath;

    static string DataFolder => Application.platform == RuntimePlatform.IPhonePlayer
        ? JoinSlash(JoinSlash(Application.persistentDataPath, "SkerryDash.app"), "Data")
        : Application.dataPath;

    static string JoinSlash(string folder, string name) => folder.TrimEnd('/', Path.DirectorySeparatorChar) + "/" + name;

    /// <summary>The text before the last folder separator, the separator excluded.</summary>
    static string CutAtLastSlash(string path)
    {
        int at = Math.Max(path.LastIndexOf('/'), path.LastIndexOf(Path.DirectorySeparatorChar));
        if (at < 0) return path;
        // The parent of a folder right under the root is the root, not the empty text (which would put
        // the files in the working folder).
        if (at == 0) return path.Substring(0, 1);
        if (at == 2 && path[1] == ':') return path.Substring(0, 3);
        return path.Substring(0, at);
    }

    public static string pathForDocumentsFile(string filename)
    {
        string folder;
        switch (Application.platform)
        {
            case RuntimePlatform.IPhonePlayer:
                if (IosMajorVersion() < 8)
                {
                    var data = DataFolder;
                    folder = Path.Combine(CutAtLastSlash(data.Substring(0, Math.Max(0, data.Length - 5))), _documents);
                }
                else
                {
                    Debug.Log("ios 8 FilePath : " + Application.persistentDataPath);
                    folder = Application.persistentDataPath;
                }
                break;
            case RuntimePlatform.Android:
                folder = CutAtLastSlash(PersistentDataFolder);
                break;
            default:
                folder = CutAtLastSlash(DataFolder);
                break;
        }
        return Path.Combine(folder, filename);
    }

    // "iPhone OS 17.2" gives 17. A description that does not end in a version counts as a current system.
    static int IosMajorVersion()
    {
        var pieces = (Application.operatingSystem ?? "").Split(' ');
        var first = pieces[^1].Split('.')[0];
        return int.TryParse(first, out var major) ? major : int.MaxValue;
    }

    static string EncryptedPath(string fileName) => pathForDocumentsFile(string.Format("{0}.txt", fileName));

    // The path of an encrypted file as last formed, with the facts it was formed from: a save after every
    // run asks for it.
    static readonly Dictionary<string, (RuntimePlatform platform, string root, string os, string path)> _encryptedPaths = new(StringComparer.Ordinal);

    static string CachedEncryptedPath(string fileName)
    {
        var platform = Application.platform;
        var root = Application.dataRoot;
        var os = Application.operatingSystem ?? "";
        if (_encryptedPaths.TryGetValue(fileName, out var known) && known.platform == platform && ReferenceEquals(known.root, root) && ReferenceEquals(known.os, os))
            return known.path;
        var path = EncryptedPath(fileName);
        _encryptedPaths[fileName] = (platform, root, os, path);
        return path;
    }
    static string PlainPath(string fileName) => pathForDocumentsFile(string.Format("{0}.csv", fileName));

    /// <summary>
    /// Writes beside the target under a fresh name and renames over it, so a crash in the middle of a
    /// write leaves the old file whole. False (with a logged error) when the disk refuses; the temporary
    /// file is gone then too.
    /// </summary>
    static bool WriteAtomically(string path, byte[] bytes)
    {
        string? error;
        // Through the world's writer, so that nothing it still holds for the path lands after this.
        bool ok = World.Current is { } world ? world.writer.WriteNow(path, bytes, out error) : SafeFile.Write(path, bytes, out error);
        if (!ok) WriteFailed(path, error);
        return ok;
    }

    /// <summary>
    /// As <see cref="WriteAtomically"/>, the disk work handed to the world's writer (off the frame thread
    /// where the host writes in the background), the content in a reused buffer; <paramref name="done"/>
    /// is told on the frame thread whether it worked. The outcome's callback is made once a path and
    /// listener, so handing a save over allocates nothing.
    /// </summary>
    static void WriteInBackground(string path, WriteBuffer content, Action<bool>? done)
    {
        if (World.Current is not { } world)
        {
            bool ok = WriteAtomically(path, content.Written.ToArray());
            done?.Invoke(ok);
            return;
        }
        world.writer.Write(path, content, Told(path, done).Finished);
    }

    sealed class BackgroundWrite
    {
        readonly string _path;
        readonly Action<bool>? _done;
        public readonly Action<string?> Finished;

        public BackgroundWrite(string path, Action<bool>? done)
        {
            _path = path;
            _done = done;
            Finished = OnFinished;
        }

        void OnFinished(string? error)
        {
            if (error != null) WriteFailed(_path, error);
            _done?.Invoke(error == null);
        }
    }

    static readonly Dictionary<(string path, Action<bool>? done), BackgroundWrite> _backgroundWrites = new(new WriteKeys());

    // The tuple's own comparison makes its members' comparers the first time two keys are compared (at
    // the first save after the one prepared for, a game over): this one makes nothing.
    sealed class WriteKeys : IEqualityComparer<(string path, Action<bool>? done)>
    {
        public bool Equals((string path, Action<bool>? done) a, (string path, Action<bool>? done) b) =>
            string.Equals(a.path, b.path, StringComparison.Ordinal) && Equals(a.done, b.done);

        public int GetHashCode((string path, Action<bool>? done) key) =>
            HashCode.Combine(StringComparer.Ordinal.GetHashCode(key.path), key.done?.GetHashCode() ?? 0);
    }

    static BackgroundWrite Told(string path, Action<bool>? done)
    {
        if (!_backgroundWrites.TryGetValue((path, done), out var told))
            _backgroundWrites[(path, done)] = told = new BackgroundWrite(path, done);
        return told;
    }

    /// <summary>Makes ahead what <see cref="WriteEncryptedInBackground"/> takes for this file and listener: its path, its outcome's callback, the writer's jobs.</summary>
    internal static void PrepareEncryptedWrite(string fileName, Action<bool>? done)
    {
        var path = CachedEncryptedPath(fileName);
        Told(path, done);
        World.Current?.writer.Prepare(path);
    }

    static void WriteFailed(string path, string? error)
    {
        Debug.LogError("could not write " + path + ": " + error);
        LastWriteError = error;
    }

    /// <summary>Why the last failed write failed (null until one fails); the save shows it to the player.</summary>
    internal static string? LastWriteError { get; private set; }

    /// <summary>The whole text of a file; null when it cannot be read, with the reason.</summary>
    static string? ReadAllText(string path, out string? error)
    {
        error = null;
        try { return File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Decrypts stored text; text that is not Base64 (a damaged copy) reads as "error".</summary>
    static string DecryptStored(string text)
    {
        try { return AES.Decrypt(text, AES.aesKey); }
        catch (FormatException e)
        {
            Debug.Log("stored text is not Base64: " + e.Message);
            return AES._error;
        }
    }

    public static void WriteFileWithEncrypt(string fileName, string fileContents) =>
        WriteFileWithEncrypt(fileName, fileContents, writeFile: true);

    /// <summary>
    /// As <see cref="WriteFileWithEncrypt(string, string)"/>; without <paramref name="writeFile"/> only the
    /// preference entry is set (a file that could not be read is not written over). False when the file
    /// write failed.
    /// </summary>
    internal static bool WriteFileWithEncrypt(string fileName, string fileContents, bool writeFile)
    {
        var encrypted = AES.Encrypt(fileContents, AES.aesKey);
        bool ok = !writeFile || WriteAtomically(EncryptedPath(fileName), Utf8NoBom.GetBytes(encrypted));
        PlayerPrefs.SetString(fileName, encrypted);
        return ok;
    }

    /// <summary>
    /// As <see cref="WriteFileWithEncrypt(string, string, bool)"/> with the text already encrypted (ASCII
    /// Base64) in a reused buffer: its preference entry is set from those bytes and the file is handed to
    /// the background writer. <paramref name="done"/> is told on the frame thread whether the file was
    /// written (true at once without <paramref name="writeFile"/>).
    /// </summary>
    internal static void WriteEncryptedInBackground(string fileName, WriteBuffer encrypted, bool writeFile, Action<bool>? done)
    {
        PlayerPrefs.SetUtf8(fileName, encrypted.Written);
        if (writeFile) WriteInBackground(CachedEncryptedPath(fileName), encrypted, done);
        else done?.Invoke(true);
    }

    public static string ReadEncryptFile(string fileName) => ReadEncryptFile(fileName, out _, out _, out _);

    /// <summary>
    /// As <see cref="ReadEncryptFile(string)"/>, telling also whether the file exists but could not be read
    /// (<paramref name="unreadable"/>, the result is "error" then) and, for a result that is not a text,
    /// what was wrong. <paramref name="absent"/>: there is no file, and the text is the preference entry's.
    /// </summary>
    internal static string ReadEncryptFile(string fileName, out bool absent, out bool unreadable, out string? problem)
    {
        absent = false;
        unreadable = false;
        problem = null;
        var text = "";
        var path = EncryptedPath(fileName);
        if (File.Exists(path))
        {
            var read = ReadAllText(path, out var error);
            if (read == null)
            {
                unreadable = true;
                problem = "cannot be read (" + error + ")";
                return AES._error;
            }
            text = read;
            if (text.Length == 0) problem = "it is empty";
        }
        else
        {
            absent = true;
            Debug.Log(fileName + " :file not exist check shelf");
            if (!deleteSaveFile) text = PlayerPrefs.GetString(fileName, "");
        }
        if (string.IsNullOrEmpty(text)) return "null";
        var plain = DecryptStored(text);
        if (plain == AES._error) problem = "it does not decrypt";
        return plain;
    }

    public static void WriteFile(string fileName, string fileContents) =>
        WriteAtomically(PlainPath(fileName), Utf8NoBom.GetBytes(fileContents ?? ""));

    public static string ReadFile(string fileName)
    {
        var path = PlainPath(fileName);
        if (File.Exists(path))
        {
            var text = ReadAllText(path, out var error);
            if (text == null) Debug.LogWarning("could not read " + path + ": " + error);
            return text ?? "";
        }
        Debug.Log(fileName + " :file not exist");
        return "";
    }

    static string? LoadResource(string fileName)
    {
        var asset = Resources.Load(fileName);
        if (asset == null) Debug.LogWarning("resource " + fileName + " does not exist");
        return asset?.text;
    }

    public static string ReadResourceTextFile(string fileName) =>
        (LoadResource(fileName) ?? "").Replace("\r", "").Trim();

    public static string ReadResourceEncryptTextFile(string fileName)
    {
        var text = LoadResource(fileName);
        return text == null ? "" : DecryptStored(text);
    }

    // Authoring tools: they write into the project's resource folder relative to the working folder.
    static string AuthoringPath(string fileName) => Path.Combine("Assets/Resources/", string.Format("{0}.txt", fileName));

    public static void EncryptAndSaveFileInResource(string fileName, string retunfileName) =>
        SaveEncryptFileInResource(retunfileName, ReadResourceTextFile(fileName));

    public static void SaveEncryptFileInResource(string fileName, string fileContents)
    {
        if (WriteAtomically(AuthoringPath(fileName), Utf8NoBom.GetBytes(AES.Encrypt(fileContents, AES.aesKey))))
            Debug.Log(fileName + " CSV file encrypt complete");
    }

    public static void SaveFileInResource(string fileName, string fileContents)
    {
        if (WriteAtomically(AuthoringPath(fileName), Utf8NoBom.GetBytes(fileContents ?? "")))
            Debug.Log(fileName + " save in resource complete");
    }

    public static string resourcesPath(string filename) => Path.Combine(CutAtLastSlash(DataFolder), filename);

    public static void SaveShelf(string dataStr) => SaveShelfEncrypted(AES.Encrypt(dataStr, AES.aesKey));

    /// <summary>As <see cref="SaveShelf"/> with text already encrypted (the cipher gives the same text each time).</summary>
    internal static void SaveShelfEncrypted(string encrypted) => PlayerPrefs.SetString(SaveData.saveDataFileName, encrypted);

    public static string GetShelfData() => GetShelfData(out _);

    /// <summary>As <see cref="GetShelfData()"/>, telling what was wrong when the entry does not decrypt.</summary>
    internal static string GetShelfData(out string? problem)
    {
        problem = null;
        var text = PlayerPrefs.GetString(SaveData.saveDataFileName, "");
        if (string.IsNullOrEmpty(text)) return "";
        var plain = DecryptStored(text);
        if (plain == AES._error) problem = "it does not decrypt";
        return plain;
    }

    public static void SaveScreenShot(byte[] bytes) => WriteAtomically(ScreenShopPath(), bytes);

    public static string ScreenShopPath() => pathForDocumentsFile("screenShot.png");
}
