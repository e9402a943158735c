/*
 * Opens the shared settings panel built with the framework objects, alone or with a dialog
 * requested after it, and shows the saved choices in the status line.
 */
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Scenes;

/// <summary>The game's settings panel, as the start screen's gear opens it.</summary>
public sealed class SettingsPage : IGalleryPage
{
    public string Title => "Settings";
    public int Order => 80;

    public void Build(GalleryPage page)
    {
        // Framework is nullable, but the scene fills it before it builds the pages.
        var settings = page.Scene.Framework!.Settings;
        page.Caption("Music, sound effects and the language,\neach saved and in effect at once.", new Vector3(0, 200, 0), 28);
        page.Button("Open settings", settings.Open);
        page.Button("Settings + dialog", () =>
        {
            settings.Open();
            PopUp.Show(null, TextUnit.GetTextUnit(StringFileName.defaults, TextUnit.defaults.restoreDataComplete), TextUnit.OK, null);
        });
        // The stored flags mean "off", so true prints as off.
        page.Status = () => $"music {(GameData.musicOff ? "off" : "on")} · effects {(GameData.sfxOff ? "off" : "on")} · {Localize.currentLocal}";
    }
}
