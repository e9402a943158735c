/*
 * Runs 3000 starts over generated pairs of save file and preference mirror, each absent, sound or
 * mutated, and compares the outcome with a small model of the loading rule. RandomDoc makes a
 * document, Variant encrypts and perhaps damages it, and Usable decides what a stored text is
 * worth before and after the start. The model prefers a usable file, then a usable mirror, then an
 * empty document. The random seed is fixed, so a failing round comes back with the same data on
 * the next run.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

/// <summary>
/// Thousands of starts over random and damaged save files and preference entries: the game always starts,
/// with the file's document, the mirror's document or an empty one, and never trades a usable copy for an
/// unusable one.
/// </summary>
[Collection("World")]
public class SaveFuzzTests
{
    static readonly string PrefsFile = PlayerPrefs.FileName;

    /// <summary>
    /// The tag and the random numbers make the file's and the mirror's documents differ, so the
    /// loaded text tells which copy it came from. The filler varies the length and the user name
    /// brings in characters outside ASCII.
    /// </summary>
    static string RandomDoc(Random rng, string tag)
    {
        var root = new JsonObject
        {
            ["PlayData"] = new JsonObject { ["MaxDistance"] = rng.Next(0, 100000).ToString() },
            ["gameData"] = new JsonObject { ["userName"] = tag + " 운전자 ドライバー " + rng.Next() },
        };
        var filler = new JsonObject();
        for (int i = 0, n = rng.Next(0, 30); i < n; i++) filler["k" + i] = new string((char)('a' + rng.Next(26)), rng.Next(0, 40));
        root["filler"] = filler;
        return root.ToJsonString();
    }

    const string B64 = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=";

    /// <summary>
    /// The result is not certain to be damaged: replacing a character may pick the same one again.
    /// Callers therefore ask Usable about the text instead of assuming it is broken.
    /// </summary>
    static string Mutate(Random rng, string text)
    {
        var sb = new StringBuilder(text);
        switch (rng.Next(9))
        {
            case 0: // one character replaced
                if (sb.Length > 0) sb[rng.Next(sb.Length)] = B64[rng.Next(B64.Length)];
                return sb.ToString();
            case 1: // truncated
                // The upper bound is exclusive, so at least one character is cut off, and the
                // result may be empty.
                return text.Substring(0, rng.Next(text.Length));
            case 2: // a character inserted
                sb.Insert(rng.Next(sb.Length + 1), B64[rng.Next(B64.Length)]);
                return sb.ToString();
            case 3: // a character dropped
                if (sb.Length > 0) sb.Remove(rng.Next(sb.Length), 1);
                return sb.ToString();
            case 4: // garbage appended
                return text + new string(B64[rng.Next(B64.Length)], rng.Next(1, 9));
            case 5: // a byte of the cipher text flipped (a block garbled)
            {
                var bytes = Convert.FromBase64String(text);
                // The mask runs from 1 to 255 and is never zero, so the byte is certain to change.
                bytes[rng.Next(bytes.Length)] ^= (byte)rng.Next(1, 256);
                return Convert.ToBase64String(bytes);
            }
            case 6: // random Base64 of random length
            {
                var bytes = new byte[rng.Next(0, 200)];
                rng.NextBytes(bytes);
                return Convert.ToBase64String(bytes);
            }
            case 7: // random characters
            {
                var chars = new char[rng.Next(0, 100)];
                // The range ends below the surrogates, so each character is valid on its own and
                // can be written as UTF-8.
                for (int i = 0; i < chars.Length; i++) chars[i] = (char)rng.Next(1, 0x3000);
                return new string(chars);
            }
            default: // white space
                return rng.Next(2) == 0 ? "" : "   \n";
        }
    }

    /// <summary>The document a stored text holds, or none when it is not usable.</summary>
    static string? Usable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        string plain;
        // Text that is not Base64 shows up as a FormatException, other decryption failures as the
        // error value checked next.
        try { plain = AES.Decrypt(text, AES.aesKey); } catch (FormatException) { return null; }
        if (plain == AES._error) return null;
        // Only a JSON object counts; arrays and bare strings give null. Writing it out again evens
        // out the formatting, so documents can be compared as text.
        try { return JsonNode.Parse(plain) is JsonObject o ? o.ToJsonString() : null; }
        catch (JsonException) { return null; }
    }

    static string? Variant(Random rng, string doc)
    {
        var sound = AES.Encrypt(doc, AES.aesKey);
        // One copy in four is absent, one in four is sound and half go through a mutation.
        return rng.Next(4) switch { 0 => null, 1 => sound, _ => Mutate(rng, sound) };
    }

    [Fact]
    public void Random_and_damaged_copies_never_stop_the_start_or_cost_a_usable_copy()
    {
        using var root = new TempRoot();
        var rng = new Random(52);
        string filePath = "";
        int loadedFile = 0, loadedMirror = 0, loadedEmpty = 0;
        for (int round = 0; round < 3000; round++)
        {
            string fileDoc, shelfDoc;
            string? fileText, prefText;
            // True for rounds 0, 97, 194 and so on, 31 of the 3000.
            bool prefsFileDamaged = round % 97 == 0;
            using (var setup = new HeadlessHost(dataRoot: root.Path))
            {
                filePath = FileSystem.pathForDocumentsFile("saveFile.txt");
                fileDoc = RandomDoc(rng, "file");
                shelfDoc = RandomDoc(rng, "shelf");
                fileText = Variant(rng, fileDoc);
                prefText = Variant(rng, shelfDoc);
            }
            if (File.Exists(filePath)) File.Delete(filePath);
            if (fileText != null) File.WriteAllText(filePath, fileText);
            var prefsPath = Path.Combine(root.Path, PrefsFile);
            // Half of the mirror text is written and neither the string nor the object is closed,
            // so the whole preference file fails to parse.
            if (prefsFileDamaged) File.WriteAllText(prefsPath, "{\"saveFile\": \"" + (prefText ?? "").Substring(0, (prefText ?? "").Length / 2));
            else
            {
                var prefs = new JsonObject();
                if (prefText != null) prefs["saveFile"] = prefText;
                File.WriteAllText(prefsPath, prefs.ToJsonString());
            }
            // With the preference file unreadable no mirror can be loaded, so the model treats it
            // as absent.
            if (prefsFileDamaged) prefText = null;

            var fileBefore = Usable(fileText);
            var prefBefore = Usable(prefText);
            // A missing file is read through the mirror.
            var expected = fileText != null ? fileBefore ?? prefBefore ?? "{}" : prefBefore ?? "{}";

            using var game = new SaveWorld(root.Path);
            var loaded = SaveWorld.Doc;
            var context = $"round {round}: file {(fileText == null ? "absent" : fileBefore != null ? "usable" : "damaged")}, " +
                          $"mirror {(prefText == null ? "absent" : prefBefore != null ? "usable" : "damaged")}";
            Assert.True(expected == loaded, context);
            // This does not rely on Usable: whatever was loaded must be one of the two generated
            // documents or the empty one, so altered content that still parses would fail here.
            Assert.Contains(loaded, new[] { JsonNode.Parse(fileDoc)!.ToJsonString(), JsonNode.Parse(shelfDoc)!.ToJsonString(), "{}" });
            if (loaded == "{}") loadedEmpty++;
            else if (loaded == fileBefore) loadedFile++;
            else loadedMirror++;

            // a usable copy stays usable; an unusable one is replaced only by the loaded document
            var fileAfter = Usable(SaveWorld.FileText);
            var prefAfter = Usable(SaveWorld.PrefText);
            if (fileBefore != null) Assert.True(fileAfter != null, context + ": the file was spoilt");
            if (prefBefore != null) Assert.True(prefAfter != null, context + ": the mirror was spoilt");
            // A usable copy may change only into the document that was loaded, for example when
            // the other copy won.
            if (fileAfter != null && fileAfter != fileBefore) Assert.True(fileAfter == loaded, context);
            if (prefAfter != null && prefAfter != prefBefore) Assert.True(prefAfter == loaded, context);
            // The one case allowed to end without a usable file is a missing file with a usable
            // mirror, where the start loads the mirror and leaves the file unwritten.
            Assert.True(fileAfter != null || (fileText == null && prefBefore != null), context + ": no usable file after the start");
        }
        // the generator reached every outcome
        Assert.True(loadedFile > 100 && loadedMirror > 100 && loadedEmpty > 100, $"{loadedFile} {loadedMirror} {loadedEmpty}");
    }
}
