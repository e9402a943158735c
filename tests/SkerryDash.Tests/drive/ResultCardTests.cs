/*
 * Measures the result card with the continue on offer, after it is used up, and after a restart
 * brings it back. The layout test takes positions and height from the first crash as its baseline
 * and compares the later two against them. The contrast test works on colours alone: Contrast
 * takes the Luminance of a label and of the card paper and sets them in relation.
 */
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Tests.Drive;

[Collection("World")]
public sealed class ResultCardTests
{
    [Fact]
    public void Once_the_continue_is_used_the_card_closes_up_and_after_a_restart_opens_again()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        var back = g.S.ResultScreen.transform.Find("Card")!.Find("Back")!.gameObject.GetComponent<UISprite>()!;
        var full = (restart: g.S.ResultRestartButton.transform.position.y, share: g.S.ShareButton.transform.position.y, top: back.uiRect.yMax, h: back.height);
        var continueY = g.S.ContinueButton.transform.position.y;

        g.WatchVideo();
        // The count after the video takes three seconds; 3.2 s gets past it, so the next crash
        // ends a run that is driving again.
        g.Host.StepSeconds(3.2f);
        g.Crash();
        Assert.False(g.S.ContinueButton.activeSelf);
        // The buttons move up into the continue's row; the card keeps its top edge and loses that row.
        Assert.Equal(continueY, g.S.ResultRestartButton.transform.position.y, 0.5f);
        Assert.True(g.S.ShareButton.transform.position.y > full.share + 100);
        Assert.Equal(full.top, back.uiRect.yMax, 0.5f);
        Assert.True(back.height < full.h - 100);
        Assert.Equal(back.sprite!.height, back.height); // drawn at the size it is painted, not stretched

        g.Host.Tap(g.S.ResultRestartButton);
        g.RunAndCrash();
        Assert.True(g.S.ContinueButton.activeSelf);
        Assert.Equal(full.restart, g.S.ResultRestartButton.transform.position.y, 0.5f);
        Assert.Equal(full.h, back.height);
    }

    [Fact]
    public void The_best_distance_reads_on_the_card_at_a_contrast_of_at_least_4_5()
    {
        using var g = new TestGame();
        Assert.True(Contrast(g.S.Result.BestLabel.color, RunScreens.CardPaper) >= 4.5, "contrast " + Contrast(g.S.Result.BestLabel.color, RunScreens.CardPaper));
        Assert.True(Contrast(g.S.Result.RecordLabel.color, RunScreens.CardPaper) >= 4.5);
    }

    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The brighter colour goes on top, so the order of the arguments does not matter. Equal
        // colours give 1, black on white gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c)
    {
        // Undoes the sRGB curve of a channel in 0..1 before weighting. The three weights add up to
        // 1, so white has luminance 1 and black 0.
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }
}
