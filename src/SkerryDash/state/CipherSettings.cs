/*
 * Walks the cipher settings in the way the two ciphers use them and returns the first problem as a
 * text, or null. Check runs the parts in a fixed order and stops at the first that reports
 * something. The part checks rebuild each key and IV from its fragments and compare the UTF-8 byte
 * count with what AES accepts. Int and Strings read the JSON nodes without throwing and give null
 * for a wrong type.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// Checks the settings every stored copy depends on (the key fragments of both ciphers, the shadow mask,
/// the check value's constants). With one of them missing or of the wrong type the game would write saves
/// no later start can read, so the host refuses to start instead.
/// </summary>
public static class CipherSettings
{
    /// <summary>What is wrong with the settings (the files or the cipher entries); null when they are sound.</summary>
    public static string? Check()
    {
        // Load problems come first, since an entry lost with its file would otherwise be reported
        // as merely missing.
        if (Settings.LoadProblems.Count > 0) return Settings.LoadProblems[0];
        return CheckAes() ?? CheckAes256() ?? CheckNumber(SettingKeys.CipherShadowMask, integer: true)
            ?? CheckNumber(SettingKeys.CipherCheckValueScale, integer: false) ?? CheckNumber(SettingKeys.CipherCheckValueOffset, integer: false);
    }

    static string? CheckAes()
    {
        if (Strings(Settings.Find(SettingKeys.CipherAesFragments)) is not { Length: > 0 } fragments)
            return "cipher.aes.fragments must be a list of texts";
        if (Settings.Find(SettingKeys.CipherAesKeyIndexes) is not JsonArray indexes || indexes.Count != 5)
            return "cipher.aes.keyIndexes must be a list of five numbers";
        var key = new StringBuilder();
        foreach (var n in indexes)
        {
            // The range test has to be strict here because AES.aesKey puts an empty text in place
            // of an index outside the list. Picking the same fragment twice is allowed.
            if (Int(n) is not { } i || i < 0 || i >= fragments.Length)
                return $"cipher.aes.keyIndexes must pick fragments 0 to {fragments.Length - 1}";
            key.Append(fragments[i]);
        }
        // Counted in bytes, as the cipher encodes the key in UTF-8: 16 characters with one "é"
        // among them make 17 bytes and are refused.
        int bytes = Encoding.UTF8.GetByteCount(key.ToString());
        return bytes is 16 or 24 or 32 ? null : $"cipher.aes: the key the fragments make is {bytes} bytes, not 16, 24 or 32";
    }

    static string? CheckAes256()
    {
        // Once this has passed, each holder is a list of texts, which the AsArray call and the
        // string cast below rely on. An empty holder passes, but no index can pick from it.
        if (Settings.Find(SettingKeys.CipherAes256Holders) is not JsonArray holders || holders.Any(h => Strings(h) == null))
            return "cipher.aes256.holders must be a list of lists of texts";
        // The names match those AES256 passes to Build. An AES-256 key takes 32 bytes and a CBC IV
        // one block of 16, so an empty pick list fails with 0 bytes.
        foreach (var (name, bytes) in new[] { ("key", 32), ("iv", 16), ("codeKey", 32), ("codeIv", 16) })
        {
            if (Settings.Find(SettingKeys.CipherAes256 + "." + name) is not JsonArray picks)
                return $"cipher.aes256.{name} must be a list of [holder, index] pairs";
            var text = new StringBuilder();
            foreach (var p in picks)
            {
                if (p is not JsonArray pair || pair.Count != 2 || Int(pair[0]) is not { } h || Int(pair[1]) is not { } i
                    || h < 0 || h >= holders.Count || i < 0 || i >= holders[h]!.AsArray().Count)
                    return $"cipher.aes256.{name} must be a list of [holder, index] pairs that pick a fragment";
                text.Append((string?)holders[h]![i]);
            }
            int got = Encoding.UTF8.GetByteCount(text.ToString());
            if (got != bytes) return $"cipher.aes256.{name} makes {got} bytes, not {bytes}";
        }
        return null;
    }

    static string? CheckNumber(string key, bool integer)
    {
        var n = Settings.Find(key);
        if (integer) return Int(n) != null ? null : key + " must be a whole number (32 bits)";
        // The finite test refuses a number beyond the range of a double, such as 1e999, where
        // parsing yields infinity.
        return n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) && double.IsFinite(d)
            ? null : key + " must be a number";
    }

    /// <summary>
    /// Null stands for "not a 32-bit whole number", so 0 is a valid result; 1.5, 3000000000 and the
    /// text "5" all give null.
    /// </summary>
    static int? Int(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : null;

    static string[]? Strings(JsonNode? n)
    {
        if (n is not JsonArray a) return null;
        var result = new string[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            // One element of another type, a JSON null included, rejects the whole list; an empty
            // list gives an empty array.
            if (a[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return null;
            result[i] = v.GetValue<string>();
        }
        return result;
    }
}
