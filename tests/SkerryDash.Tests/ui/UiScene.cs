/*
 * Gives the UI tests a ready scene and short words for what they do to it: note an answer, press
 * the back key, let the animations end. The constructor builds all parts inside one Host.Build
 * call, so the fields are filled as soon as it returns. The calls under test are static and take
 * no scene, so a test must dispose this one before another is built.
 */
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.Services;
using SkerryDash.UI;

namespace SkerryDash.Tests.UI;

/// <summary>A headless world with a UI root, three panels A, B, C, the dialog, toasts and the loading overlay.</summary>
internal sealed class UiScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    public UIPanelControl Control = null!;
    public UiFramework.PanelParts A = null!, B = null!, C = null!;
    public PopUp PopUp = null!;
    public UIToastMessage Toasts = null!;
    public Loading Loading = null!;
    public readonly List<string> Log = new();

    public UiScene(Action<Transform>? more = null)
    {
        Host.Build(() =>
        {
            var ui = new GameObject("UI Root").AddComponent<UIRoot>().transform;
            A = UiFramework.Panel<UIPanelBack>(ui, "A", 700);
            B = UiFramework.Panel<UIPanelBack>(ui, "B", 710);
            C = UiFramework.Panel<UIPanelBack>(ui, "C", 720);
            PopUp = UiFramework.PopUp(ui);
            Toasts = UiFramework.Toasts(ui);
            Loading = UiFramework.Loading(ui);
            Control = UiFramework.PanelControl(A.Panel, null, B.Panel, C.Panel, PopUp);
            // Runs last in the same build, so extra objects can be put under the root beside the
            // finished standard parts.
            more?.Invoke(ui);
        });
        // The list of played sounds is static and may hold entries from an earlier test or from
        // the build, so counting starts here.
        AudioSourcePool.Played.Clear();
    }

    /// <summary>
    /// Returns the callback without logging anything yet; the word appears in Log when the callback
    /// runs.
    /// </summary>
    public Action Note(string what) => () => Log.Add(what);

    /// <summary>Long enough for any panel animation to end.</summary>
    public void Settle() => Host.StepSeconds(UiFramework.TweenSeconds * 2);

    public void Back() => Host.PressKey(KeyCode.Escape);

    public int PopupSounds => AudioSourcePool.Played.Count(e => e == SfxEffect.popup);

    public void Dispose() => Host.Dispose();
}
