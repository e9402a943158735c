/*
 * Checks that a text component bound to a string table re-reads both its text and its font when a
 * Set method of Localize runs, and that TextUnit carries the table, key and parameters it needs
 * for that. The tests that show text replace the Strings_defaults resource with the small Table
 * below before the scene wakes. They then build the scene, bind a component, change the language
 * and look at the inner UILabel or TextElement. TextWorld owns the headless host, so each of these
 * tests holds it with using.
 */
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

[Collection("World")]
public sealed class OrbLabelTests
{
    /// <summary>
    /// The entry "ok" reads the same in English and Japanese, so only the font tells those two
    /// apart there. The entry "two" has English and Korean texts alone, so a test that uses it must
    /// stay in these two languages.
    /// </summary>
    const string Table = """
        { "severErrorMessage": { "kr": "서버 오류 ({0})", "en": "Server error ({0})", "jp": "サーバーエラー（{0}）", "ch1": "服务器错误（{0}）", "ch2": "伺服器錯誤（{0}）" },
          "ok": { "kr": "확인", "en": "OK", "jp": "OK", "ch1": "确定", "ch2": "確定" },
          "two": { "en": "{0} and {1}", "kr": "{0}와 {1}" } }
        """;

    [Fact]
    public void A_bound_label_re_reads_its_text_and_font_when_the_language_changes()
    {
        // The build callback assigns both labels, and Build runs it before it returns, so null!
        // only satisfies the compiler. Passing build: false keeps the scene from waking before
        // that callback can add its labels.
        OrbLabel label = null!, fixedLabel = null!;
        using var w = new TextWorld("en-US", build: false, overrides: ("Strings_defaults", Table));
        w.Build(() =>
        {
            label = TextWorld.NewLabel();
            fixedLabel = TextWorld.NewLabel("Static");
            // A static label takes its table and key from its own fields. They are set inside the
            // build, before the first frame, so the label shows "OK" without a textUnit.
            fixedLabel.isStaticText = true;
            fixedLabel.fileName = StringFileName.defaults;
            fixedLabel.key = "ok";
        });
        // The scene has already run its first frame here, and no step follows: assigning textUnit
        // has to write the formatted text at once.
        label.textUnit = TextUnit.GetTextUnit(StringFileName.defaults, TextUnit.defaults.severErrorMessage, "timeout");
        Assert.Equal("Server error (timeout)", label.label!.text);
        Assert.Equal("OK", fixedLabel.label!.text);
        Assert.Same(TextWorld.Font0, label.label.trueTypeFont);
        Assert.Equal("en-US", label.label.language);

        // Only the Japanese row expects Font1. Its place before the Chinese rows matters, because
        // the next change must then put Font0 back.
        var expected = new (Action command, string text, string ok, Font font, string culture)[]
        {
            (w.Localize.SetJapanese, "サーバーエラー（timeout）", "OK", TextWorld.Font1, "ja-JP"),
            (w.Localize.SetChineseSimplified, "服务器错误（timeout）", "确定", TextWorld.Font0, "zh-CN"),
            (w.Localize.SetChineseTraditional, "伺服器錯誤（timeout）", "確定", TextWorld.Font0, "zh-TW"),
            (w.Localize.SetKorean, "서버 오류 (timeout)", "확인", TextWorld.Font0, "ko-KR"),
        };
        foreach (var (command, text, ok, font, culture) in expected)
        {
            command();
            Assert.Equal((text, text), (label.text, label.label.text));
            Assert.Equal(ok, fixedLabel.label.text);
            Assert.Same(font, label.label.trueTypeFont);
            Assert.Same(font, fixedLabel.label.trueTypeFont);
            Assert.Equal(culture, label.label.language);
        }
    }

    [Fact]
    public void Choosing_the_language_in_force_re_applies_font_and_text()
    {
        OrbLabel label = null!;
        using var w = new TextWorld("ja-JP", build: false, overrides: ("Strings_defaults", Table));
        w.Build(() => label = TextWorld.NewLabel());
        label.textUnit = TextUnit.OK;
        // Writing to the inner label goes around the component. Text and font are both spoiled, so
        // choosing Japanese again passes only if the call does its work even when the language
        // stays the same.
        label.label!.text = "scribbled";
        label.label.trueTypeFont = null;
        w.Localize.SetJapanese();
        Assert.Equal("OK", label.label.text);
        Assert.Same(TextWorld.Font1, label.label.trueTypeFont);
        Assert.True(label.setFont);
    }

