using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.State;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Online;

/// <summary>
/// Backup of the whole save document to the makers' server under the player's identifier, and restore
/// from it, which replaces the local document and ends the application so the next start runs on it.
/// </summary>
[StaticState]
public sealed class BackupRestoreControl : Behaviour
{
    public static readonly string backupURL = "saveBackup";
    public static readonly string restoreURL = "saveRestore";
    public static readonly string _invalidLoginKey = "invalidLoginKey";

    /// <summary>The fields of the request being built (the lane copies them when the request is queued).</summary>
    public static readonly Dictionary<string, string> parm = new();

    static Action<WebResult>? _restoreAnswer;
    static Action? _quitAction;

    public static void ResetStatics()
    {
        parm.Clear();
        _restoreAnswer = null;
        _quitAction = null;
    }

    /// <summary>Form field names of the server's vocabulary; backup and restore use four of them.</summary>
#pragma warning disable CS8981 // the member names are the server's field names
    public enum parameter { userID = 0, dataFile = 1, loginKey = 2, platform = 3, gameID = 4, fairyStone = 5, gold = 6, heroSoul = 7, egg1 = 8, egg2 = 9, egg3 = 10 }
#pragma warning restore CS8981

    /// <summary>A restore answer.</summary>
    public sealed class RestoreObj
    {
        public string result = "";
        public RestoreContent? content;
        public string resultCode = "";
    }

    public sealed class RestoreContent
    {
        public string type = "";
        /// <summary>The backed-up text as UTF-8 bytes; null when the answer's "data" is not an array of bytes.</summary>
        public byte[]? data;
    }

    /// <summary>The platform text of a restore request.</summary>
    public static string currentDevice => Application.platform == RuntimePlatform.IPhonePlayer ? "apple" : "google";

    public static string stringNullCheck(string? val) => string.IsNullOrEmpty(val) ? "null" : val;

    /// <summary>The text shown when an answer cannot be read (not JSON, wrong types, a save that does not decrypt).</summary>
    public static readonly string unreadableAnswer = "unreadable answer";

    /// <summary>A backup started by the game.</summary>
    public static void backupData(Action? completeAction) => backupData(completeAction, false);

    /// <summary>Sends a backup; <paramref name="completeAction"/> runs once the server confirms it.</summary>
    public static void backupData(Action? completeAction, bool isManual)
    {
        if (GameData.isBan) return;
        // A restore is writing the copies the next start reads; a backup now would save over them.
        if (SaveData.isRestore) return;
        EnsureIdentifier();
        SaveData.SaveActucal();
        var encrypted = AES.Encrypt(SaveData.data.ToJsonString(), AES.aesKey);
        Debug.Log("data Encrypt Str : " + encrypted);
        parm.Clear();
        parm.Add(nameof(parameter.userID), GameData.userIdentifier);
        parm.Add(nameof(parameter.dataFile), encrypted);
        parm.Add(WebKeys._backUp, isManual ? WebKeys._manual : WebKeys._auto);
        WebAccess.POST(backupURL, parm, r => BackupAnswer(r, completeAction), false);
    }

    /// <summary>
    /// The identifier names the save on the server, so it must not be guessable: the first backup makes
    /// one of 128 random bits and keeps it in the profile (and so in the document it sends).
    /// </summary>
    static void EnsureIdentifier()
    {
        if (IsIdentifier(GameData.userIdentifier)) return;
        GameData.userIdentifier = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    }

    /// <summary>True for an identifier as the game makes them: 32 hexadecimal digits.</summary>
    public static bool IsIdentifier(string? id) => id is { Length: 32 } && id.All(char.IsAsciiHexDigit);

    /// <summary>
    /// A code as a player types or pastes it (spaces, dashes, capitals allowed) made into an identifier;
    /// null when it is not one.
    /// </summary>
    public static string? NormalizeCode(string? code)
    {
        if (code == null) return null;
        var sb = new StringBuilder(32);
        foreach (var ch in code)
        {
            if (ch is ' ' or '-' or '\t' or '\n' or '\r') continue;
            if (!char.IsAsciiHexDigit(ch) || sb.Length == 32) return null;
            sb.Append(char.ToLowerInvariant(ch));
        }
        return sb.Length == 32 ? sb.ToString() : null;
    }

    /// <summary>The code shown to the player: the identifier in groups of four.</summary>
    public static string DisplayCode(string id) =>
        IsIdentifier(id) ? string.Join("-", Enumerable.Range(0, 8).Select(i => id.Substring(i * 4, 4))) : id;

    static void BackupAnswer(WebResult r, Action? completeAction)
    {
        if (r.status != WebStatus.success) return; // the lane has shown the popup
        if (ReadObject(r.results, out var problem) is not { } answer)
        {
            Unreadable("backup answer is not sound JSON (" + problem + ")");
            return;
        }
        var result = Text(answer[WebKeys._result]);
        var resultCode = Text(answer[WebKeys._resultCode]);
        if (result == WebKeys._complete)
        {
            DeviceLog.Log("backupComplete");
            completeAction?.Invoke();
            return;
        }
        if (result == _invalidLoginKey) return;
        ShowFailure(result, resultCode, WebKeys._RC0010);
    }

