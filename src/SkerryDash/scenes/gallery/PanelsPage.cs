/*
 * Builds four stacked panels and the buttons that open them at top level, as drill-downs or with
 * the back key restricted. Make puts each panel under the UI root and lists it in the scene's
 * ExtraPanels, which GalleryScene.Build joins to the panel control after the pages are built.
 * Closing a panel runs the callback given at its opening, which adds a letter to a shared list
 * that the status line reads. PanelInfo labels a panel with its opening kind and order whenever
 * its view is enabled.
 */
using SkerryDash.Platform;
using SkerryDash.UI;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>Panels of the back stack: top-level, drill-down and restricted openings, and what the back key does.</summary>
public sealed class PanelsPage : IGalleryPage
{
    public string Title => "Panels";
    public int Order => 10;
    public static readonly Sprite SmallCard = new("ui_small_card", 440, 360);

    public void Build(GalleryPage page)
    {
        var ui = page.Scene.UIRoot.transform;
        // Captured by the closing callbacks and the status line; it keeps growing while the
        // gallery runs, and only its tail is shown.
        var closed = new List<string>();
        UIPanelBack Make(string letter, int depth, float y)
        {
            var parts = Panel<UIPanelBack>(ui, "GalleryPanel" + letter, depth, card: SmallCard, cardAt: new Vector3(0, y, 0));
            var l = new GameObject("Title", parts.Card).AddComponent<UILabel>();
            l.transform.localPosition = new Vector3(0, 110, 0);
            l.text = "Panel " + letter; l.fontSize = 48; l.bold = true; l.color = Ink; l.width = 380; l.height = 64; l.depth = 2;
            var info = new GameObject("Info", parts.Card).AddComponent<UILabel>();
            info.transform.localPosition = new Vector3(0, 30, 0);
            info.fontSize = 28; info.color = InkSoft; info.width = 400; info.height = 80; info.depth = 2;
            parts.View.AddComponent<PanelInfo>().Attach(parts.Panel, info);
            Button(parts.Card, "Close", BtnClose, new Vector3(175, 135, 0), 3, parts.Panel.HideUI);
            // Must happen while the page is being built: the scene copies this list into the panel
            // control once, right after its page loop.
            page.Scene.ExtraPanels.Add(parts.Panel);
            return parts.Panel;
        }
        // Depths above the header's 600, rising with the letter. Each card sits 60 lower than the
        // one before, so with cards 360 high the tops are at 300, 240, 180 and 120 and a strip of
        // each earlier card stays visible.
        var a = Make("A", 710, 120);
        var b = Make("B", 720, 60);
        var c = Make("C", 730, 0);
        var d = Make("D", 740, -60);
        void Closed(string x) => closed.Add(x);
        // Inside the panels: open the next one deeper.
        AddDeeper(a, b, () => Closed("B"));
        // The chain ends at C; D opens only from the page's own buttons.
        AddDeeper(b, c, () => Closed("C"));

        page.Caption("Escape is the back key: it closes the top panel,\nand with none open asks whether to quit.", new Vector3(0, 200, 0), 28);
        page.Button("A: ShowUI", () => a.ShowUI(() => Closed("A")));
        page.Button("B: drill-down", () => b.ShowUIDrillDown(() => Closed("B")));
        page.Button("C: drill-down", () => c.ShowUIDrillDown(() => Closed("C")));
        page.Button("D: restricted", () => d.ShowUIRestrictBackBtn(() => Closed("D")));
        page.Button("D: drill + restrict", () => d.ShowUIDrillDownRestrictBackBtn(() => Closed("D")));
        page.Button("Close all", () => page.Scene.Panels.HideAllUIPanelBack());
        page.Status = () =>
        {
            var p = page.Scene.Panels;
            // The last character of the name stands for the panel, so names must end in their
            // letter: GalleryPanelB with order 2 prints as "B:2".
            var open = string.Join(" ", new[] { a, b, c, d }.Where(x => x.NowThisPanelShow).Select(x => x.name[^1..] + ":" + x.DrillDownOrder));
            // Closing is tested first, so it is what shows when both flags are set.
            var key = p.NowBackBtnAction ? "closing" : p.NowBackBtnRestrict ? "restricted" : "free";
            var last = closed.Count == 0 ? "-" : string.Join(" ", closed.TakeLast(4));
            return $"depth {p.currentOrder} · open {(open.Length == 0 ? "none" : open)}\nback key {key} · closed {last}";
        };
    }

    static void AddDeeper(UIPanelBack from, UIPanelBack to, Action onClosed)
    {
        // Finds the card by name below the panel's tween target, so this relies on the child being
        // called "Card".
        var card = from.playTween.tweenTarget!.transform.Find("Card")!;
        var btn = Button(card, "Deeper", GalleryPage.ButtonSprite, new Vector3(0, -100, 0), 3, () => to.ShowUIDrillDown(onClosed));
        var l = new GameObject("Text", btn.transform).AddComponent<UILabel>();
        l.text = "Open " + to.name[^1..] + " deeper"; l.fontSize = 30; l.color = Ink; l.width = 236; l.height = 40; l.depth = 4;
    }
}

/// <summary>Writes a panel's opening kind and depth on it.</summary>
public sealed class PanelInfo : Behaviour
{
    UIPanelBack _panel = null!;
    UILabel _label = null!;

    public void Attach(UIPanelBack panel, UILabel label) { _panel = panel; _label = label; }

    /// <summary>
    /// The text is taken once per enabling, so the opening kind and order must be set on the panel
    /// before its view is switched on.
    /// </summary>
    public override void OnEnable()
    {
        // The component is added before Attach hands over the panel, so an enabling in between has
        // nothing to write.
        if (_panel == null) return;
        var kind = _panel.isDrillDown ? "drill-down" : "top level";
        if (_panel.restirctBackBtn) kind += ", back key restricted";
        _label.text = $"{kind}\norder {_panel.DrillDownOrder}";
    }
}
