using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Drive;

/// <summary>
/// Fits the cameras to the screen once: a letterbox on screens more than twice as tall as wide, and a
/// band at the top for the banner unless ads are removed.
/// </summary>
[StaticState]
public sealed class CamScaleController : Behaviour
{
    public static CamScaleController? current { get; private set; }
    public static void ResetStatics() => current = null;

    public bool ratioChk;
    public bool isScaled;
    public Camera[] allCameras = Array.Empty<Camera>();
    public Rect makeLetterbox = new(0, 0.05f, 1, 0.9f);

    public override void Awake() => current = this;

    public override void Start() => checkRatio();

    public void checkRatio()
    {
        if (ratioChk) return;
        ratioChk = true;
        var main = Camera.main;
        float aspect = main != null ? main.aspect : (Screen.height > 0 ? (float)Screen.width / Screen.height : 1);
        Debug.Log("<color=red>cam aspect : </color>" + aspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (aspect < 0.5f)
        {
            isScaled = true;
            makeLetterbox = GameData.AdRemoved ? new Rect(0, 0.05f, 1, 0.9f) : new Rect(0, 0.05f, 1, 0.83f);
        }
        else
        {
            isScaled = false;
            if (GameData.AdRemoved)
            {
                Debug.Log("광고 제거 true");
                makeLetterbox = new Rect(0, 0, 1, 1);
            }
            else
            {
                Debug.Log("광고 제거 false");
                makeLetterbox = new Rect(0, 0, 1, 0.93f);
            }
        }
        Apply();
    }

    /// <summary>Gives the banner's band back to the game once the banner is gone.</summary>
    public void SetCamToRemoveAd()
    {
        makeLetterbox = isScaled ? new Rect(0, 0.05f, 1, 0.9f) : new Rect(0, 0, 1, 1);
        Apply();
    }

    void Apply()
    {
        foreach (var cam in allCameras) if (cam != null) cam.rect = makeLetterbox;
    }
}
