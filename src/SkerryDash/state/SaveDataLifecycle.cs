using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.State;

public sealed partial class SaveData
{
    public override void Awake()
    {
        current = this;
        // The throttle's callbacks, made at load: the first save, at the first game over, makes none.
        _canSaveTrueCall = canSaveTrue;
        _timeCheckCall = TimeCheckEvent;
        if (_early != null)
        {
            gameData = _early;
            _early = null;
        }
    }

    public override void Start()
    {
        // A document already loaded in this process came from the same copies moments ago and may hold
        // changes made since; loading again would drop them.
        if (gameData == null) getGameData();
    }

    public void getGameData() => gameData = LoadDocument();

    // The categories the records own; a copy in which one of them is not an object cannot hold their
    // values (every write under it would change nothing).
    static readonly string[] KnownCategories =
    {
        "gameData", "currency_data", "LogData", "StatisticsData", "PlayData", "ADData", "AchievementData",
        "secure", "saveFile", "SecureData",
    };

    /// <summary>
    /// The text parsed as a JSON object; none for a text that does not parse whole, with what was wrong in
    /// <paramref name="problem"/> (left as it is for the texts that hold nothing). <paramref name="sound"/>
    /// tells whether the object is also in the shapes the records need.
    /// </summary>
    static JsonObject? ParseCopy(string text, ref string? problem, out bool sound)
    {
        sound = false;
        if (string.IsNullOrEmpty(text) || text == "null" || text == AES._error) return null;
        var o = StrictJson.ParseObject(text, out var parseProblem);
        if (o == null) { problem = parseProblem; return null; }
        var shape = ShapeProblem(o);
        if (shape != null) problem = shape;
        sound = shape == null;
        return o;
    }

    /// <summary>The text parsed as a JSON object in the shapes the records need; none otherwise.</summary>
    static JsonObject? ParseUsable(string text, ref string? problem)
    {
        var o = ParseCopy(text, ref problem, out var sound);
        return sound ? o : null;
    }

    static string? ShapeProblem(JsonObject doc)
    {
        foreach (var name in KnownCategories)
            if (doc.TryGetPropertyValue(name, out var n) && n != null && n is not JsonObject)
                return "\"" + name + "\" is not an object";
        if (Child(doc, secureDataName) is { } secure)
            foreach (var (name, n) in secure)
                if (n != null && n is not JsonObject)
                    return "\"" + secureDataName + "\" → \"" + name + "\" is not an object";
        return null;
    }

    // 2: sound; 1: parses, but a category is not an object (still better than nothing: the rest of the
    // player's values are in it); 0: nothing usable.
    static int Rank(JsonObject? doc, bool sound) => doc == null ? 0 : sound ? 2 : 1;

    static JsonObject LoadDocument()
    {
        var fileData = FileSystem.ReadEncryptFile(saveDataFileName, out var absent, out var unreadable, out var fileProblem);
        var shelfData = FileSystem.GetShelfData(out var shelfProblem);
        var fileDoc = ParseCopy(fileData, ref fileProblem, out var fileSound);
        var shelfDoc = ParseCopy(shelfData, ref shelfProblem, out var shelfSound);
        int fileRank = Rank(fileDoc, fileSound), shelfRank = Rank(shelfDoc, shelfSound);
        _fileUnreadable = unreadable;

        // An unusable copy is never chosen over a usable one; between equals the stability counters choose.
        JsonObject doc;
        string outcome;
        if (fileRank > 0 && fileRank >= shelfRank)
        {
            doc = shelfRank == fileRank ? SelectStability(fileDoc!, shelfDoc!) : fileDoc!;
            outcome = doc == fileDoc && !absent ? "the save file is used" : "the preference mirror is used";
        }
        else
        {
            doc = shelfDoc ?? new JsonObject();
            outcome = shelfDoc != null ? "the preference mirror is used" : "the game starts with empty save data";
            FileSystem.WriteFileWithEncrypt(saveDataFileName, doc.ToJsonString(), writeFile: !unreadable);
        }
        if (doc == fileDoc ? !fileSound : doc == shelfDoc && !shelfSound) outcome += " as it stands, the best there is";

        // One warning names every copy that was not usable and what was wrong with it. A missing file is
        // read through the mirror: its faults are the mirror's and are named once.
        var faults = new List<string>(2);
        if (unreadable)
            faults.Add("the save file " + SaveFilePath + " " + fileProblem + "; it is left as it is and not written");
        else if (!absent && fileProblem != null)
            faults.Add("the save file " + SaveFilePath + " is not usable: " + fileProblem);
        if (shelfProblem != null) faults.Add("the preference mirror is not usable: " + shelfProblem);
        if (faults.Count > 0) Debug.LogWarning("save data: " + string.Join("; ", faults) + "; " + outcome);
        return doc;
    }