    /// <summary>Asks for the backed-up copy under the profile's identifier and, on success, restores it.</summary>
    public static void restoreData() => Restore(GameData.userIdentifier);

    /// <summary>
    /// Restores the backup of a code the player entered. The profile keeps its own identifier until the
    /// restored document (which carries the code) replaces it, so a failed restore changes nothing here.
    /// False when the code is not a valid code.
    /// </summary>
    public static bool restoreData(string code)
    {
        var id = NormalizeCode(code);
        if (id == null) return false;
        Restore(id);
        return true;
    }

    static void Restore(string? userIdentifier)
    {
        if (GameData.isBan) return;
        if (SaveData.isRestore) return;
        parm.Clear();
        parm.Add(nameof(parameter.userID), stringNullCheck(userIdentifier));
        parm.Add(nameof(parameter.platform), currentDevice);
        parm.Add(nameof(parameter.gameID), stringNullCheck(GameData.gameId));
        var facebook = GameData.facebookUserId;
        if (!string.IsNullOrEmpty(facebook)) parm.Add(WebKeys._facebookID, facebook);
        _restoreAnswer ??= RestoreAnswer;
        WebAccess.POST(restoreURL, parm, _restoreAnswer, false);
    }

    static void RestoreAnswer(WebResult r)
    {
        if (r.status != WebStatus.success) return;
        var obj = ReadRestore(r.results);
        if (obj == null)
        {
            Unreadable("restore answer is not a JSON object");
            return;
        }
        if (obj.result == WebKeys._complete)
        {
            var data = obj.content?.data;
            string encryptDataStr;
            try { encryptDataStr = data == null ? "" : new UTF8Encoding(false, true).GetString(data); }
            catch (DecoderFallbackException) { encryptDataStr = ""; }
            if (encryptDataStr.Length == 0)
            {
                Unreadable("restore answer holds no backup text");
                return;
            }
            Debug.Log("encryptDataStr : " + encryptDataStr);
            // A copy that does not decrypt or is not a document replaces nothing.
            if (!SaveData.RestoreData(encryptDataStr))
            {
                Unreadable("the backup does not decrypt to a save");
                return;
            }
            _quitAction ??= Application.Quit;
            PopUp.Show(null, TextUnit.GetTextUnit(StringFileName.defaults, TextUnit.defaults.restoreDataComplete), TextUnit.OK, _quitAction);
            return;
        }
        if (obj.result == _invalidLoginKey) return;
        ShowFailure(obj.result, obj.resultCode, WebKeys._RC0001);
    }

    static void ShowFailure(string result, string resultCode, string knownCode)
    {
        if (resultCode == knownCode && result.Length > 0)
        {
            WebAccess.ShowServerError(result);
            return;
        }
        Debug.Log("정상적이지 않은 결과코드: " + resultCode);
        // An answer without a code would leave the popup with nothing to say.
        WebAccess.ShowServerError(resultCode.Length > 0 ? resultCode : unreadableAnswer);
    }

    static void Unreadable(string why)
    {
        Debug.LogWarning("BackupRestoreControl: " + why + "; nothing is changed");
        WebAccess.ShowServerError(unreadableAnswer);
    }

    // Strict: a repeated member or a lone surrogate makes the whole answer unreadable, not one reading of it.
    static JsonObject? ReadObject(string text, out string? problem) => StrictJson.ParseObject(text, out problem);

    /// <summary>A member as text: a string's value, another scalar's text form, "" for anything else or none.</summary>
    static string Text(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonValue v => v.ToJsonString(),
        _ => "",
    };

    /// <summary>
    /// Reads a restore answer; members of the wrong type read as missing. Null when it is not a sound JSON
    /// object: as strict as the rest of the game's JSON, a repeated member name or a lone surrogate in a
    /// text refuses the whole answer.
    /// </summary>
    public static RestoreObj? ReadRestore(string text)
    {
        // A document rather than a node tree: a 50 KB save arrives as some 70,000 numbers.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false }); }
        catch (JsonException) { return null; }
        using (doc)
        {
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            try
            {
                var obj = new RestoreObj { result = Text(o, WebKeys._result), resultCode = Text(o, WebKeys._resultCode) };
                if (o.TryGetProperty("content", out var c) && c.ValueKind == JsonValueKind.Object)
                    obj.content = new RestoreContent { type = Text(c, "type"), data = c.TryGetProperty("data", out var d) ? Bytes(d) : null };
                return obj;
            }
            catch (InvalidOperationException) { return null; } // a text that is not valid UTF-16
        }
    }

    static string Text(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => "",
        };
    }

    static byte[]? Bytes(JsonElement a)
    {
        if (a.ValueKind != JsonValueKind.Array) return null;
        var bytes = new byte[a.GetArrayLength()];
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetByte(out var b)) return null;
            bytes[i++] = b;
        }
        return bytes;
    }
}
