/*
 * Checks how the current language is chosen, stored and announced. Each test builds a TextWorld
 * from a system language and perhaps a stored one, reads the outcome through the static members of
 * Localize, and changes it through the Localize object in the scene. The choice, the preference
 * store and the event are static, so the class joins the World collection, whose tests xunit does
 * not run in parallel with one another.
 */
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

[Collection("World")]
public sealed class LocalizeTests
{
    [Theory]
    [InlineData("ja-JP", null, Local.Japanese, "jp", "Japanese")]
    [InlineData("ko-KR", null, Local.Korean, "kr", "Korean")]
    [InlineData("zh-CN", null, Local.English, "en", "English")]
    [InlineData("zh-TW", null, Local.English, "en", "English")]
    [InlineData("fr-FR", null, Local.English, "en", "English")]
    [InlineData("ja-JP", "chinesetraditional", Local.ChineseTraditional, "ch2", "chinesetraditional")] // a stored choice wins
    [InlineData("en-US", "KOREAN", Local.Korean, "kr", "KOREAN")]
    [InlineData("en-US", "French", Local.French, "fr", "French")]
    public void The_language_is_detected_once_from_the_system_unless_one_is_stored(string system, string? stored, Local expected, string localeKey, string storedAfter)
    {
        using var w = new TextWorld(system, stored);
        Assert.Equal(expected, Localize.currentLocal);
        Assert.Equal(localeKey, Localize.getLocaleKey());
        // A detected language is stored under its enum name, so zh-CN leaves English; a valid
        // stored choice matches in any case and keeps its spelling, so KOREAN selects Korean and
        // stays KOREAN.
        Assert.Equal(storedAfter, PlayerPrefs.GetString("currentLan"));
        Assert.False(File.Exists(PlayerPrefs.FilePath)); // detection does not write the store to disk
        Assert.Empty(w.Warnings);

        // The new system language maps to something other than the expected one in each row, so a
        // second detection would show.
        w.Host.SystemLanguage = system.StartsWith("ja") ? "ko-KR" : "ja-JP";
        Assert.Equal(expected, Localize.currentLocal); // detected once, then kept
    }

    /// <summary>
    /// Enum.TryParse would accept a number, a comma list and a name with a leading blank; the last
    /// three rows pin that just a bare name counts.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("3")]
    [InlineData("Korean,English")]
    [InlineData(" Korean")]
    public void A_stored_value_that_names_no_language_is_reported_once_and_detected_again(string stored)
    {
        using var w = new TextWorld("ja-JP", stored);
        Assert.Equal(Local.Japanese, Localize.currentLocal);
        Assert.Equal(Local.Japanese, Localize.currentLocal);
        Assert.Equal("Japanese", PlayerPrefs.GetString("currentLan"));
        var warning = Assert.Single(w.Warnings);
        Assert.Contains("'" + stored + "'", warning);
    }

    /// <summary>
    /// Japanese uses index 1 of both font arrays set in TextWorld, the other languages tried here
    /// index 0. Starting in Japanese makes the first change really move both fonts.
    /// </summary>
    [Fact]
    public void Fonts_follow_the_two_font_rule()
    {
        using var w = new TextWorld("ja-JP");
        Assert.Same(TextWorld.Font1, Localize.uFont);
        Assert.Equal("kit-ja", Localize.font!.name);
        foreach (var l in new[] { Local.Korean, Local.English, Local.ChineseSimplified, Local.ChineseTraditional })
        {
            w.Localize.LocalChange(l);
            Assert.Same(TextWorld.Font0, Localize.uFont);
            Assert.Equal("kit", Localize.font!.name);
        }
    }

    [Fact]
    public void Every_command_stores_its_language_writes_the_store_and_raises_the_event()
    {
        using var w = new TextWorld("en-US");
        int raised = 0;
        Localize.LocaleChangeDelegate listener = () => raised++;
        Localize.LocalChangeEvent += listener;
        var commands = new (Action run, string name)[]
        {
            (w.Localize.SetKorean, "Korean"), (w.Localize.SetEnglish, "English"), (w.Localize.SetJapanese, "Japanese"),
            (w.Localize.SetChineseSimplified, "ChineseSimplified"), (w.Localize.SetChineseTraditional, "ChineseTraditional"),
            (w.Localize.SetChineseTraditional, "ChineseTraditional"), // the language in force raises the event too
        };
        foreach (var (run, name) in commands)
        {
            run();
            Assert.Equal(name, PlayerPrefs.GetString("currentLan"));
            Assert.Contains("\"" + name + "\"", File.ReadAllText(PlayerPrefs.FilePath));
        }
        Assert.Equal(commands.Length, raised);
        // After the listener has left, one more command must leave the count at six.
        Localize.LocalChangeEvent -= listener;
        w.Localize.SetKorean();
        Assert.Equal(commands.Length, raised);
    }

    [Fact]
    public void Listeners_hear_a_change_in_the_order_they_joined_and_those_joining_or_leaving_meanwhile_from_the_next_on()
    {
        using var w = new TextWorld("en-US");
        var heard = new List<string>();
        // Delegates are created ahead of the measurement below because creating them allocates.
        Localize.LocaleChangeDelegate late = () => heard.Add("late");
        Localize.LocaleChangeDelegate a = () => heard.Add("a"), c = () => heard.Add("c");
        Localize.LocaleChangeDelegate b = () =>
        {
            heard.Add("b");
            Localize.LocalChangeEvent -= c;
            Localize.LocalChangeEvent += late;
        };
        // Room was made at load: joining makes nothing (a label joins as it first starts, at a game over).
        long before = GC.GetAllocatedBytesForCurrentThread();
        Localize.LocalChangeEvent += a;
        Localize.LocalChangeEvent += b;
        Localize.LocalChangeEvent += c;
        Localize.LocalChangeEvent += a; // joined twice: heard twice, and leaving once takes the last one away
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // During this raise b removes c and adds late, yet c is still heard and late is not: the
        // raise goes by the listeners present when it began. The list is then a, b, a, late.
        w.Localize.SetEnglish();
        Assert.Equal(new[] { "a", "b", "c", "a" }, heard);

        heard.Clear();
        // Removing b and then the last a turns a, b, a, late into a, late, which is the order
        // expected next.
        Localize.LocalChangeEvent -= b;
        Localize.LocalChangeEvent -= a;
        w.Localize.SetEnglish();
        Assert.Equal(new[] { "a", "late" }, heard);
    }
}
