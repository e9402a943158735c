using SkerryDash.Platform;

namespace SkerryDash.UI;

/// <summary>The full-screen overlay shown while a web request runs.</summary>
[StaticState]
public sealed class Loading : Behaviour
{
    public GameObject? loadingImgSmall;
    public GameObject? loadingBack;
    public static Loading? current { get; private set; }
    public static void ResetStatics() => current = null;

    public override void Awake() => current = this;

    /// <summary>Shows the full overlay; the small spinner is never used, whatever <paramref name="full"/> says.</summary>
    public static void loadingStart(bool full = true)
    {
        var c = current;
        if (c == null) return;
        c.loadingImgSmall?.SetActive(false);
        c.loadingBack?.SetActive(true);
    }

    public static void loadingStop()
    {
        var c = current;
        if (c == null) return;
        c.loadingImgSmall?.SetActive(false);
        c.loadingBack?.SetActive(false);
    }

    /// <summary>True while the overlay is up.</summary>
    public static bool isShown => current?.loadingBack?.activeSelf ?? false;
}