    static string SaveFilePath => FileSystem.pathForDocumentsFile(saveDataFileName + ".txt");

    static int StabilityOf(JsonObject doc) =>
        Child(doc, saveDataFileName) is { } c && c.TryGetPropertyValue(stability_key, out var n) ? ParseInt(Leaf(n)) : 0;

    static JsonObject SelectStability(JsonObject fileDoc, JsonObject shelfDoc)
    {
        if (StabilityOf(fileDoc) < StabilityOf(shelfDoc))
        {
            Debug.Log("Stability Data : shelf Data ");
            return shelfDoc;
        }
        Debug.Log("Stability Data : savefile Data ");
        return fileDoc;
    }

    /// <summary>Parses both copies and returns the root of the one to keep (the file's on a tie).</summary>
    public JsonObject? SelectStabilitySavefile(string fileData, string shelfData)
    {
        string? fileProblem = null, shelfProblem = null;
        var fileDoc = ParseUsable(fileData, ref fileProblem);
        var shelfDoc = ParseUsable(shelfData, ref shelfProblem);
        if (fileProblem != null) Debug.LogWarning("save data: the save file's text is not usable: " + fileProblem);
        if (shelfProblem != null) Debug.LogWarning("save data: the preference mirror's text is not usable: " + shelfProblem);
        if (fileDoc == null || shelfDoc == null) return fileDoc ?? shelfDoc;
        return SelectStability(fileDoc, shelfDoc);
    }

    /// <summary>Throttled save: dropped while the previous throttled save is less than 5 seconds old.</summary>
    public static void Save()
    {
        var c = current;
        if (c == null)
        {
            Debug.LogWarning("Save without a SaveData object: saving at once");
            SaveActucal();
            return;
        }
        if (!c.canSave || _isRestore) return;
        c.addEvent();
        c.saveTimeStmap = GameData.playTime;
        c.canSave = false;
        SaveActucal();
        c.Invoke(c._canSaveTrueCall ??= c.canSaveTrue, 5.0f);
        // The result screen asks for this save in the frame that shows it; the collection waits a few
        // frames so that frame is not stretched by it (counted down in Update: a routine would be made
        // at each save).
        c._collectInFrames = CollectionDelayFrames;
    }

    int _collectInFrames;

    public override void Update()
    {
        if (_collectInFrames > 0 && --_collectInFrames == 0) collectMemory();
    }

    /// <summary>Frames between a throttled save and the collection pass it asks for.</summary>
    internal const int CollectionDelayFrames = 3;

    /// <summary>The collection pass of a throttled save (a test counts the passes in its place).</summary>
    internal static Action collectMemory = CollectMemory;

    // A background collection where the runtime has one: the frame it runs in stays short too.
    static void CollectMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    /// <summary>
    /// Saves both copies of the document: the preference entry now, the file through the background
    /// writer where the host writes in the background (the frame thread only serialises and encrypts;
    /// pause, quit and restore wait for the writer). The preference store is not flushed.
    /// </summary>
    public static void SaveActucal()
    {
        // After a restore the copies hold the restored document; the values cached in memory are stale.
        if (_isRestore)
        {
            Debug.Log("save skipped: a restore is in progress");
            return;
        }
        // The preference mirror and the file take the same encrypted text, made into reused buffers; the
        // document's held numbers are written in their places, not put into the tree.
        var encrypted = SaveOutput.Encrypt(Root);
        FileSystem.WriteEncryptedInBackground(saveDataFileName, encrypted, writeFile: !_fileUnreadable, SaveWrittenOnce);
    }

