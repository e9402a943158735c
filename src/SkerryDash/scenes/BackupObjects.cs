using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>
/// The Backup and Restore buttons in the settings panel's extra row, and the restore panel they open.
/// Call it after the framework objects are built.
/// </summary>
public static class BackupObjects
{
    public static readonly Sprite FieldBack = White;

    public sealed class Refs
    {
        public BackupRestoreUI Panel = null!;
        public GameObject BackupButton = null!, RestoreButton = null!, RestoreConfirm = null!, Close = null!;
        public BackupCodeField Field = null!;
        /// <summary>The player's code at the foot of the settings panel.</summary>
        public OrbLabel SettingsCode = null!;
    }

    /// <summary>How far the settings card grows downwards to make room for the code under its buttons.</summary>
    public const int CodeFootHeight = 110;

    public static Refs? Build(Transform ui, FrameworkObjects.Refs framework)
    {
        var settings = framework.Settings;
        if (settings.ExtraRow == null) return null;
        var refs = new Refs();
        var parts = Panel<BackupRestoreUI>(ui, "RestorePanel", PanelDepth + 20, card: PopUpCard, cardAt: new Vector3(0, 40, 0));
        var panel = (BackupRestoreUI)parts.Panel;
        refs.Panel = panel;
        var card = parts.Card;

        var title = StaticLabel(card, "Title", TextUnit.defaults.restore, new Vector3(0, 200, 0), 52, Ink, 400, 2);
        title.label!.bold = true;
        refs.Close = Button(card, "CloseButton", BtnClose, new Vector3(225, 215, 0), 3, panel.HideUI).gameObject;
        panel.ownCode = Label(card, "OwnCode", new Vector3(0, 108, 0), 26, InkSoft, 480, 2, lines: 3);

        var fieldBack = Sprite(card, "CodeField", FieldBack, new Vector3(0, -22, 0), 480, 96, 2);
        fieldBack.gameObject.AddComponent<UIButton>();
        var field = fieldBack.gameObject.AddComponent<BackupCodeField>();
        var text = new GameObject("Text", fieldBack.transform).AddComponent<UILabel>();
        text.fontSize = 30; text.width = 460; text.height = 84; text.depth = 3;
        field.label = text;
        field.frame = fieldBack;
        field.idleColor = Color.FromBytes(236, 238, 242);
        field.hint = TextUnit.GetTextUnit(StringFileName.defaults, TextUnit.defaults.restoreCodeHint);
        field.onSubmit = panel.RestoreBtnClicked;
        panel.codeField = field;
        refs.Field = field;

        refs.RestoreConfirm = LabelledButton(card, "RestoreButton", BtnYes, new Vector3(0, -150, 0), TextUnit.defaults.restore, panel.RestoreBtnClicked, KeyCode.Return);

        // The settings card grows downwards by a foot that holds the player's code; what is above stays put.
        var settingsCard = framework.SettingsParts.Card;
        if (settingsCard.Find("Back")?.gameObject.GetComponent<UISprite>() is { } back)
        {
            back.height += CodeFootHeight;
            back.transform.localPosition -= new Vector3(0, CodeFootHeight / 2f, 0);
        }
        var bottom = -UiFramework.PanelCard.height / 2f;
        refs.SettingsCode = panel.settingsCode = Label(settingsCard, "BackupCode", new Vector3(0, bottom - CodeFootHeight / 2f + 8, 0), 28, InkSoft, 480, 2, lines: 3);

        var row = settings.ExtraRow;
        refs.BackupButton = LabelledButton(row, "BackupButton", FrameworkObjects.LangPlate, new Vector3(-125, 0, 0), TextUnit.defaults.backup, panel.BackupBtnClicked, KeyCode.B);
        refs.RestoreButton = LabelledButton(row, "RestoreButton", FrameworkObjects.LangPlate, new Vector3(125, 0, 0), TextUnit.defaults.restore, panel.OpenRestore, KeyCode.R);

        // The back key closes the restore panel before the settings panel.
        framework.AddPanel(panel);
        return refs;
    }

    static GameObject LabelledButton(Transform parent, string name, Sprite sprite, Vector3 pos, TextUnit.defaults key, Action onClick, params KeyCode[] keys)
    {
        var b = Button(parent, name, sprite, pos, 3, onClick, keys);
        var l = StaticLabel(b.transform, "Text", key, Vector3.zero, 36, Ink, sprite.width - 20, 4);
        l.label!.bold = true;
        return b.gameObject;
    }
}
