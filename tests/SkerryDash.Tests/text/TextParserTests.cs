/*
 * Checks how texts are found in the JSON string tables and the plain text sheets. Each test
 * replaces resources through TextWorld before the tables load, then reads through the static
 * methods of TextParser, which serve lookups even before a parser object exists. The loaded tables
 * in jsonDatas, the current parser and the current language are static state, which is why the
 * class runs in the World collection.
 */
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

[Collection("World")]
public sealed class TextParserTests
{
    /// <summary>
    /// One entry with five languages, one with Korean alone, and one whose English value is a
    /// number, which a lookup returns as the text 5.
    /// </summary>
    const string Table = """
        { "yes": { "kr": "네", "en": "Yes", "jp": "はい", "ch1": "是的", "ch2": "是啊" },
          "only": { "kr": "한국어만" },
          "n": { "en": 5 } }
        """;

    [Theory]
    [InlineData("Japanese", "yes", "はい")]
    [InlineData("ChineseTraditional", "yes", "是啊")]
    [InlineData("ChineseSimplified", "yes", "是的")]
    [InlineData("Korean", "only", "한국어만")]
    [InlineData("English", "only", "")]      // no fall-back to another language
    [InlineData("English", "missing", "")]
    [InlineData("English", "", "")]
    [InlineData("English", "n", "5")]
    public void Lookup_takes_the_current_language_of_the_entry_and_never_falls_back(string language, string key, string expected)
    {
        using var w = new TextWorld(storedLanguage: language, overrides: ("Strings_defaults", Table));
        Assert.Equal(expected, TextParser.GetStr(StringFileName.defaults, key));
        // No table belongs to the value 7, and the lookup answers with an empty text instead of
        // throwing.
        Assert.Equal("", TextParser.GetStr((StringFileName)7, "yes"));
    }

    [Fact]
    public void A_lookup_before_the_parser_exists_loads_the_tables_and_the_parser_reloads_them()
    {
        // Without a build there is no parser object, so the lookup below has to load both tables
        // itself.
        using var w = new TextWorld(storedLanguage: "English", build: false, overrides: ("Strings_defaults", Table));
        Assert.Null(TextParser.current);
        Assert.Equal("Yes", TextParser.GetStr(StringFileName.defaults, "yes"));
        Assert.Equal(2, TextParser.jsonDatas.Count);
        var first = TextParser.jsonDatas[0];

        // Replaced after the first load: only a real reload when the parser wakes gives a new
        // table object and the text Sure.
        Resources.Override("Strings_defaults", """{ "yes": { "en": "Sure" } }""");
        w.Build();
        Assert.NotNull(TextParser.current);
        Assert.Equal(2, TextParser.jsonDatas.Count);
        Assert.NotSame(first, TextParser.jsonDatas[0]);
        Assert.Equal("Sure", TextParser.GetStr(StringFileName.defaults, "yes"));
        Assert.Equal("Strings_defaults", TextParser.getStringFileName(StringFileName.defaults));
        Assert.Equal("Strings_achievementExplain", TextParser.getStringFileName(StringFileName.achievementExplain));
    }

    [Fact]
    public void A_text_read_again_makes_no_new_string_in_any_language_and_a_changed_entry_reads_anew()
    {
        using var w = new TextWorld(storedLanguage: "English", overrides: ("Strings_defaults", Table));
        // This first read is left out of the measurement; the repeat and the lookup of an entry
        // without English must then allocate nothing.
        var yes = TextParser.GetStr(StringFileName.defaults, "yes");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = TextParser.GetStr(StringFileName.defaults, "yes");
        var missing = TextParser.GetStr(StringFileName.defaults, "only");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(yes, again);
        Assert.Equal(("Yes", ""), (again, missing));

        w.Localize.SetJapanese();
        Assert.Equal("はい", TextParser.GetStr(StringFileName.defaults, "yes"));
        ((JsonObject)TextParser.jsonDatas[0]!["yes"]!)["jp"] = "ええ";
        // The entry was edited in place, with no reload and no language change, so a remembered
        // text has to be checked against the entry's present value.
        Assert.Equal("ええ", TextParser.GetStr(StringFileName.defaults, "yes"));
        w.Localize.SetEnglish();
        // The same string object comes back after two language changes, so a switch must not
        // discard what was remembered for English.
        Assert.Same(yes, TextParser.GetStr(StringFileName.defaults, "yes"));
    }

    [Fact]
    public void Carriage_returns_and_surrounding_blanks_of_a_table_do_not_matter()
    {
        using var w = new TextWorld(storedLanguage: "English", overrides: ("Strings_defaults", "\r\n\r\n{ \"a\":\r\n { \"en\": \"x\" } }\r\n  "));
        Assert.Equal("x", TextParser.GetStr(StringFileName.defaults, "a"));
    }

    /// <summary>
    /// Covers a missing resource (null), JSON cut short, valid JSON of the wrong kind, and empty
    /// content, which is not valid JSON either.
    /// </summary>
    [Theory]
    [InlineData(null, "resource Strings_defaults does not exist")]
    [InlineData("{ \"yes\": { \"en\": \"Yes\" ", "table Strings_defaults is not valid JSON")]
    [InlineData("[1, 2]", "table Strings_defaults is not a JSON object")]
    [InlineData("", "table Strings_defaults is not valid JSON")]
    public void A_table_that_cannot_be_read_gives_empty_texts_and_one_warning_naming_it(string? content, string warning)
    {
        // A lookup before the parser wakes and the wake itself both load the tables: still one warning.
        using var w = new TextWorld(storedLanguage: "English", build: false, overrides: ("Strings_defaults", content));
        Assert.Equal("", TextParser.GetStr(StringFileName.defaults, "yes"));
        w.Build();
        Assert.Equal("", TextParser.GetStr(StringFileName.defaults, "yes"));
        // A table that fails to load must not take the other one down with it.
        Assert.NotEqual("", TextParser.GetStr(StringFileName.achievementExplain, "achievement_shield"));
        var warnings = w.Warnings.ToList();
        Assert.Single(warnings);
        Assert.StartsWith(warning, warnings[0]);
    }

    [Fact]
    public void Text_sheets_are_named_from_the_project_name()
    {
        using var w = new TextWorld(overrides: ("SkerryDash_Strings - intro", "\r\nline one\r\nline two\r\n"));
        // Carriage returns and the outer line breaks are gone, while the break between the two
        // lines stays.
        Assert.Equal("line one\nline two", TextParser.getCSVData("intro"));
        // The resource name is the project name, then "_Strings - ", then the sheet name. The same
        // sheet is asked for again after the change, so a result kept by sheet name alone would
        // fail here.
        TextParser.current!.projectName = "Other";
        Resources.Override("Other_Strings - intro", "other");
        Assert.Equal("other", TextParser.getCSVData("intro"));
        Assert.IsType<JsonObject>(TextParser.getStringData(StringFileName.defaults));
    }
}
