/*
 * Checks that the encrypted CSV and JSON store tables match their plain source, and that
 * TableAuthoring produces both. CSVPaser and JSONParser each decrypt their own form; the rows they
 * return must be equal to each other and to what StaticData hands out. After a change to the
 * source, both encrypted tables have to be generated again or the first test fails.
 */
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

[Collection("World")]
public sealed class StoreTableTests
{
    [Fact]
    public void The_shipped_encrypted_tables_decrypt_to_their_plain_source()
    {
        using var w = new TextWorld(build: false);
        var source = Resources.Load(CSVPaser.dataFileName(FileName.storeData))!.text;
        Assert.Equal(TableAuthoring.Clean(source), CSVPaser.getCSVData(FileName.storeData));
        // The generator's output is the shipped file exactly (the cipher has no random part).
        Assert.Equal(TableAuthoring.EncryptedCsv(source), Resources.Load(CSVPaser.encryptFileName(FileName.storeData))!.text);
        Assert.Equal(TableAuthoring.EncryptedJson(source, "Data - storeData"), Resources.Load(JSONParser.encryptedJsonFileName(FileName.storeData))!.text);

        var rows = CSVPaser.getStaticData(FileName.storeData);
        Assert.True(JsonNode.DeepEquals(rows, JSONParser.getStaticData(FileName.storeData)));
        Assert.True(JsonNode.DeepEquals(rows, StaticData.getData(FileName.storeData)));
        // The header line is not a row: a cleaned table of three lines gives two rows.
        Assert.Equal(TableAuthoring.Clean(source).Split('\n').Length - 1, rows.Count);
        // Column names must equal the storeData names in the same order, so a new column needs its
        // enum member in the matching place.
        foreach (var row in rows)
            Assert.Equal(Enum.GetNames<storeData>(), row!.AsObject().Select(p => p.Key));
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void The_generator_writes_both_tables_from_a_source_folder()
    {
        using var w = new TextWorld(build: false);
        var folder = Path.Combine(w.Host.DataRoot, "res");
        Directory.CreateDirectory(folder);
        // Windows line ends and a blank last line go in; the decrypted CSV has plain line feeds
        // and no line after k1.
        File.WriteAllText(Path.Combine(folder, "Data - storeData.csv"), "item_key,basic_cost\r\nk1,5\r\n\r\n");
        var written = TableAuthoring.WriteAll(folder);
        Assert.Equal(2, written.Count);
        Assert.Equal("item_key,basic_cost\nk1,5", AES.Decrypt(File.ReadAllText(Path.Combine(folder, "Encrypt - storeData.txt")), AES.aesKey));
        var json = JsonNode.Parse(AES.Decrypt(File.ReadAllText(Path.Combine(folder, "JSON_storeData.txt")), AES.aesKey));
        // Values stay strings in the JSON, so the cost 5 is written as "5".
        Assert.Equal("""[{"item_key":"k1","basic_cost":"5"}]""", json!.ToJsonString());
        // Assert.Throws wants exactly this type, so a DirectoryNotFoundException for the absent
        // folder would fail.
        Assert.Throws<FileNotFoundException>(() => TableAuthoring.WriteAll(Path.Combine(folder, "none")));
    }
}
