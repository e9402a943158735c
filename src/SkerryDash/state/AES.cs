using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// The file cipher: AES in ECB mode with PKCS#7 padding under the application key, Base64 outside.
/// Protects the save file, its preference mirror, the encrypted data tables and the backup payload.
/// </summary>
public static class AES
{
    /// <summary>What a decryption that fails returns; callers compare with it.</summary>
    public static readonly string _error = "error";

    // Strict decoding: a block garbled by damage yields bytes that are not UTF-8, and that must count as a
    // failed decryption rather than as a text full of replacement characters.
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The application key, built on every access from the fragment table in the settings
    /// ("cipher.aes.fragments", picked by "cipher.aes.keyIndexes" in that order).
    /// </summary>
    public static string aesKey
    {
        get
        {
            var fragments = Settings.GetStrings(SettingKeys.CipherAesFragments);
            var indexes = Settings.Find(SettingKeys.CipherAesKeyIndexes) as JsonArray;
            if (fragments.Length == 0 || indexes == null || indexes.Count != 5)
            {
                Debug.LogError("cipher.aes settings are missing: the application key cannot be built");
                return "";
            }
            var picked = new string[5];
            for (int i = 0; i < 5; i++)
            {
                int at = (int)indexes[i]!;
                picked[i] = at >= 0 && at < fragments.Length ? fragments[at] : "";
            }
            return string.Format("{0}{1}{2}{3}{4}", picked[0], picked[1], picked[2], picked[3], picked[4]);
        }
    }

    static Aes Create(string key)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key); // throws CryptographicException for an illegal length
        return aes;
    }

    public static string Encrypt(string toEncrypt, string key)
    {
        using var aes = Create(key);
        var input = Encoding.UTF8.GetBytes(toEncrypt ?? "");
        return Convert.ToBase64String(aes.EncryptEcb(input, PaddingMode.PKCS7));
    }

    /// <summary>
    /// The plain text, or <see cref="_error"/> when the cipher rejects the input. Text that is not Base64
    /// at all is not the cipher's error: its <see cref="FormatException"/> reaches the caller.
    /// </summary>
    public static string Decrypt(string toDecrypt, string key)
    {
        try
        {
            return _decrypt(toDecrypt, key);
        }
        catch (Exception e) when (e is CryptographicException or DecoderFallbackException)
        {
            Debug.Log(e.Message);
            return _error;
        }
    }

    public static string _decrypt(string toDecrypt, string key)
    {
        var input = Convert.FromBase64String(toDecrypt);
        using var aes = Create(key);
        return StrictUtf8.GetString(aes.DecryptEcb(input, PaddingMode.PKCS7));
    }
}
