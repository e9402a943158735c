/*
 * Ties the key constants in SettingKeys to the packaged settings file, and checks how Settings
 * falls back when a value is missing or has the wrong type. The first test finds the keys by
 * reflection, so a new constant is covered without a change here.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

[Collection("World")]
public class SettingKeysTests
{
    [Fact]
    public void EveryKeyTheCodeReadsIsInThePackagedSettings()
    {
        var packaged = JsonNode.Parse(Resources.Load("settings.json")!.text)!;
        var keys = typeof(SettingKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Guards against a reflection query that finds nothing, which would let the checks below
        // pass on an empty list.
        Assert.Contains(SettingKeys.WebAddress, keys);
        // Walks the JSON one dotted part at a time: "a.b" looks up a, then b inside it. A missing
        // part, or a parent that is not an object, gives null and marks the key as missing.
        var missing = keys.Where(k => k.Split('.').Aggregate((JsonNode?)packaged, (n, part) => (n as JsonObject)?[part]) == null);
        Assert.Empty(missing);
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    /// <summary>
    /// The reads are delegates so that they run inside the test, after the host exists and the zz
    /// values are set.
    /// </summary>
    public static TheoryData<Func<object>, object, string> BadReads => new()
    {
        { () => Settings.GetString("zz.none", "fb"), "fb", "settings: no value for \"zz.none\"; using \"fb\"" },
        { () => Settings.GetFloat("zz.word", 1.5f), 1.5f, "settings: \"zz.word\" is not a number; using 1.5" },
        { () => Settings.GetInt("zz.half", 3), 3, "settings: \"zz.half\" is not a whole number; using 3" },
        { () => Settings.GetBool("zz.word", true), true, "settings: \"zz.word\" is not true or false; using True" },
        { () => Settings.GetString("zz.group"), "", "settings: \"zz.group\" is not a value; using \"\"" },
        { () => Settings.GetStrings("zz.word"), Array.Empty<string>(), "settings: \"zz.word\" is not a list; using none" },
    };

    [Theory]
    [MemberData(nameof(BadReads))]
    public void AMissingOrIllTypedKeyIsWarnedOnceAndTheDefaultUsed(Func<object> read, object expected, string warning)
    {
        using var host = new HeadlessHost();
        Settings.Set("zz.word", "lots");
        Settings.Set("zz.half", 2.5);
        Settings.Set("zz.group", new JsonObject { ["a"] = 1 });
        Assert.Equal(expected, read());
        // The second read must give the default again without adding a second line to the console.
        Assert.Equal(expected, read());
        Assert.Equal(new[] { warning }, host.ConsoleLines);
    }
}
