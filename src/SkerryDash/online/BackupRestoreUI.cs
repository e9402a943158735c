using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Online;

/// <summary>
/// The player's side of backup and restore, reached from the settings panel: Backup sends the save at
/// once and then shows the code it is kept under (in a dialog, at the foot of the settings panel, where
/// it stays, and on the clipboard where there is one); Restore
/// opens a small panel with the player's own code and a field for a code from another device, and
/// asks Yes/No before the save is replaced.
/// </summary>
[StaticState]
public sealed class BackupRestoreUI : UIPanelBack
{
    public static BackupRestoreUI? current { get; private set; }
    public static void ResetStatics() => current = null;

    public OrbLabel? ownCode;
    /// <summary>The code at the foot of the settings panel.</summary>
    public OrbLabel? settingsCode;
    public BackupCodeField? codeField;

    public override void Awake() => current = this;

    public override void Start()
    {
        base.Start();
        ShowOwnCode();
    }

    static TextUnit Text(TextUnit.defaults key, params object?[] args) =>
        args.Length == 0 ? TextUnit.GetTextUnit(StringFileName.defaults, key) : TextUnit.GetTextUnit(StringFileName.defaults, key, args);

    /// <summary>The settings panel's Backup button: a manual backup.</summary>
    public void BackupBtnClicked()
    {
        if (GameData.isBan)
        {
            PopUp.AbnomalPlayer();
            return;
        }
        BackupRestoreControl.backupData(BackedUp, true);
    }

    void BackedUp()
    {
        var code = BackupRestoreControl.DisplayCode(GameData.userIdentifier);
        NativeShare.Clipboard?.SetText(code);
        ShowOwnCode();
        PopUp.Show(null, Text(TextUnit.defaults.backupDone, TwoLines(code)), TextUnit.OK, null);
    }

    /// <summary>The settings panel's Restore button: opens this panel over it.</summary>
    public void OpenRestore()
    {
        if (GameData.isBan)
        {
            PopUp.AbnomalPlayer();
            return;
        }
        ShowOwnCode();
        codeField?.Clear();
        ShowUIDrillDown();
        // Ready for typing or pasting a code straight away.
        codeField?.SetFocus(true);
    }

    /// <summary>This panel's Restore button.</summary>
    public void RestoreBtnClicked()
    {
        codeField?.SetFocus(false);
        var typed = codeField?.code ?? "";
        bool usable = typed.Length > 0 ? BackupRestoreControl.NormalizeCode(typed) != null : BackupRestoreControl.IsIdentifier(GameData.userIdentifier);
        if (!usable)
        {
            PopUp.Show(null, Text(TextUnit.defaults.restoreBadCode), TextUnit.OK, null);
            return;
        }
        PopUp.Show(null, Text(TextUnit.defaults.restoreAsk), TextUnit.Yes, () => Restore(typed), TextUnit.No, null);
    }

    static void Restore(string typed)
    {
        if (typed.Length > 0) BackupRestoreControl.restoreData(typed);
        else BackupRestoreControl.restoreData();
    }

    /// <summary>A shown code broken after its fourth group, so it fits a dialog at any window size.</summary>
    static string TwoLines(string code) => code.Length == 39 ? code[..19] + "\n" + code[20..] : code;

    void ShowOwnCode()
    {
        var id = GameData.userIdentifier;
        var text = BackupRestoreControl.IsIdentifier(id)
            ? Text(TextUnit.defaults.backupCode, TwoLines(BackupRestoreControl.DisplayCode(id)))
            : Text(TextUnit.defaults.backupNoCode);
        if (ownCode != null) ownCode.textUnit = text;
        if (settingsCode != null) settingsCode.textUnit = text;
    }
}
