/*
 * Checks how the dialog queues requests, hands out answers and leaves the input state behind it.
 * Each test builds its own UiScene, asks for dialogs mostly through the static PopUp calls, and
 * runs Settle so that the opening or closing animation has ended before the next look. The
 * callbacks made by s.Note write into s.Log, so one comparison shows both which answer ran and in
 * what order. Back presses the Escape key and Host.Tap clicks a button; leaving out the Settle
 * between two of them sends the second one to a dialog that is still closing.
 */
using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.UI;

[Collection("World")]
public sealed class PopUpTests
{
    /// <summary>
    /// Takes a text from the default string file. The asserts compare the label's key for these,
    /// because it does not change with the language, and the label's text for raw strings.
    /// </summary>
    static TextUnit Key(TextUnit.defaults k) => TextUnit.GetTextUnit(StringFileName.defaults, k);

    [Fact]
    public void Queued_dialogs_come_one_at_a_time_in_order_and_the_back_key_answers_each()
    {
        using var s = new UiScene();
        PopUp.Show(Key(TextUnit.defaults.setting), Key(TextUnit.defaults.bgm), TextUnit.Yes, s.Note("1 yes"), TextUnit.No, s.Note("1 no"));
        PopUp.Show(null, Key(TextUnit.defaults.sfx), TextUnit.OK, s.Note("2 ok"));
        PopUp.ShowCurrency("raw title", "raw body", TextUnit.Yes, s.Note("3 yes"), TextUnit.No, s.Note("3 no"), PopUp.currencyType.gold, 5);
        // Three requests were made and the first went on show at once, before any frame ran, so
        // two are left waiting.
        Assert.Equal(2, s.PopUp.popupItemQueue.Count);
        Assert.Equal("bgm", s.PopUp.ContextLabel.key);
        s.Settle();

        s.Back(); // yes/no closed by the back key: answered no
        Assert.Equal(new[] { "1 no" }, s.Log);
        Assert.Equal("bgm", s.PopUp.ContextLabel.key); // the next waits for the close to end
        s.Settle();
        Assert.True(s.PopUp.NowThisPanelShow);
        Assert.Equal("sfx", s.PopUp.ContextLabel.key);
        Assert.True(s.PopUp.OKBtn.activeSelf && !s.PopUp.YesBtn.activeSelf);
        // The second request had a null title. The labels are reused from dialog to dialog, so the
        // first title must be cleared here and not shine through.
        Assert.Equal("", s.PopUp.TitleLabel.text);

        s.Back(); // OK dialog closed by the back key: answered OK
        s.Settle();
        Assert.Equal(new[] { "1 no", "2 ok" }, s.Log);
        Assert.Equal("raw body", s.PopUp.ContextLabel.text);
        Assert.Equal("raw title", s.PopUp.TitleLabel.text);
        // One currency was passed, gold with 5, so the second slot has to stay hidden.
        Assert.True(s.PopUp.CurrencyItem1.activeSelf && !s.PopUp.CurrencyItem2.activeSelf);

        s.Back();
        s.Settle();
        Assert.Equal(new[] { "1 no", "2 ok", "3 no" }, s.Log);
        Assert.False(s.PopUp.NowThisPanelShow);
        // With the queue empty nothing may linger: a blocker left on would swallow later touches,
        // and a panel order above 0 would count a dialog that is gone.
        Assert.False(s.PopUp.RestrictArea!.activeSelf);
        Assert.Equal(0, s.Control.currentOrder);
        Assert.False(s.Control.NowBackBtnAction);
    }

    [Fact]
    public void A_button_answers_once_even_when_clicked_again_during_the_close_and_the_next_back_key_still_answers()
    {
        using var s = new UiScene();
        PopUp.Show(null, Key(TextUnit.defaults.bgm), TextUnit.Yes, s.Note("1 yes"), TextUnit.No, s.Note("1 no"));
        PopUp.Show(null, Key(TextUnit.defaults.sfx), TextUnit.Yes, s.Note("2 yes"), TextUnit.No, s.Note("2 no"));
        s.Settle();
        var yes = s.PopUp.YesBtn;
        s.Host.Tap(yes);
        s.Host.Tap(yes); // the dialog is animating out
        // Calls the handler directly, past the hit test, so the guard against a second answer has
        // to sit in the dialog and not just in the touch lookup.
        s.PopUp.NOBtnClicked();
        Assert.Equal(new[] { "1 yes" }, s.Log);
        s.Settle();
        Assert.Equal("sfx", s.PopUp.ContextLabel.key);
        // The guard that dropped the extra clicks must be lifted for the second dialog, or this
        // back key would go unanswered.
        s.Back();
        s.Settle();
        Assert.Equal(new[] { "1 yes", "2 no" }, s.Log);
    }

