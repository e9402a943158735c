/*
 * Plays a game to its crash, then opens the video card from the continue button and closes it
 * early, four times over. The count of language listeners must be one higher while a card is up
 * and return to the same level after each close, so a card that failed to leave would show as
 * growth.
 */
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

[Collection("World")]
public sealed class StandInLanguageTests
{
    static int Listeners() => Localize.ChangeListenerCount;

    [Fact]
    public void A_video_card_listens_for_the_language_once_while_up_and_leaves_when_closed()
    {
        using var g = new TestGame(new TestGameOptions { BeforeBuild = () => PlayerPrefs.SetString(Localize.currentLanKey, "English") });
        g.RunAndCrash();
        g.Host.StepSeconds(1);
        // Stays at -1 until the first card has closed; the count taken then is the baseline for
        // the three later rounds.
        int closed = -1;
        for (int i = 0; i < 4; i++)
        {
            g.Host.Tap(g.S.ContinueButton);
            g.Host.Step(2);
            var video = StandInAds.Video;
            Assert.NotNull(video);
            // The first card also starts labels of the screen behind it once.
            if (closed >= 0) Assert.Equal(closed + 1, Listeners());
            if (i == 2)
            {
                // The card on screen follows a change at once.
                g.Refs.Localize.SetKorean();
                var hint = video!.transform.Find("Hint")!.gameObject.GetComponent<UILabel>()!;
                Assert.Equal(TextParser.GetStr(StringFileName.defaults, "adWatchToEnd"), hint.text);
                // Both sides above could be empty if the text were missing, so this proves that
                // Korean text arrived.
                Assert.Matches(@"\p{IsHangulSyllables}", hint.text);
            }
            g.Host.Tap(video!.closeButton!);
            g.Host.StepSeconds(1);
            Assert.Null(StandInAds.Video);
            Assert.True(g.S.ContinueButton.activeInHierarchy); // closed early: the continue is still offered
            if (closed < 0) closed = Listeners();
            else Assert.Equal(closed, Listeners());
        }
    }
}
