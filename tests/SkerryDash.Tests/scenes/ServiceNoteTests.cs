/*
 * Taps a service button on a given platform and checks whether the short note box opens and, where
 * it does, that it holds text and closes again by itself.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Scenes;

[Collection("World")]
public sealed class ServiceNoteTests
{
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "leaderboard", true)]
    [InlineData(RuntimePlatform.IPhonePlayer, "achievements", false)]
    [InlineData(RuntimePlatform.Android, "leaderboard", false)]
    [InlineData(RuntimePlatform.Desktop, "leaderboard", true)]
    [InlineData(RuntimePlatform.Desktop, "achievements", false)] // the game's own achievement list opens
    [InlineData(RuntimePlatform.Desktop, "review", true)]
    [InlineData(RuntimePlatform.Desktop, "share", true)]
    [InlineData(RuntimePlatform.Android, "share", false)]
    public void A_button_that_does_nothing_on_the_platform_answers_with_a_short_note(RuntimePlatform platform, string button, bool note)
    {
        using var g = new TestGame(new TestGameOptions { Platform = platform });
        // Looked up by name among all world objects, hidden ones included, because the box exists
        // before it is shown. First throws if there is none.
        var box = g.Host.World.objects.First(o => o.name == "ServiceNoteBox");
        // The share button belongs to the result card, so a run has to end first; the other three
        // are tapped on the start screen.
        if (button == "share") g.RunAndCrash(10);
        // The service buttons are told apart by child order alone: 0, 1 and 2. Reordering the
        // children would make these cases tap the wrong button.
        var target = button switch
        {
            "leaderboard" => g.Svc.ServiceButtons.transform.GetChild(0).gameObject,
            "achievements" => g.Svc.ServiceButtons.transform.GetChild(1).gameObject,
            "review" => g.Svc.ServiceButtons.transform.GetChild(2).gameObject,
            _ => g.S.ShareButton,
        };
        g.Host.Tap(target);
        Assert.Equal(note, box.activeSelf);
        if (!note) return;
        Assert.NotEqual("", box.GetComponentInChildren<UILabel>()!.text);
        g.Host.StepSeconds(2.5f);
        Assert.False(box.activeSelf); // gone after a moment
    }
}
