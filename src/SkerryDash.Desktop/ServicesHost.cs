using Raylib_cs;
using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>The desktop's side of the phone-service stand-ins: the share sheet's clipboard.</summary>
internal static class ServicesHost
{
    sealed class RaylibClipboard : IClipboard
    {
        public void SetText(string text) => Raylib.SetClipboardText(text);
    }

    /// <summary>Call after each new world is made (a new world resets the stand-ins' statics).</summary>
    public static void Install() => NativeShare.Clipboard = new RaylibClipboard();
}
