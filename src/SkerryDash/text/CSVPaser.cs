using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// Static game-data tables packaged as encrypted CSV, converted to a JSON array of row objects on first
/// use and kept. The CSV has no quoting: every comma separates cells and every line feed separates rows.
/// </summary>
[StaticState]
public static class CSVPaser
{
    /// <summary>Element i is the converted table <see cref="FileName"/> i.</summary>
    public static JsonArray csvDatas { get; private set; } = new();

    static readonly FileName[] Tables = Enum.GetValues<FileName>();

    public static void ResetStatics() => csvDatas = new JsonArray();

    public static string dataFileName(FileName name) => string.Format("Data - {0}", name);
    public static string encryptFileName(FileName name) => string.Format("Encrypt - {0}", name);

    /// <summary>The decrypted text of the table's resource ("" when it is missing).</summary>
    public static string getCSVData(FileName fileName) => TableLoad.ReadEncrypted(encryptFileName(fileName)) ?? "";

    public static JsonArray GetJSONData(FileName fileName) => Convert(getCSVData(fileName), encryptFileName(fileName));

    /// <summary>
    /// Rows after the header become objects whose members are named by the header's cells, matched by
    /// position. A row with more cells than the header keeps only the named ones; <paramref name="source"/>
    /// is named in one warning.
    /// </summary>
    public static JsonArray Convert(string text, string source)
    {
        var result = new JsonArray();
        var lines = text.Split('\n');
        var columns = lines[0].Split(',');
        int longRows = 0, firstLong = 0, mostCells = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            var row = new JsonObject();
            if (cells.Length > columns.Length)
            {
                if (longRows++ == 0) firstLong = i;
                mostCells = Math.Max(mostCells, cells.Length);
            }
            int n = Math.Min(cells.Length, columns.Length);
            for (int j = 0; j < n; j++)
            {
                var cell = cells[j];
                if (cell.Length == 0 || cell == "\r") cell = "";
                row[columns[j]] = cell;
            }
            result.Add(row);
        }
        if (longRows > 0)
            TableLoad.WarnOnce(source, $"table {source}: {longRows} row(s) have more cells than the {columns.Length} columns of the header " +
                $"(first at line {firstLong + 1}, up to {mostCells} cells); the cells past the last column are left out");
        return result;
    }

    public static void SetCSVDatas()
    {
        for (int i = 0; i < Tables.Length; i++)
        {
            var doc = GetJSONData(Tables[i]);
            if (i < csvDatas.Count) csvDatas[i] = doc;
            else csvDatas.Add(doc);
        }
    }

    public static JsonArray getStaticData(FileName filename)
    {
        if (csvDatas.Count == 0) SetCSVDatas();
        int i = (int)filename;
        return i >= 0 && i < csvDatas.Count && csvDatas[i] is JsonArray doc ? doc : new JsonArray();
    }
}
