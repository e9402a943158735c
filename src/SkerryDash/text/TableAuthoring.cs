using System.Text;
using System.Text.Json;
using SkerryDash.State;

namespace SkerryDash.Text;

/// <summary>
/// Makes the encrypted static tables from their plain sources, while the game is being made: the CSV
/// source "Data - {table}.csv" in the resource folder gives "Encrypt - {table}.txt" (the CSV encrypted
/// with the application key) and "JSON_{table}.txt" (the rows as a JSON array, encrypted the same way).
/// Run it after editing a source: <c>dotnet run tools/make-tables.cs</c>.
/// </summary>
public static class TableAuthoring
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The source as a packaged resource reads: carriage returns removed, trimmed at both ends.</summary>
    public static string Clean(string source) => source.Replace("\r", "").Trim();

    /// <summary>The content of "Encrypt - {table}": the cleaned CSV, encrypted.</summary>
    public static string EncryptedCsv(string source) => AES.Encrypt(Clean(source), AES.aesKey);

    /// <summary>The plain JSON of "JSON_{table}": the rows of the cleaned CSV, as the CSV reader makes them.</summary>
    public static string JsonOf(string source, string name) => CSVPaser.Convert(Clean(source), name).ToJsonString(Indented);

    public static string EncryptedJson(string source, string name) => AES.Encrypt(JsonOf(source, name), AES.aesKey);

    /// <summary>Writes both encrypted resources of every static table whose source is in <paramref name="resourceFolder"/>.</summary>
    public static IReadOnlyList<string> WriteAll(string resourceFolder)
    {
        var written = new List<string>();
        foreach (var table in Enum.GetValues<FileName>())
        {
            var sourcePath = Path.Combine(resourceFolder, CSVPaser.dataFileName(table) + ".csv");
            if (!File.Exists(sourcePath)) throw new FileNotFoundException("no source for table " + table, sourcePath);
            var source = File.ReadAllText(sourcePath, Encoding.UTF8);
            var csvPath = Path.Combine(resourceFolder, CSVPaser.encryptFileName(table) + ".txt");
            var jsonPath = Path.Combine(resourceFolder, JSONParser.encryptedJsonFileName(table) + ".txt");
            File.WriteAllText(csvPath, EncryptedCsv(source), Utf8NoBom);
            File.WriteAllText(jsonPath, EncryptedJson(source, sourcePath), Utf8NoBom);
            written.Add(csvPath);
            written.Add(jsonPath);
        }
        return written;
    }
}