    [Fact]
    public void A_request_made_inside_an_answer_waits_until_the_answered_dialog_has_gone()
    {
        using var s = new UiScene();
        // The inner request runs inside the OK callback, while the outer dialog is still on show.
        PopUp.Show(null, Key(TextUnit.defaults.bgm), TextUnit.OK, () => PopUp.Show(null, Key(TextUnit.defaults.sfx), TextUnit.OK, s.Note("inner ok")));
        s.Settle();
        s.Host.Tap(s.PopUp.OKBtn);
        // The inner request is waiting in the queue; opening it at once would reuse the labels and
        // buttons of the dialog that is just being answered.
        Assert.Single(s.PopUp.popupItemQueue);
        s.Settle();
        Assert.Equal("sfx", s.PopUp.ContextLabel.key);
        // The end of the outer close must not leave the blocker off, since the inner dialog has
        // opened in its place.
        Assert.True(s.PopUp.RestrictArea!.activeSelf);
        s.Host.Tap(s.PopUp.OKBtn);
        s.Settle();
        Assert.Equal(new[] { "inner ok" }, s.Log);
        Assert.False(s.PopUp.RestrictArea.activeSelf);
    }

    [Fact]
    public void A_request_while_another_panel_closes_by_the_back_key_is_kept_and_shown_after()
    {
        using var s = new UiScene();
        // The action handed to ShowUI runs when the back key closes panel A, which puts the
        // request in the middle of that close.
        s.A.Panel.ShowUI(() => PopUp.ServerError("timeout"));
        s.Settle();
        s.Back(); // A's back action asks for a dialog while the back key's close runs
        Assert.False(s.PopUp.NowThisPanelShow);
        Assert.False(s.PopUp.RestrictArea!.activeSelf);
        s.Settle();
        Assert.True(s.PopUp.NowThisPanelShow);
        Assert.True(s.PopUp.RestrictArea.activeSelf);
        Assert.Equal("severErrorMessage", s.PopUp.ContextLabel.key);
        // The reason given by the caller ends up in parentheses on the last line of the message,
        // so "timeout" reads "(timeout)".
        Assert.Equal("Couldn't reach the server.\nPlease try again later.\n(timeout)", s.PopUp.ContextLabel.text);
        Assert.Equal("", s.PopUp.TitleLabel.text);
        Assert.Equal("OK", s.PopUp.OKBtnLabel.text);
        Assert.True(s.PopUp.OKBtn.activeSelf && !s.PopUp.YesBtn.activeSelf);
    }

