/*
 * Makes a backup from the settings panel against a canned server answer and follows the code onto
 * the panel and the clipboard. The code must still be there after the dialog is dismissed.
 */
using System.Net;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.online;

[Collection("World")]
public class BackupRestoreUITests
{
    [Fact]
    public void AfterABackupTheSettingsPanelShowsTheCodeAndKeepsItThere()
    {
        using var g = new TestGame(new TestGameOptions { TutorialDone = true });
        g.Host.Clipboard = new RecordingClipboard();
        // Whatever is requested, the answer is success, so no network is needed.
        g.Host.Http.Respond = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"result\":\"complete\",\"resultCode\":\"\"}") };
        var code = g.Refs.Backup!.SettingsCode.GetComponent<UILabel>()!;
        g.Host.PressKey(KeyCode.G);
        g.Host.Step(30);
        Assert.Equal("Back up to get your code", code.text);

        g.Host.PressKey(KeyCode.B);
        // The answer comes off the main thread: frames with a little real time between them.
        for (int i = 0; i < 1000 && WebAccess.current!.nowWebAccess; i++)
        {
            // At most 1000 rounds, so a missing answer fails the test instead of hanging it.
            Thread.Sleep(2);
            g.Host.Step();
        }
        g.Host.Step(30);
        // Eight groups of four with hyphens: characters 0 to 18 are the first line, the hyphen at
        // 19 gives way to the line break, and the rest starts at 20.
        var shown = BackupRestoreControl.DisplayCode(GameData.userIdentifier);
        Assert.Equal("Your code:\n" + shown[..19] + "\n" + shown[20..], code.text);
        Assert.Equal(shown, ((RecordingClipboard)g.Host.Clipboard).Text);

        // The dialog that says so goes; the code stays on the open panel.
        g.Host.PressKey(KeyCode.Return);
        g.Host.Step(30);
        Assert.True(g.Refs.Framework.Settings.gameObject.activeInHierarchy);
        Assert.Equal("Your code:\n" + shown[..19] + "\n" + shown[20..], code.text);
    }
}
