namespace SkerryDash.Platform;

/// <summary>The desktop's clipboard, which the share sheet uses in place of a phone's sheet.</summary>
public interface IClipboard
{
    void SetText(string text);
}