    /// <summary>
    /// The rows sit on the limits: 0 hides the slot, 100000 is the last amount written Long and
    /// 100001 the first written Dot. The row with -3 shows that a negative amount is still shown,
    /// in the Long form.
    /// </summary>
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(100000, true, NumberFormat.Type.Long)]
    [InlineData(100001, true, NumberFormat.Type.Dot)]
    [InlineData(-3, true, NumberFormat.Type.Long)]
    public void A_currency_slot_is_hidden_at_zero_and_written_long_up_to_100000(long amount, bool shown, NumberFormat.Type? form)
    {
        using var s = new UiScene();
        PopUp.ShowCurrency(null, Key(TextUnit.defaults.bgm), TextUnit.Yes, null, TextUnit.No, null,
            PopUp.currencyType.fairystone, amount, PopUp.currencyType.expmarble, 7);
        Assert.Equal(shown, s.PopUp.CurrencyItem1.activeSelf);
        Assert.True(s.PopUp.CurrencyItem2.activeSelf);
        // The expected pairs are fairystone with image 2 and expmarble with image 3, so reordering
        // currencyImages puts the wrong picture beside an amount.
        Assert.Same(s.PopUp.currencyImages[3], s.PopUp.currencyImg2.sprite2D);
        // A null form marks the row with amount 0, where the slot is hidden and its text and
        // picture do not matter.
        if (form is { } f)
        {
            Assert.Equal(NumberFormat.ToNumString(amount, f), s.PopUp.currencyLabel1.text);
            Assert.Same(s.PopUp.currencyImages[2], s.PopUp.currencyImg1.sprite2D);
        }
    }

    [Fact]
    public void A_dialog_asked_for_under_the_loading_overlay_is_on_top_and_can_be_answered()
    {
        using var s = new UiScene();
        Loading.loadingStart(true);
        PopUp.AbnomalPlayer();
        s.Settle();
        Assert.Equal("banRestrict", s.PopUp.ContextLabel.key);
        s.Host.Tap(s.PopUp.OKBtn); // the button is picked above the overlay's touch blocker
        s.Settle();
        Assert.False(s.PopUp.NowThisPanelShow);
        // Answering the dialog must not take the overlay down with it; that is left to
        // loadingStop.
        Assert.True(Loading.isShown);
        Loading.loadingStop();
        Assert.False(Loading.isShown);
    }

    [Fact]
    public void The_shop_button_closes_the_dialog_and_logs_that_no_shop_exists()
    {
        using var s = new UiScene();
        // Calls the instance method because its last argument switches the shop button on.
        s.PopUp.show(null, Key(TextUnit.defaults.bgm), TextUnit.OK, s.Note("ok"), true);
        Assert.True(s.PopUp.GoShopBtn!.activeSelf);
        s.Settle();
        s.Host.Tap(s.PopUp.GoShopBtn);
        s.Settle();
        Assert.False(s.PopUp.NowThisPanelShow);
        Assert.False(s.PopUp.RestrictArea!.activeSelf);
        Assert.Contains("상점으로 이동하는 기능 넣어야함", s.Host.ConsoleLines);
        Assert.Equal(new[] { "ok" }, s.Log); // its back action counts the close as answered OK
    }

    [Fact]
    public void A_request_during_the_closing_opens_at_once_and_a_restricted_dialog_ignores_the_back_key()
    {
        using var s = new UiScene();
        int shown = 0, hidden = 0;
        s.PopUp.popUpShowEvent += () => shown++;
        s.PopUp.popUpHideEvent += () => hidden++;
        PopUp.Show(null, Key(TextUnit.defaults.bgm), TextUnit.OK, s.Note("first"));
        s.Settle();
        s.Host.Tap(s.PopUp.OKBtn);
        // Two frames start the close without finishing it, which is the state the next request has
        // to meet.
        s.Host.Step(2); // animating out
        // A request made inside an answer is queued, but this one comes after the answer has
        // returned, so it takes the closing panel over without waiting.
        PopUp.Show(null, Key(TextUnit.defaults.sfx), TextUnit.OK, s.Note("second"));
        Assert.True(s.PopUp.NowThisPanelShow);
        s.Settle();
        Assert.Equal((2, 0), (shown, hidden)); // the first close's hide step was dropped by the reopening
        s.Back();
        s.Settle();
        Assert.Equal(new[] { "first", "second" }, s.Log);
        // Two openings but a single hide: just the second close ran to its end.
        Assert.Equal((2, 1), (shown, hidden));
        Assert.False(s.PopUp.RestrictArea!.activeSelf);

        // Set while no dialog is open, so the next one comes up already restricted and can be
        // answered by a button alone.
        s.PopUp.restrictBackBtn = true;
        PopUp.Show(null, Key(TextUnit.defaults.bgm), TextUnit.Yes, s.Note("yes"), TextUnit.No, s.Note("no"));
        s.Settle();
        s.Back();
        Assert.True(s.PopUp.NowThisPanelShow);
        s.Host.Tap(s.PopUp.YesBtn);
        s.Settle();
        Assert.Equal(new[] { "first", "second", "yes" }, s.Log);
        Assert.True(s.Control.NowBackBtnRestrict); // closing the restricted dialog does not lift it
    }
}
