/*
 * Drives the component gallery as a user would, with taps and keys on a HeadlessHost. One test
 * walks through the pages and presses their visible buttons, one follows the order of queued
 * dialogs, and one asks for pages that do not exist. Faults and refusals are read from the host's
 * log.
 */
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.UI;

namespace SkerryDash.Tests.Scenes;

[Collection("World")]
public sealed class GalleryTests
{
    [Fact]
    public void Every_page_builds_and_every_button_drives_its_component_without_a_fault()
    {
        using var h = new HeadlessHost();
        var g = h.Build(GalleryScene.Build);
        h.Step();
        // The titles are filtered to the eight named ones first, so a further page does not fail
        // the test, while a missing or reordered one does.
        Assert.Equal(new[] { "Panels", "Popups", "Toasts", "Loading", "Touch", "Widgets", "Floating texts", "Settings" },
            g.Pages.Select(p => p.Title).Where(t => t is "Panels" or "Popups" or "Toasts" or "Loading" or "Touch" or "Widgets" or "Floating texts" or "Settings"));
        for (int i = 0; i < g.Pages.Count; i++)
        {
            // The loop variable only counts; the page comes from the browser, which the right
            // arrow key moves on at the end of each round.
            var page = g.Browser.Current!;
            Assert.True(page.Root.gameObject.activeInHierarchy);
            Assert.All(g.Pages.Where(p => p != page), p => Assert.False(p.Root.gameObject.activeSelf));
            foreach (var b in page.Buttons)
            {
                if (!b.gameObject.activeInHierarchy) continue;
                h.Tap(b.gameObject);
                h.StepSeconds(0.3f);
                // Close whatever it opened so the next button can be pressed.
                for (int k = 0; k < 6 && (UIPanelControl.current!.ownsBackKey || PopUp.current!.NowThisPanelShow); k++)
                {
                    h.PressKey(KeyCode.Escape);
                    h.StepSeconds(0.4f);
                }
                // The loop above watches only panels and popups, so a loading display left by a
                // button is stopped here.
                Loading.loadingStop();
            }
            Assert.DoesNotContain(h.Log, l => l.Level == LogLevel.Error);
            h.PressKey(KeyCode.RightArrow);
        }
        Assert.Equal(0, g.Browser.index); // round to the first page
    }

    [Fact]
    public void Queued_dialogs_close_with_the_back_key_in_order_and_a_fourth_back_asks_to_quit()
    {
        using var h = new HeadlessHost();
        var g = h.Build(GalleryScene.Build);
        h.Step();
        g.Browser.Show("Popups");
        var queue = g.Browser.Current!.Buttons.Single(b => b.gameObject.GetComponentInChildren<UILabel>()!.text == "Queue three");
        h.Tap(queue.gameObject);
        h.StepSeconds(0.3f);
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The key is read before Escape is pressed, because closing a dialog brings up the
            // next in the queue.
            shown.Add(g.PopUp.ContextLabel.key);
            h.PressKey(KeyCode.Escape);
            h.StepSeconds(0.4f);
        }
        Assert.Equal(new[] { "goReviewExplain", "notEnoughGold", "applicationQuit" }, shown);
        Assert.False(g.PopUp.NowThisPanelShow);
        Assert.Contains("gallery: answered 3 no", h.ConsoleLines);
        // Nothing is open now, so this press opens a new quit dialog. It has the same key as the
        // third queued one, and only the closed state checked above tells them apart.
        h.PressKey(KeyCode.Escape);
        Assert.True(g.PopUp.NowThisPanelShow);
        Assert.Equal("applicationQuit", g.PopUp.ContextLabel.key);
    }

    [Fact]
    public void An_unknown_page_is_refused_with_a_warning()
    {
        using var h = new HeadlessHost();
        var g = h.Build(GalleryScene.Build);
        h.Step();
        g.Browser.Show("No such page");
        // Names and indexes are refused alike: the first page stays current, and each request logs
        // one warning, two in all.
        g.Browser.Show(99);
        Assert.Equal(0, g.Browser.index);
        Assert.Equal(2, h.Log.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("gallery: no page")));
    }
}