    /// <summary>
    /// Makes ahead what a save and the preference store's flush take on the frame thread (the buffers sized
    /// for the document, the cipher, the writer's jobs and paths), so that the save at the end of a run
    /// allocates nothing; the desktop calls it once its first picture is up. Saves nothing.
    /// </summary>
    public static void PrepareSave()
    {
        if (current == null || _isRestore) return;
        int bytes;
        try { bytes = SaveOutput.Prepare(Root); }
        catch (System.Security.Cryptography.CryptographicException) { return; } // the save itself tells why
        FileSystem.PrepareEncryptedWrite(saveDataFileName, SaveWrittenOnce);
        PlayerPrefs.PrepareFlush(saveDataFileName, bytes);
    }

    // Made once: a method group turned into a delegate at each save would be a new one each time.
    static readonly Action<bool> SaveWrittenOnce = SaveWritten;

    static void SaveWritten(bool written)
    {
        if (!written) TellSaveFailed();
    }

    /// <summary>Blocks until the background writer has written every save handed to it.</summary>
    static void WaitForWriter() => World.Current?.writer.WaitIdle();

    /// <summary>The first failed save of the process is shown on screen, not only logged.</summary>
    static void TellSaveFailed()
    {
        if (_failureShown) return;
        _failureShown = true;
        SaveNotice.Show(TextUnit.GetText(StringFileName.defaults, TextUnit.defaults.saveFailed));
    }

    public void addEvent()
    {
        if (timeCheckEventAdded) return;
        timeCheckEventAdded = true;
        GameData.playTimeEvent += _timeCheckCall ??= TimeCheckEvent;
    }

    DataBase.DataLongDelegate? _timeCheckCall;

    public void TimeCheckEvent(long playTime)
    {
        if (playTime > saveTimeStmap + 600) Save();
    }

    public void canSaveTrue() => canSave = true;

    // Made once: a method group turned into a delegate at each save would be a new one each time.
    Action? _canSaveTrueCall;

    /// <summary>
    /// Replaces the document with a backup (the encrypted document text) and ends the application half a
    /// second later. A payload that does not decrypt or is not a JSON object replaces nothing: false.
    /// </summary>
    public static bool RestoreData(string encryptDataStr)
    {
        string text;
        try { text = AES.Decrypt(encryptDataStr ?? "", AES.aesKey); }
        catch (FormatException) { text = AES._error; }
        string? problem = text == AES._error ? "it does not decrypt" : null;
        var doc = text == AES._error ? null : ParseUsable(text, ref problem);
        if (doc == null)
        {
            Debug.LogWarning("RestoreData : the backup could not be read (" + (problem ?? "it is empty") + "); the saved data is unchanged");
            return false;
        }
        // The document is kept encrypted everywhere else (it holds the identity the server restores by),
        // so the log names what arrived instead of showing it.
        Debug.Log("RestoreData : " + text.Length + " characters, categories " + string.Join(", ", doc.Select(p => p.Key)));
        data = doc;
        // At once, after any save the writer still holds (an older document must not land after it).
        FileSystem.WriteFileWithEncrypt(saveDataFileName, text, writeFile: !_fileUnreadable);
        FileSystem.SaveShelf(text);
        // The pause and quit saves are off from here on, so the mirror must reach the disk now.
        WaitForWriter();
        PlayerPrefs.Save();
        _isRestore = true;
        if (current != null) current.Invoke(current.AppQuit, 0.5f);
        else Application.Quit();
        return true;
    }

    public void AppQuit() => Application.Quit();

    public override void OnApplicationPause(bool paused)
    {
        if (_isRestore) return;
        Debug.Log("pause save");
        SaveActucal();
        WaitForWriter();
        PlayerPrefs.Save();
    }

    public override void OnApplicationQuit()
    {
        if (_isRestore) return;
        Debug.Log("quit save");
        SaveActucal();
        WaitForWriter();
        PlayerPrefs.Save();
    }
}
