/*
 * Starts a game on a temporary data folder, with or without a ban recorded, and checks that the
 * pop-up opens only for the banned player, closes on OK and leaves the run and its record working.
 * A second game on the same folder must then show the notice again. The state checked is static,
 * so the class belongs to the "World" collection, whose tests xUnit runs one after another.
 */
using SkerryDash.Drive;
using SkerryDash.State;
using SkerryDash.Tests.State;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.Scenes;

[Collection("World")]
public class BanNoticeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_banned_player_is_told_once_at_start_and_plays_on(bool banned)
    {
        using var root = new TempRoot();
        using (var g = new TestGame(new() { DataRoot = root.Path, BeforeBuild = () => { if (banned) GameData.SetBan("goldHack"); } }))
        {
            var popUp = PopUp.current!;
            g.Host.Step(30);
            Assert.Equal(banned, popUp.NowThisPanelShow);
            // Without a ban there is nothing to dismiss, so that case ends here.
            if (!banned) return;
            Assert.Equal(TextUnit.GetText(StringFileName.defaults, TextUnit.defaults.banRestrict), popUp.ContextLabel.text);
            Assert.True(popUp.OKBtn.activeSelf);
            Assert.Empty(popUp.popupItemQueue);
            g.Host.Tap(popUp.OKBtn);
            g.Host.Step(30);
            Assert.False(popUp.NowThisPanelShow);

            // The run, its record and its report go on as for anyone.
            g.RunAndCrash();
            Assert.True(PlayData.MaxDistance > 0);
            Assert.True(GameData.isBan);
            Assert.Equal("goldHack", GameData.banReason);
            // Written before the game is disposed, because the second start knows of the ban only
            // from the data folder.
            SaveData.SaveActucal();
        }
        // The ban is kept: the next start tells the player again.
        using (var g = new TestGame(new() { DataRoot = root.Path }))
        {
            g.Host.Step(30);
            Assert.True(PopUp.current!.NowThisPanelShow);
        }
    }
}
