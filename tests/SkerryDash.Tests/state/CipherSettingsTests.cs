/*
 * Checks CipherSettings.Check, which returns null when the cipher entries are usable and otherwise
 * a message naming the bad entry. Broken entries are made by editing the packaged settings.json
 * and overriding it as a resource; user overrides are written to a file that Settings.UserFile
 * points to. Each scenario works in a headless host of its own.
 */
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

/// <summary>The settings the stored copies depend on, packaged and overridden by the user's file.</summary>
[Collection("World")]
public class CipherSettingsTests
{
    /// <summary>
    /// Opens a host only for as long as it takes to read the resource. The returned text stays
    /// valid after that host is disposed.
    /// </summary>
    static string Packaged()
    {
        using var host = new HeadlessHost();
        return Resources.Load("settings.json")!.text;
    }

    /// <summary>The packaged settings with one cipher entry replaced (null: removed).</summary>
    static string With(string path, JsonNode? value)
    {
        // The text is parsed anew on each call, so one case's edit cannot leak into the next. For
        // "cipher.aes.keyIndexes" the loop walks down to the aes object, and the last part is then
        // set or removed there. The parent objects must exist.
        var root = JsonNode.Parse(Packaged())!.AsObject();
        var parts = path.Split('.');
        var o = root;
        foreach (var p in parts[..^1]) o = o[p]!.AsObject();
        if (value == null) o.Remove(parts[^1]); else o[parts[^1]] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// Each row holds a path, the replacement as JSON and a part of the expected message. The word
    /// null stands for removing the entry. 4294967296 is 2 to the power of 32, one more than 32
    /// bits can hold.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "cipher.shadowMask", "null", "cipher.shadowMask must be a whole number" },
        { "cipher.shadowMask", "\"1513920225\"", "cipher.shadowMask must be a whole number" },
        { "cipher.shadowMask", "4294967296", "cipher.shadowMask must be a whole number" },
        { "cipher.aes.fragments", "[\"a\", 5]", "cipher.aes.fragments must be a list of texts" },
        { "cipher.aes.keyIndexes", "[3, 7, 0, 5, 99]", "must pick fragments 0 to 9" },
        { "cipher.aes.keyIndexes", "[0, 0, 0, 0, 0]", "is 20 bytes, not 16, 24 or 32" },
        { "cipher.aes256.key", "[[0, 2]]", "cipher.aes256.key makes 2 bytes, not 32" },
        { "cipher.aes256.iv", "[[9, 9]]", "pick a fragment" },
        { "cipher.checkValue.offset", "\"91.25\"", "cipher.checkValue.offset must be a number" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_missing_or_ill_typed_cipher_entry_is_named(string path, string json, string expected)
    {
        using var host = new HeadlessHost();
        // With is evaluated before Override is called, so the short-lived host inside Packaged is
        // already gone when the override is set.
        Resources.Override("settings.json", With(path, json == "null" ? null : JsonNode.Parse(json)));
        Assert.Contains(expected, CipherSettings.Check());
    }

    [Fact]
    public void The_packaged_settings_pass()
    {
        using var host = new HeadlessHost();
        Assert.Null(CipherSettings.Check());
    }

    [Fact]
    public void The_user_file_overrides_member_by_member_and_is_checked_the_same_way()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataRoot, "settings.json");
        File.WriteAllText(file, "{\"gameService\":{\"userName\":\"Mina\"}}");
        Settings.UserFile = file;
        Assert.Equal("Mina", Settings.GetString("gameService.userName"));
        Assert.Equal("local-0001", Settings.GetString("gameService.userId")); // the packaged value beside it
        Assert.Null(CipherSettings.Check());

        using var next = new HeadlessHost();
        File.WriteAllText(file, "{\"cipher\":{\"shadowMask\":1.5}}");
        Settings.UserFile = file;
        Assert.Equal("cipher.shadowMask must be a whole number (32 bits)", CipherSettings.Check());

        using var third = new HeadlessHost();
        // A repeated member name makes the whole file unusable. Neither "a" nor "b" is taken, and
        // the packaged name is read instead.
        File.WriteAllText(file, "{\"gameService\":{\"userName\":\"a\",\"userName\":\"b\"}}");
        Settings.UserFile = file;
        Assert.Contains("the settings file " + file + " cannot be used", CipherSettings.Check());
        Assert.Equal("Local Player", Settings.GetString("gameService.userName")); // left out whole
    }
}
