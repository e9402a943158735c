namespace SkerryDash.Text;

/// <summary>The string tables; the value is the table's index, the name forms its resource name.</summary>
public enum StringFileName
{
    defaults = 0,
    achievementExplain = 1,
}
