/*
 * Opens each kind of dialog through the static PopUp calls and records which button answered it.
 * Note turns a label into a callback that adds to a shared list, and the status line shows the end
 * of that list beside the dialog's state and queue length. The server error and ban buttons pass
 * no callback, so closing those dialogs leaves the list unchanged.
 */
using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Scenes;

/// <summary>Every form of the dialog and its queue.</summary>
public sealed class PopUpsPage : IGalleryPage
{
    public string Title => "Popups";
    public int Order => 20;

    public void Build(GalleryPage page)
    {
        var answers = new List<string>();
        // Returns the callback instead of recording at once: the label is fixed when the dialog is
        // requested, and the entry is added only when the answer comes.
        Action Note(string s) => () =>
        {
            answers.Add(s);
            Debug.Log("gallery: answered " + s);
        };
        // Without arguments it takes the overload that has no parameter list, so plain texts are
        // not passed an empty array.
        TextUnit T(TextUnit.defaults k, params object?[] p) => p.Length == 0 ? TextUnit.GetTextUnit(StringFileName.defaults, k) : TextUnit.GetTextUnit(StringFileName.defaults, k, p);

        page.Caption("Yes/No closed by the back key answers No;\nan OK dialog closed by it answers OK.", new Vector3(0, 200, 0), 28);
        page.Button("OK dialog", () => PopUp.Show(T(TextUnit.defaults.setting), T(TextUnit.defaults.restoreDataComplete), TextUnit.OK, Note("OK")));
        page.Button("Yes / No", () => PopUp.Show(null, T(TextUnit.defaults.applicationQuit), TextUnit.Yes, Note("yes"), TextUnit.No, Note("no")));
        page.Button("Two currencies", () => PopUp.ShowCurrency(null, T(TextUnit.defaults.noAds), TextUnit.Yes, Note("yes"), TextUnit.No, Note("no"),
            PopUp.currencyType.gold, 100000, PopUp.currencyType.fairystone, 2500000));
        page.Button("Raw text", () => PopUp.ShowCurrency("Skerry Dash", "A raw title and body,\nwith one amount.", TextUnit.Yes, Note("yes"), TextUnit.No, Note("no"),
            PopUp.currencyType.herosoul, 42));
        page.Button("Server error", () => PopUp.ServerError("timeout (408)"));
        page.Button("Ban", PopUp.AbnomalPlayer);
        // All three requests are made in one click. The number in each label tells the dialogs
        // apart, so answering yes, OK, no in order leaves "1 yes, 2 OK, 3 no".
        page.Button("Queue three", () =>
        {
            PopUp.Show(null, T(TextUnit.defaults.goReviewExplain), TextUnit.Yes, Note("1 yes"), TextUnit.No, Note("1 no"));
            PopUp.Show(null, T(TextUnit.defaults.notEnoughGold), TextUnit.OK, Note("2 OK"));
            PopUp.Show(null, T(TextUnit.defaults.applicationQuit), TextUnit.Yes, Note("3 yes"), TextUnit.No, Note("3 no"));
        });
        page.Button("Under loading", () =>
        {
            Loading.loadingStart(true);
            PopUp.ServerError("overlay: 3 s");
            // The delayed stop is scheduled on the browser, whose object is not switched off by
            // turning the page as the page's root is.
            page.Scene.Browser.Invoke(Loading.loadingStop, 3);
        });
        page.Status = () =>
        {
            var p = page.Scene.PopUp;
            var last = answers.Count == 0 ? "-" : string.Join(", ", answers.TakeLast(4));
            return $"{(p.NowThisPanelShow ? "dialog up" : "no dialog")} · waiting {p.popupItemQueue.Count}\nanswers: {last}";
        };
    }
}
