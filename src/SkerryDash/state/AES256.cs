/*
 * Joins key and IV texts out of the settings and runs AES in CBC mode over whole 16-byte blocks,
 * with Base64 outside. The key and IV properties call Build afresh on each access. The shorter
 * overloads fill in key and iv and end in the three-argument forms, which set up a new cipher
 * through Create. Cipher failures inside those forms are logged and come back as an empty text.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// The second cipher: AES-256 in CBC mode without padding, with its own key and IV. Their fragments are
/// five holder tables in the settings ("cipher.aes256.holders"); each pick is a pair (holder, index).
/// </summary>
public static class AES256
{
    const string Root = SettingKeys.CipherAes256 + ".";

    /// <summary>
    /// Joins the picked fragments in list order: with holders [["ab","cd"],["ef"]], the picks
    /// [[1,0],[0,1]] give "efcd".
    /// </summary>
    static string Build(string picks)
    {
        var holders = Settings.Find(Root + "holders") as JsonArray;
        if (holders == null || Settings.Find(Root + picks) is not JsonArray list)
        {
            Debug.LogError(Root + picks + " settings are missing");
            return "";
        }
        var sb = new StringBuilder(32);
        foreach (var pick in list)
        {
            // A pick that is no pair or points outside the tables adds nothing, which leaves the
            // text short; CipherSettings refuses such picks.
            if (pick is not JsonArray p || p.Count != 2) continue;
            int h = (int)p[0]!, i = (int)p[1]!;
            if (h >= 0 && h < holders.Count && holders[h] is JsonArray table && i >= 0 && i < table.Count)
                sb.Append((string?)table[i]);
        }
        return sb.ToString();
    }

    public static string key => Build("key");
    public static string iv => Build("iv");
    public static string code_key => Build("codeKey");
    public static string code_iv => Build("codeIv");

    static Aes Create(string _key, string _iv)
    {
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.None;
        // The UTF-8 byte count matters here: the key's length replaces the KeySize set above, and
        // an IV other than 16 bytes throws.
        aes.Key = Encoding.UTF8.GetBytes(_key);
        aes.IV = Encoding.UTF8.GetBytes(_iv);
        return aes;
    }

    public static string encrypt(string beforeCipher, string _key, string _iv)
    {
        try
        {
            using var aes = Create(_key, _iv);
            // Without padding the UTF-8 bytes must fill whole blocks: 16 bytes give 24 Base64
            // characters, 17 end in the catch below.
            var input = Encoding.UTF8.GetBytes(beforeCipher ?? "");
            return Convert.ToBase64String(aes.EncryptCbc(input, aes.IV, PaddingMode.None));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Debug.Log(e.Message);
            return "";
        }
    }

    public static string decrypt(string encryptStr, string _key, string _iv)
    {
        try
        {
            using var aes = Create(_key, _iv);
            var input = Convert.FromBase64String(encryptStr ?? "");
            // There is no padding to check or strip, so a wrong key shows as garbled text, not as
            // the empty result.
            return Encoding.UTF8.GetString(aes.DecryptCbc(input, aes.IV, PaddingMode.None));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or FormatException)
        {
            Debug.Log(e.Message);
            return "";
        }
    }

    public static string decrypt(string encryptStr, string _key) => decrypt(encryptStr, _key, iv);
    public static string encrypt(string beforeCipher, string _key) => encrypt(beforeCipher, _key, iv);
    public static string decrypt(string encryptStr) => decrypt(encryptStr, key, iv);
    public static string encrypt(string beforeCipher) => encrypt(beforeCipher, key, iv);
}
