/*
 * Puts an interstitial on screen and reports its closing one time only. Show builds the overlay,
 * stores the callback and publishes the card in StandInAds.Interstitial. Close, reached from the
 * button or from StandInAds.CloseInterstitial, hides the card and then runs the callback.
 */
namespace SkerryDash.Platform;

/// <summary>An interstitial on screen: a card with a close button.</summary>
public sealed class StandInCard : Behaviour
{
    Action? _closed;
    bool _done;
    public GameObject? closeButton { get; private set; }

    internal static StandInCard Show(Action closed)
    {
        var overlay = StandInUI.Overlay("InterstitialCard", 10, new Color(0.08f, 0.08f, 0.1f, 0.92f));
        // Without a UI root there is no overlay; a bare object still carries the component, so
        // code can close it, and closeButton stays null.
        var obj = overlay ?? new GameObject("Interstitial");
        var c = obj.AddComponent<StandInCard>();
        c._closed = closed;
        if (overlay != null)
        {
            var t = overlay.transform;
            WidgetBuilders.Sprite(t, "Ad", StandInUI.AdCard, new Vector3(0, 40, 0), 640, 900, 1, Color.FromBytes(255, 214, 92));
            var house = StandInAds.House;
            HouseAd.Header(t, house, 300, StandInUI.Ink, Color.FromBytes(120, 84, 20));
            if (house != null)
            {
                StandInText.Show(WidgetBuilders.Label(t, "Line", "", new Vector3(0, -60, 0), 48, StandInUI.Ink, 580, 2), house.Line());
                StandInText.Show(WidgetBuilders.Label(t, "Call", "", new Vector3(0, -200, 0), 56, Color.FromBytes(46, 150, 70), 580, 2), house.call).bold = true;
            }
            var close = WidgetBuilders.Button(t, "CloseButton", StandInUI.CloseSprite, new Vector3(250, 540, 0), 96, 96, 3, c.Close);
            StandInUI.BackKeyCloses(close, KeyCode.X);
            c.closeButton = close.gameObject;
        }
        StandInAds.Interstitial = c;
        return c;
    }

    public void Close()
    {
        if (_done) return;
        _done = true;
        gameObject.SetActive(false);
        // Cleared before the callback runs, so an interstitial shown from inside the callback
        // keeps its own registration.
        if (StandInAds.Interstitial == this) StandInAds.Interstitial = null;
        _closed?.Invoke();
    }
}
