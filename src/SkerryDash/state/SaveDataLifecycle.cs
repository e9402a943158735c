using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.State;

public sealed partial class SaveData
{
    public override void Awake()
    {
        current = this;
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

    /// <summary>The text parsed as a JSON object; none for a text that is not usable.</summary>
    static JsonObject? ParseUsable(string text, string what)
    {
        if (string.IsNullOrEmpty(text) || text == "null" || text == AES._error) return null;
        try
        {
            if (JsonNode.Parse(text) is JsonObject o) return o;
            Debug.LogWarning(what + " is not a JSON object; it is not used");
        }
        catch (JsonException e)
        {
            Debug.LogWarning(what + " does not parse (" + e.Message + "); it is not used");
        }
        return null;
    }

    static JsonObject LoadDocument()
    {
        var fileData = FileSystem.ReadEncryptFile(saveDataFileName);
        var shelfData = FileSystem.GetShelfData();
        var fileDoc = ParseUsable(fileData, "the save file");
        var shelfDoc = ParseUsable(shelfData, "the preference mirror");
        if (fileDoc != null)
            return shelfDoc != null ? SelectStability(fileDoc, shelfDoc) : fileDoc;

        var doc = shelfDoc ?? new JsonObject();
        FileSystem.WriteFileWithEncrypt(saveDataFileName, doc.ToJsonString());
        return doc;
    }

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
        var fileDoc = ParseUsable(fileData, "the save file");
        var shelfDoc = ParseUsable(shelfData, "the preference mirror");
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
        if (!c.canSave) return;
        c.addEvent();
        c.saveTimeStmap = GameData.playTime;
        c.canSave = false;
        SaveActucal();
        c.Invoke(c.canSaveTrue, 5.0f);
        GC.Collect();
    }

    /// <summary>Writes both copies of the document now (the preference store is not flushed).</summary>
    public static void SaveActucal()
    {
        var text = data.ToJsonString();
        FileSystem.WriteFileWithEncrypt(saveDataFileName, text);
        FileSystem.SaveShelf(text);
    }

    public void addEvent()
    {
        if (timeCheckEventAdded) return;
        timeCheckEventAdded = true;
        GameData.playTimeEvent += TimeCheckEvent;
    }

    public void TimeCheckEvent(long playTime)
    {
        if (playTime > saveTimeStmap + 600) Save();
    }

    public void canSaveTrue() => canSave = true;

    /// <summary>
    /// Replaces the document with a backup (the encrypted document text) and ends the application half a
    /// second later. A payload that does not decrypt or is not a JSON object replaces nothing: false.
    /// </summary>
    public static bool RestoreData(string encryptDataStr)
    {
        string text;
        try { text = AES.Decrypt(encryptDataStr ?? "", AES.aesKey); }
        catch (FormatException) { text = AES._error; }
        var doc = text == AES._error ? null : ParseUsable(text, "the restore payload");
        if (doc == null)
        {
            Debug.LogWarning("RestoreData : the backup could not be read; the saved data is unchanged");
            return false;
        }
        // The document is kept encrypted everywhere else (it holds the identity the server restores by),
        // so the log names what arrived instead of showing it.
        Debug.Log("RestoreData : " + text.Length + " characters, categories " + string.Join(", ", doc.Select(p => p.Key)));
        data = doc;
        FileSystem.WriteFileWithEncrypt(saveDataFileName, text);
        FileSystem.SaveShelf(text);
        // The pause and quit saves are off from here on, so the mirror must reach the disk now.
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
        PlayerPrefs.Save();
    }

    public override void OnApplicationQuit()
    {
        if (_isRestore) return;
        Debug.Log("quit save");
        SaveActucal();
        PlayerPrefs.Save();
    }
}
