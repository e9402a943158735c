/*
 * Checks the two ciphers behind stored data. AES turns text into Base64 with a key built from the
 * settings and reports a failed decryption as "error"; AES256 takes only whole blocks, uses a key
 * and an IV, and reports failure as an empty string. The last test saves a real game state and
 * exchanges data with the openssl tool in both directions, so the format is compared with an
 * independent implementation. Tests need an open host before they read a key, because keys come
 * from its settings.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class CipherTests
{
    [Fact]
    public void File_cipher_round_trips_any_text()
    {
        using var host = new HeadlessHost();
        var key = AES.aesKey;
        Assert.Contains(Encoding.UTF8.GetByteCount(key), new[] { 16, 24, 32 });
        // The lengths matter here: empty, short, exactly one block, and characters of several
        // bytes, whose byte count differs from their character count.
        foreach (var t in new[] { "", "a", "exactly16bytes!!", "최고 기록 120m 달성", "こんにちは、世界。ハイスコア", "mixed 한글 かな 漢字 🚗", new string('x', 5000) })
        {
            var c = AES.Encrypt(t, key);
            Assert.Equal(t, AES.Decrypt(c, key));
            Assert.Equal(0, Convert.FromBase64String(c).Length % 16);
        }
    }

    [Fact]
    public void Empty_text_is_one_block_and_ecb_is_deterministic()
    {
        using var host = new HeadlessHost();
        var e = AES.Encrypt("", AES.aesKey);
        // One block of 16 bytes makes six Base64 groups of four characters, so 24. The last group
        // carries a single byte, hence the two padding signs.
        Assert.Equal(24, e.Length);
        Assert.EndsWith("==", e);
        Assert.Equal(AES.Encrypt("same text", AES.aesKey), AES.Encrypt("same text", AES.aesKey));
        // equal plain blocks give equal cipher blocks
        var two = Convert.FromBase64String(AES.Encrypt("0123456789abcdef0123456789abcdef", AES.aesKey));
        // ECB encrypts each block on its own, with no link to its position or its neighbours. The
        // plain text is the same 16 characters twice.
        Assert.Equal(two.AsSpan(0, 16).ToArray(), two.AsSpan(16, 16).ToArray());
    }

    [Fact]
    public void Decrypt_failures_read_error_and_log_the_cipher_message()
    {
        using var host = new HeadlessHost();
        var key = AES.aesKey;
        // The third case keeps only the first block, which decrypts to text ending in "Ma". The
        // padding was in the block cut away, and the code of "a", 97, cannot be a padding length
        // of 1 to 16.
        var cases = new[]
        {
            Convert.ToBase64String(new byte[20]),                   // not whole blocks
            AES.Encrypt("secret", "0123456789abcdef"),              // another key: padding fails
            Convert.ToBase64String(Convert.FromBase64String(AES.Encrypt("{\"PlayData\":{\"MaxDistance\":\"12\"}}", key)).AsSpan(0, 16).ToArray()), // cut to one block
        };
        foreach (var c in cases)
        {
            host.ClearLog();
            Assert.Equal("error", AES.Decrypt(c, key));
            Assert.Single(host.Log);
            Assert.False(string.IsNullOrWhiteSpace(host.Log[0].Text));
        }
        Assert.Equal("error", AES._error);
        // not Base64 is the caller's to handle (the file readers turn it into "error")
        Assert.Throws<FormatException>(() => AES.Decrypt("%%%", key));
        // _decrypt is the form that lets cipher exceptions through, while Decrypt logs them and
        // returns "error". Bad Base64 throws from both.
        Assert.Throws<FormatException>(() => AES._decrypt("%%%", key));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => AES._decrypt(Convert.ToBase64String(new byte[20]), key));
    }

    [Fact]
    public void Keys_are_built_from_the_settings()
    {
        using var host = new HeadlessHost();
        var frag = Settings.GetStrings("cipher.aes.fragments");
        var idx = Settings.Find("cipher.aes.keyIndexes")!.AsArray().Select(n => (int)n!).ToArray();
        // The key is the chosen fragments joined in index order, so reordering the indexes changes
        // it.
        Assert.Equal(string.Concat(idx.Select(i => frag[i])), AES.aesKey);
        var before = AES.aesKey;
        Settings.Set("cipher.aes.keyIndexes", new JsonArray(0, 1, 2, 3, 4));
        // The key follows a settings change at once, so data encrypted before the change no longer
        // matches the key read after it.
        Assert.NotEqual(before, AES.aesKey);

        Assert.Equal(32, Encoding.UTF8.GetByteCount(AES256.key));
        Assert.Equal(16, Encoding.UTF8.GetByteCount(AES256.iv));
        Assert.Equal(32, Encoding.UTF8.GetByteCount(AES256.code_key));
        Assert.Equal(16, Encoding.UTF8.GetByteCount(AES256.code_iv));
        Assert.NotEqual(AES256.key, AES256.code_key);
        Assert.NotEqual(AES256.iv, AES256.code_iv);
    }

    [Fact]
    public void Second_cipher_needs_whole_blocks_and_round_trips_them()
    {
        using var host = new HeadlessHost();
        // These texts are 16 and 32 bytes long, because this cipher does not fill up a partial
        // block.
        foreach (var t in new[] { "ABCDEFGHIJKLMNOP", "abcdefghijklmnopqrstuvwxyzABCDEF" })
        {
            var c = AES256.encrypt(t);
            Assert.NotEqual("", c);
            Assert.Equal(t, AES256.decrypt(c));
            Assert.Equal(t, AES256.decrypt(AES256.encrypt(t, AES256.code_key, AES256.code_iv), AES256.code_key, AES256.code_iv));
            // With only a key given, both directions must fall back to the same IV, or the first
            // block would not come back intact.
            Assert.Equal(t, AES256.decrypt(AES256.encrypt(t, AES256.code_key), AES256.code_key));
        }
        host.ClearLog();
        Assert.Equal("", AES256.encrypt("not sixteen"));
        Assert.Equal("", AES256.encrypt("ABCDEFGHIJKLMNOP", "short key"));
        Assert.Equal("", AES256.decrypt("%%% not base64"));
        Assert.Equal("", AES256.decrypt(Convert.ToBase64String(new byte[20])));
        // Four failing calls, four log entries: a text of 11 bytes, a key of 9 bytes, invalid
        // Base64, and 20 bytes of cipher data.
        Assert.Equal(4, host.Log.Count);
    }

    [Fact]
    public void The_save_file_decrypts_with_openssl_to_json_whose_leaves_are_all_strings()
    {
        // Without openssl the test returns early and counts as passed; the console line is the
        // only trace.
        if (!OpenSsl.Available) { Console.WriteLine("openssl not installed: interoperability check skipped"); return; }
        using var w = new SaveWorld();
        // Values of several types are stored through different setters, so that the walk below can
        // prove each of them ends up as a JSON string.
        PlayData.MaxDistance = 321;
        PlayData.TutorialCheck = true;
        GameData.UserName = "드라이버 ドライバー";
        GameData.playTime = 90;
        SaveData.setFloat("t", "f", 0.25f);
        SaveData.setSecureLong("currency_data", "gold", 5000);
        SaveData.addArray("t", "list", "a");
        SaveData.setVector3(new Vector3(1, 2, 3), "t", new[] { "v" });
        SaveData.SaveActucal();

        // Two hex digits stand for one key byte, so digits times 4 gives the bits: a 16-byte key
        // makes 32 digits and selects aes-128.
        var keyHex = Convert.ToHexString(Encoding.UTF8.GetBytes(AES.aesKey));
        int bits = keyHex.Length * 4;
        var plain = OpenSsl.Run($"enc -d -aes-{bits}-ecb -K {keyHex} -base64 -A", File.ReadAllText(SaveWorld.FilePath));

        using var doc = JsonDocument.Parse(plain);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        int leaves = 0;
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
                case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Walk(x); break;
                // Numbers, booleans and nulls also land here and fail the string check.
                default: Assert.Equal(JsonValueKind.String, e.ValueKind); leaves++; break;
            }
        }
        Walk(doc.RootElement);
        // Without a minimum count, a nearly empty document would pass the walk with hardly
        // anything checked.
        Assert.True(leaves >= 10);
        Assert.Equal("321", doc.RootElement.GetProperty("PlayData").GetProperty("MaxDistance").GetString());
        Assert.Equal("드라이버 ドライバー", doc.RootElement.GetProperty("gameData").GetProperty("userName").GetString());

        // and the other way: what openssl encrypts, the game reads
        var theirs = OpenSsl.Run($"enc -aes-{bits}-ecb -K {keyHex} -base64 -A", "{\"PlayData\":{\"MaxDistance\":\"9\"}}");
        Assert.Equal("{\"PlayData\":{\"MaxDistance\":\"9\"}}", AES.Decrypt(theirs.Trim(), AES.aesKey));
    }
}