    [Fact]
    public void No_reference_empties_the_label_and_the_next_change_brings_the_binding_back()
    {
        OrbLabel label = null!;
        using var w = new TextWorld("ko-KR", build: false, overrides: ("Strings_defaults", Table));
        w.Build(() => label = TextWorld.NewLabel());
        label.textUnit = TextUnit.OK;
        // Null empties what is shown, but the last unit is remembered: after the change to English
        // below, "OK" returns and replaces the raw text.
        label.textUnit = null;
        Assert.Equal("", label.label!.text);
        label.text = "raw 42";
        Assert.Equal("raw 42", label.label.text);
        w.Localize.SetEnglish();
        Assert.Equal("OK", label.label.text);

        var unbound = TextWorld.NewLabel("Unbound");
        // This label was made after the build, so a frame lets it start before raw text is written
        // to it.
        w.Host.Step();
        unbound.text = "7m";
        w.Localize.SetKorean();
        Assert.Equal("", unbound.label!.text); // raw text without a binding is not kept
    }

    [Fact]
    public void Parameters_are_held_by_reference_and_missing_ones_stay_as_placeholders()
    {
        OrbLabel label = null!;
        using var w = new TextWorld("en-US", build: false, overrides: ("Strings_defaults", Table));
        w.Build(() => label = TextWorld.NewLabel());
        var args = new object?[] { "a", "b" };
        // The unit keeps this very array, not a copy. Changing args[1] to 3 therefore shows up at
        // the next language change, when "{0}와 {1}" is formatted again as "a와 3".
        label.textUnit = new TextUnit { fileName = StringFileName.defaults, key = "two", parameters = args };
        Assert.Equal("a and b", label.text);
        args[1] = 3;
        w.Localize.SetKorean();
        Assert.Equal("a와 3", label.text);

        // The language is Korean by now, hence the Korean templates. One argument fills {0} and
        // leaves {1} standing; with no arguments both stay.
        Assert.Equal("x와 {1}", TextUnit.GetText(StringFileName.defaults, "two", "x"));
        Assert.Equal("{0}와 {1}", TextUnit.GetText(StringFileName.defaults, "two"));
        // string.Format would throw on a missing argument or a lone brace. Here 1234 becomes
        // "1,234" through the format in {0:#,0}, and "{1} {" passes through unchanged.
        Assert.Equal("1,234 and {1} {", TextUnit.Format("{0:#,0} and {1} {", new object?[] { 1234 }));
        Assert.Equal("", TextUnit.GetText(StringFileName.defaults, "nothing", 1));
    }

    [Fact]
    public void Text_references_name_their_table_key_and_parameters()
    {
        // The enum member's name becomes the table key, and the trailing arguments become the
        // parameters array.
        var u = TextUnit.GetTextUnit(StringFileName.achievementExplain, SkerryDash.Online.Achievementkey.achievement_shield, 1, "x");
        Assert.Equal((StringFileName.achievementExplain, "achievement_shield"), (u.fileName, u.key));
        Assert.Equal(new object?[] { 1, "x" }, u.parameters);
        Assert.Null(TextUnit.GetTextUnit(StringFileName.defaults, "k").parameters);
        // Each read of Yes makes a new unit, so a caller that alters its own does not change the
        // next caller's.
        Assert.NotSame(TextUnit.Yes, TextUnit.Yes);
        Assert.Equal(("yes", "no", "ok"), (TextUnit.Yes.key, TextUnit.No.key, TextUnit.OK.key));
    }

    [Fact]
    public void A_text_element_follows_the_language_as_a_label_does()
    {
        OrbText text = null!;
        using var w = new TextWorld("en-US", build: false, overrides: ("Strings_defaults", Table));
        w.Build(() =>
        {
            // The TextElement is attached by hand, and fileName keeps its initial value, which has
            // to lead to the defaults table for "ok" to be found.
            var obj = new GameObject("Element");
            text = obj.AddComponent<OrbText>();
            text.label = obj.AddComponent<TextElement>();
            text.isStaticText = true;
            text.key = "ok";
        });
        Assert.Equal("OK", text.label!.text);
        w.Localize.SetChineseTraditional();
        Assert.Equal("確定", text.label.text);
        w.Localize.SetJapanese();
        Assert.Same(TextWorld.Font1, text.label.font);
        text.textUnit = null;
        Assert.Equal("", text.label.text);
    }
}
