/*
 * Checks how static tables turn into JSON rows: CSVPaser.Convert handles plain text, while the
 * getStaticData methods fetch an encrypted resource by name, decrypt it and parse it. Tests supply
 * their own tables through TextWorld overrides, where null makes a resource missing. Bad input is
 * expected to give an empty result and a warning, not an exception.
 */
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

[Collection("World")]
public sealed class CsvTableTests
{
    /// <summary>
    /// Flattens rows to "key=value" text in property order. GetValue&lt;string&gt; throws on
    /// anything but a string, so this also checks that cells stay text.
    /// </summary>
    static string Rows(JsonArray rows) => string.Join(" | ", rows.Select(r =>
        string.Join(",", r!.AsObject().Select(p => p.Key + "=" + p.Value!.GetValue<string>()))));

    /// <summary>
    /// A short row gets only the keys it has cells for: "4,5" yields a and b but no c. A final
    /// newline still produces a row with one empty cell. Cells beyond the header are dropped, and
    /// quotes have no meaning, so "x,y" is split at its comma. A carriage return right after a
    /// newline vanishes, but one at a line's end stays in the key or value.
    /// </summary>
    [Theory]
    [InlineData("a,b,c\n1,2,3\n4,5", "a=1,b=2,c=3 | a=4,b=5")]
    [InlineData("a,b,c", "")]
    [InlineData("a,b,c\n1,2,3\n", "a=1,b=2,c=3 | a=")]
    [InlineData("a,b\n\r,\n,x", "a=,b= | a=,b=x")]
    [InlineData("a,b,c\r\n1,2,3\r", "a=1,b=2,c\r=3\r")] // carriage returns are no separators
    [InlineData("a,b,c\n\"x,y\",z", "a=\"x,b=y\",c=z")]
    [InlineData("a,b\n1,2,3,4\n5,6,7", "a=1,b=2 | a=5,b=6")]
    public void Csv_converts_to_row_objects_by_position(string csv, string expected)
    {
        using var w = new TextWorld(build: false);
        Assert.Equal(expected, Rows(CSVPaser.Convert(csv, "Encrypt - test")));
    }

    [Fact]
    public void Rows_longer_than_the_header_are_cut_and_reported_once()
    {
        using var w = new TextWorld(build: false);
        CSVPaser.Convert("a,b\n1,2,3\n4,5\n6,7,8,9", "Encrypt - test");
        // "1,2,3" and "6,7,8,9" exceed the two columns and "4,5" fits, so one warning counts 2
        // rows. The second conversion fits its header and must add none.
        var warning = Assert.Single(w.Warnings);
        Assert.Contains("Encrypt - test", warning);
        Assert.Contains("2 row(s)", warning);
        CSVPaser.Convert("a\n1", "Encrypt - test");
        Assert.Empty(w.Warnings.Skip(1));
    }

    [Fact]
    public void Encrypted_tables_are_decrypted_parsed_and_cached_until_the_next_world()
    {
        using var w = new TextWorld(build: false,
            overrides: new[]
            {
                ("Encrypt - storeData", (string?)AES.Encrypt("item_key,basic_cost\nk1,10\nk2,20", AES.aesKey)),
                ("JSON_storeData", AES.Encrypt("""[{ "item_key": "k1" }]""", AES.aesKey)),
            });
        Assert.Equal("Data - storeData", CSVPaser.dataFileName(FileName.storeData));
        Assert.Equal("item_key=k1,basic_cost=10 | item_key=k2,basic_cost=20", Rows(CSVPaser.getStaticData(FileName.storeData)));
        Assert.Equal("k1", (string?)JSONParser.getStaticData(FileName.storeData)[0]!["item_key"]);
        Assert.Equal("k1", (string?)StaticData.getData(FileName.storeData)[0]!["item_key"]);

        // Cached: a changed resource is not read again in this world.
        Resources.Override("Encrypt - storeData", AES.Encrypt("x\n1", AES.aesKey));
        // The replacement has a single row, so a count of 2 can only come from the cached table.
        Assert.Equal(2, CSVPaser.getStaticData(FileName.storeData).Count);
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void A_static_table_that_does_not_decrypt_or_is_missing_reads_empty()
    {
        // "[1" decrypts properly but is incomplete JSON, so the failure arises in parsing. The two
        // parsers differ in their fallback: JSON gives an empty object, CSV an empty row list.
        using var w = new TextWorld(build: false,
            overrides: new[] { ("JSON_storeData", (string?)AES.Encrypt("[1", AES.aesKey)), ("Encrypt - storeData", null) });
        Assert.Equal("{}", JSONParser.getStaticData(FileName.storeData).ToJsonString());
        Assert.Empty(CSVPaser.getStaticData(FileName.storeData));
        Assert.Equal(2, w.Warnings.Count());
        Assert.Contains(w.Warnings, l => l.StartsWith("table JSON_storeData is not valid JSON"));
        Assert.Contains(w.Warnings, l => l.StartsWith("resource Encrypt - storeData does not exist"));
    }
}
