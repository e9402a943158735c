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
        SaveData.setString("gameData", "probe", value);
        PlayData.MaxDistance = 42;
        var expected = SaveWorld.Encrypt(SaveWorld.Doc);

        for (int round = 0; round < 3; round++) // the buffers taken in turn give the same bytes
        {
            SaveData.SaveActucal();
            PlayerPrefs.SaveInBackground();
            w.Host.World.writer.WaitIdle();
            Assert.Equal(expected, SaveWorld.PrefText);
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
        PlayerPrefs.SetString("plain", "ä \"quoted\" <b> + 한국어");
        PlayerPrefs.SetInt("number", 7);
        SaveData.SaveActucal();
        PlayerPrefs.SetString("last", "");

        Assert.True(PlayerPrefs.Save());
        var atOnce = File.ReadAllBytes(PlayerPrefs.FilePath);
        File.Delete(PlayerPrefs.FilePath);
        PlayerPrefs.SaveInBackground();
        w.Host.World.writer.WaitIdle();
        Assert.Equal(atOnce, File.ReadAllBytes(PlayerPrefs.FilePath));
    }

    [Fact]
    public void A_changed_key_in_the_settings_is_used_by_the_next_save()
    {
        using var w = new SaveWorld();
        SaveData.SaveActucal();
        var before = SaveWorld.FileText;
        // The same fragments picked in another order: a key of the same length, other bytes.
        var picks = Settings.Find(SettingKeys.CipherAesKeyIndexes)!.AsArray().Select(n => (int)n!).ToArray();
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
        for (int i = 0; i < 3; i++)
        {
            SaveData.SaveActucal();
            PlayerPrefs.SaveInBackground();
            w.Host.World.writer.WaitIdle();
        }
        PlayData.MaxDistance = 99; // a new value of the same length as before
        var doc = SaveData.data; // (settles the document: what a record's write does anyway)

        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveData.SaveActucal();
        PlayerPrefs.SaveInBackground();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Host.World.writer.WaitIdle();
        Assert.Equal(0, allocated);
        Assert.Equal(SaveWorld.Encrypt(doc.ToJsonString()), SaveWorld.FileText);
    }
}
