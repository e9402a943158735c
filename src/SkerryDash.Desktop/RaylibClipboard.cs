using Raylib_cs;
using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>The window system's clipboard, which the share sheet uses in place of a phone's sheet.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
