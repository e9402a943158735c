/*
 * Builds a headless host holding SaveData and SocialController on one object, and offers readers
 * for the places a save can land. The constructor hands the scene callback to Build and then steps
 * the host, unless start is false, which lets a test add more objects before the first step. The
 * static readers look at process-wide state such as SaveData.data and PlayerPrefs, not at this
 * instance.
 */
using System.Text.Json.Nodes;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

/// <summary>A headless world holding the scene's save object (and the game-service object), started.</summary>
internal sealed class SaveWorld : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Assigned inside the Build callback, so it is usable only once that callback has run.
    /// </summary>
    public SaveData Save = null!;

    public SaveWorld(string? dataRoot = null, RuntimePlatform platform = RuntimePlatform.Android, bool start = true)
    {
        Host = new HeadlessHost(dataRoot, platform);
        Host.Build(() =>
        {
            var go = new GameObject("SaveData");
            Save = go.AddComponent<SaveData>();
            go.AddComponent<SocialController>();
        });
        if (start) Host.Step();
    }

    public string Root => Host.DataRoot;
    public static string FilePath => FileSystem.pathForDocumentsFile("saveFile.txt");
    public static string? FileText => File.Exists(FilePath) ? File.ReadAllText(FilePath) : null;
    public static string? PrefText => PlayerPrefs.HasKey("saveFile") ? PlayerPrefs.GetString("saveFile") : null;

    /// <summary>The "saveFile" entry as flushed to the preference store's file.</summary>
    public static string? FlushedPrefText
    {
        get
        {
            // Reads the file rather than the PlayerPrefs API, so a value set but not yet flushed
            // shows in PrefText and not here.
            if (!File.Exists(PlayerPrefs.FilePath)) return null;
            var o = JsonNode.Parse(File.ReadAllText(PlayerPrefs.FilePath)) as JsonObject;
            return o != null && o.TryGetPropertyValue("saveFile", out var n) ? (string?)n : null;
        }
    }

    public static string Decrypt(string? cipherText) => AES.Decrypt(cipherText ?? "", AES.aesKey);
    public static string Encrypt(string plain) => AES.Encrypt(plain, AES.aesKey);
    public static string Doc => SaveData.data.ToJsonString();

    public bool Logged(string line) => Host.ConsoleLines.Contains(line);

    public void Dispose() => Host.Dispose();
}
