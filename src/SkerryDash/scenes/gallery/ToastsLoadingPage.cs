/*
 * Tries out toasts and the loading overlay on two gallery pages. The toast page sends numbered
 * messages and counts the active toast objects; the loading page starts the overlay and has the
 * scene's browser component stop it 3 seconds later. Their status lines read the scene's toasts
 * and the static overlay state, not a copy kept by the page.
 */
using SkerryDash.Platform;
using SkerryDash.UI;

namespace SkerryDash.Scenes;

/// <summary>Toasts: several at once, each gone after 2.5 s; the loading overlay.</summary>
public sealed class ToastsPage : IGalleryPage
{
    public string Title => "Toasts";
    public int Order => 30;

    public void Build(GalleryPage page)
    {
        int n = 0;
        page.Caption("Three toasts fit at once; a fourth finds\nnone free and is dropped.", new Vector3(0, 270, 0), 28);
        page.Button("One toast", () => UIToastMessage.ShowMessage("Toast " + ++n));
        // The number rises before each call, so a dropped toast still uses one up: from 0 this
        // asks for 1 to 4, and the next toast is 5.
        page.Button("Four at once", () => { for (int i = 0; i < 4; i++) UIToastMessage.ShowMessage("Toast " + ++n); });
        page.Button("Not enough gold", UIToastMessage.NotEnoughGold);
        page.Status = () => $"toasts up: {page.Scene.Toasts.toastObjects.Count(t => t.gameObject.activeSelf)} of {page.Scene.Toasts.toastObjects.Length}";
    }
}

public sealed class LoadingPage : IGalleryPage
{
    public string Title => "Loading";
    public int Order => 40;

    public void Build(GalleryPage page)
    {
        var runner = page.Scene.Browser;
        page.Caption("The overlay blocks every touch behind it;\na dialog still shows above it.", new Vector3(0, 200, 0), 28);
        // A stop still pending is cancelled first; otherwise one scheduled at 0 s would end an
        // overlay restarted at 2 s after only 1 s.
        page.Button("Show for 3 s", () => { Loading.loadingStart(true); runner.CancelInvoke(Loading.loadingStop); runner.Invoke(Loading.loadingStop, 3); });
        page.Button("Small (shows full)", () => { Loading.loadingStart(false); runner.CancelInvoke(Loading.loadingStop); runner.Invoke(Loading.loadingStop, 3); });
        page.Button("Dialog under it", () =>
        {
            Loading.loadingStart(true);
            // The scheduled stop takes down the overlay alone; nothing here closes the dialog.
            PopUp.ServerError("overlay: 3 s");
            runner.CancelInvoke(Loading.loadingStop);
            runner.Invoke(Loading.loadingStop, 3);
        });
        page.Status = () => Loading.isShown ? "overlay up" : "overlay down";
    }
}
