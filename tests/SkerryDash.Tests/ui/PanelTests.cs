/*
 * Checks how UIPanelBack panels and their shared control handle opening, stacking, closing and the
 * back key. ShowUI opens a panel at the base and closes the other listed ones, while the
 * drill-down calls stack a panel on top. The control holds the current depth, the back key
 * restriction and the flag for a back action still in progress. Callbacks write to the scene's Log
 * as soon as closing begins, but views go inactive only when the animation ends, so the tests call
 * Settle before they look at views.
 */
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.UI;

[Collection("World")]
public sealed class PanelTests
{
    [Fact]
    public void The_back_key_closes_drill_downs_top_first_then_asks_to_quit()
    {
        using var s = new UiScene();
        s.A.Panel.ShowUI(s.Note("A closed"));
        s.B.Panel.ShowUIDrillDown(s.Note("B closed"));
        s.C.Panel.ShowUIDrillDown(s.Note("C closed"));
        s.Settle();
        // A opened with ShowUI has order 0, and each drill-down takes the next number: B gets 1
        // and C gets 2, which is also the current order.
        Assert.Equal((0, 1, 2, 2), (s.A.Panel.DrillDownOrder, s.B.Panel.DrillDownOrder, s.C.Panel.DrillDownOrder, s.Control.currentOrder));
        Assert.True(s.A.View.activeSelf && s.B.View.activeSelf && s.C.View.activeSelf);
        Assert.Equal(3, s.PopupSounds);

        // The close callback runs at once, while the view stays active until the animation has
        // ended. NowBackBtnAction covers that gap, so a second press cannot close B as well.
        s.Back();
        Assert.Equal(new[] { "C closed" }, s.Log);
        Assert.False(s.C.Panel.NowThisPanelShow);
        Assert.True(s.Control.NowBackBtnAction);
        s.Back(); // during C's closing animation: dead
        Assert.Equal(new[] { "C closed" }, s.Log);
        s.Settle();
        Assert.False(s.C.View.activeSelf);
        Assert.False(s.C.Background!.activeSelf);
        Assert.False(s.Control.NowBackBtnAction);
        Assert.Equal(1, s.Control.currentOrder);

        s.Back();
        s.Settle();
        s.Back();
        s.Settle();
        Assert.Equal(new[] { "C closed", "B closed", "A closed" }, s.Log);
        Assert.Equal(0, s.Control.currentOrder);
        // Closing the last panel does not itself raise the quit question; that takes one more
        // press.
        Assert.False(s.PopUp.NowThisPanelShow);

        s.Back(); // nothing open: the quit question
        Assert.True(s.PopUp.NowThisPanelShow);
        Assert.Equal("applicationQuit", s.PopUp.ContextLabel.key);
        Assert.True(s.PopUp.YesBtn.activeSelf && s.PopUp.NoBtn.activeSelf && !s.PopUp.OKBtn.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_quit_question_quits_on_yes_and_only_closes_on_no(bool yes, bool quits)
    {
        using var s = new UiScene();
        s.Back();
        s.Settle();
        // Both answers close the question and switch off its RestrictArea; only yes asks the host
        // to quit.
        s.Host.Tap(yes ? s.PopUp.YesBtn : s.PopUp.NoBtn);
        s.Settle();
        Assert.Equal(quits, s.Host.QuitRequested);
        Assert.False(s.PopUp.NowThisPanelShow);
        Assert.False(s.PopUp.RestrictArea!.activeSelf);
    }

    [Fact]
    public void A_restricted_panel_keeps_the_back_key_dead_until_a_plain_or_drill_down_opening()
    {
        using var s = new UiScene();
        s.A.Panel.ShowUIRestrictBackBtn(s.Note("A closed"));
        s.Settle();
        s.Back();
        Assert.True(s.A.Panel.NowThisPanelShow);
        // The restriction stops the back key alone. A direct HideUI still closes the panel and
        // runs its callback.
        s.A.Panel.HideUI();
        s.Settle();
        s.Back(); // closed, but still restricted: no quit question either
        Assert.False(s.PopUp.NowThisPanelShow);
        // The restriction is held by the control, not by the panel, so it outlasts the closing
        // until another opening clears it.
        Assert.True(s.Control.NowBackBtnRestrict);

        s.B.Panel.ShowUI(s.Note("B closed"));
        Assert.False(s.Control.NowBackBtnRestrict);
        s.Settle();
        s.Back();
        Assert.Equal(new[] { "A closed", "B closed" }, s.Log);
    }

    [Fact]
    public void ShowUI_closes_every_listed_open_panel_and_leaves_an_unlisted_one()
    {
        using var s = new UiScene();
        UIPanelBack stray = null!;
        s.Host.World.Load();
        // Made outside the control's list of panels, which is what sets it apart from A, B and C.
        var strayParts = UiFramework.Panel<UIPanelBack>(UIRoot.current!.transform, "Stray", 760);
        stray = strayParts.Panel;
        s.Host.Step();
        s.B.Panel.ShowUIDrillDown(s.Note("B closed"));
        s.C.Panel.ShowUIDrillDown(s.Note("C closed"));
        stray.ShowUIDrillDown(s.Note("stray closed"));
        // Opening an unlisted panel works, but logs a warning with its name.
        Assert.Contains(s.Host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("Stray"));
        s.Settle();

        s.A.Panel.ShowUI(s.Note("A closed"));
        // B is closed before C, so this is not the top-first order of the back key.
        Assert.Equal(new[] { "B closed", "C closed" }, s.Log);
        // The depth returns to 0 even though the stray panel is still open.
        Assert.Equal(0, s.Control.currentOrder);
        Assert.True(s.A.Panel.NowThisPanelShow);
        Assert.True(stray.NowThisPanelShow);
        s.Settle();
        Assert.False(s.B.View.activeSelf || s.C.View.activeSelf);
        Assert.True(strayParts.View.activeSelf);
    }

    [Fact]
    public void Opening_an_open_panel_does_nothing_and_reopening_while_it_closes_keeps_its_backdrop()
    {
        using var s = new UiScene();
        s.A.Panel.ShowUI(s.Note("A"));
        s.B.Panel.ShowUIDrillDown(s.Note("B"));
        s.Settle();
        // Sounds are counted from here, so that the two real openings above do not blur the check.
        int sounds = s.PopupSounds;
        // A double click on whatever opened them: no sound, no new back action, no deeper stack.
        s.A.Panel.ShowUI(s.Note("A again"));
        s.B.Panel.ShowUIDrillDown(s.Note("B again"));
        // This variant must be ignored whole: were only its restriction applied, the open panels
        // could no longer be closed with the back key.
        s.B.Panel.ShowUIDrillDownRestrictBackBtn(s.Note("B again"));
        Assert.Equal(sounds, s.PopupSounds);
        Assert.Equal((1, 1), (s.Control.currentOrder, s.B.Panel.DrillDownOrder));
        Assert.False(s.Control.NowBackBtnRestrict);
        s.Back();
        s.Settle();
        s.Back();
        // The first callbacks ran, which shows that the ignored calls did not replace them.
        Assert.Equal(new[] { "B", "A" }, s.Log);

        s.B.Panel.ShowUI(null);
        s.Settle();
        s.B.Panel.HideUI();
        // Three frames leave the closing animation unfinished, as the alpha below 1 confirms. The
        // end of that closing must not switch off the view or backdrop of the panel just reopened.
        s.Host.Step(3); // partway out
        Assert.True(s.B.View.GetComponent<UIPanel>()!.alpha < 1);
        s.B.Panel.ShowUIDrillDown(null);
        s.Settle();
        Assert.True(s.B.View.activeSelf);
        Assert.True(s.B.Background!.activeSelf);
        Assert.Equal(1f, s.B.View.GetComponent<UIPanel>()!.alpha);
    }

    [Fact]
    public void Openings_during_a_back_key_close_are_dropped_and_a_panel_without_tweens_still_opens_and_closes()
    {
        using var s = new UiScene(ui =>
        {
            // This panel has a play tween but nothing to animate, so its closing must finish
            // without waiting for an animation.
            var bare = new GameObject("Bare", ui);
            var p = bare.AddComponent<UIPanelBack>();
            p.playTween = bare.AddComponent<UIPlayTween>();
            p.BackgroundObject = new GameObject("BareBack", ui);
            p.BackgroundObject.SetActive(false);
        });
        var bare = s.Host.World.FindObjectOfType<UIPanelBack>(true)!;
        // Found by name, because the scene holds other panels of the same type.
        bare = s.Host.World.objects.First(o => o.name == "Bare").GetComponent<UIPanelBack>()!;
        // Added to the list so that the control treats it like the other panels.
        s.Control.panels = s.Control.panels.Append(bare).ToArray();

        s.A.Panel.ShowUI(null);
        s.Settle();
        s.Back();
        // Dropped, not put off: the log further down holds "bare" alone, so B never opened and
        // closed later.
        s.B.Panel.ShowUIDrillDown(s.Note("B")); // while A animates out
        Assert.False(s.B.Panel.NowThisPanelShow);
        s.Settle();
        Assert.False(s.Control.NowBackBtnAction);

        bare.ShowUI(s.Note("bare"));
        Assert.True(bare.BackgroundObject!.activeSelf);
        s.Back();
        Assert.Equal(new[] { "bare" }, s.Log);
        // One frame is enough here, where the animated panels need Settle. If the flag below
        // stayed set, the back key would be dead from then on.
        s.Host.Step();
        Assert.False(bare.BackgroundObject.activeSelf);
        Assert.False(s.Control.NowBackBtnAction); // the back key is alive again
    }
}
