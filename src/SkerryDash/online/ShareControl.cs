using System.Collections;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Online;

/// <summary>
/// The game's outward links: the share sheet, the square screenshot of the play field with the logo, the
/// makers' social pages (in their app, else in the browser), the store page for a review, the leaderboard.
/// </summary>
[StaticState]
public sealed class ShareControl : Behaviour
{
    public static ShareControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public const string ShareText = "#skerryDash";

    public Camera? mainShotCamera;
    public Camera? BaseCamera;
    public Camera? backShotCamera;
    public Camera? BackBaseCamera;
    /// <summary>The interface's camera, if the scene has one; the interface is drawn on top in any case.</summary>
    public Camera? UICam;
    public Transform? LogoObject;
    public GameObject[] UIObject = Array.Empty<GameObject>();
    public bool nowCapturing { get; private set; }
    public bool mIsAppLeft;
    bool[] _wasActive = Array.Empty<bool>();

    public override void Awake() => current = this;

    public override void OnApplicationPause(bool paused) => mIsAppLeft = true;

    static bool Android => Application.platform == RuntimePlatform.Android;
    static bool IPhone => Application.platform == RuntimePlatform.IPhonePlayer;

    /// <summary>The store page on the web for the platform (empty elsewhere).</summary>
    public static string WebStorePage =>
        Android ? Settings.GetString(SettingKeys.StoreAndroidWeb) : IPhone ? Settings.GetString(SettingKeys.StoreIosWeb) : "";

    public void Share()
    {
        if (!Android && !IPhone) return;
        new NativeShare().SetText(ShareText).SetUrl(WebStorePage).Share();
    }

    // ---- screenshot ----

    public void CaptureScreen(Action? callBack)
    {
        if (nowCapturing || mainShotCamera == null) return;
        Aim(mainShotCamera, BaseCamera);
        if (backShotCamera != null) Aim(backShotCamera, BackBaseCamera);
        LogoObject?.gameObject.SetActive(true);
        // Only what was on screen comes back after the shot.
        _wasActive = new bool[UIObject.Length];
        for (int i = 0; i < UIObject.Length; i++)
        {
            _wasActive[i] = UIObject[i]?.activeSelf ?? false;
            UIObject[i]?.SetActive(false);
        }
        nowCapturing = true;
        int w = mainShotCamera.pixelWidth;
        StartCoroutine(RenderToTexture(w, w, callBack));
    }

    /// <summary>A two-times zoom on the spot the game camera looks at.</summary>
    static void Aim(Camera shot, Camera? baseCam)
    {
        if (baseCam != null)
        {
            shot.orthographicSize = baseCam.orthographicSize / 2;
            shot.transform.position = baseCam.transform.position;
        }
        // Drawn only into captures, never onto the screen.
        shot.targetTexture ??= new RenderTexture(Math.Max(1, Screen.width), Math.Max(1, Screen.width));
        shot.gameObject.SetActive(true);
    }

    IEnumerator RenderToTexture(int renderSizeX, int renderSizeY, Action? callBack)
    {
        yield return new WaitForEndOfFrame();
        var target = new RenderTexture(renderSizeX, renderSizeY);
        var cams = new List<Camera>(3);
        if (backShotCamera != null) cams.Add(backShotCamera);
        cams.Add(mainShotCamera!);
        if (UICam != null) cams.Add(UICam);
        foreach (var c in cams) c.targetTexture = target;
        byte[]? png = null;
        try { png = ShotCapture.Current.CapturePng(cams, renderSizeX, renderSizeY); }
        catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogError("capture failed: " + e.Message); }
        if (png != null) FileSystem.SaveScreenShot(png);
        else Debug.LogWarning("capture: no picture was rendered; the screenshot file is unchanged");
        foreach (var c in cams) c.targetTexture = null;

        nowCapturing = false;
        callBack?.Invoke();

        mainShotCamera!.gameObject.SetActive(false);
        backShotCamera?.gameObject.SetActive(false);
        LogoObject?.gameObject.SetActive(false);
        for (int i = 0; i < UIObject.Length && i < _wasActive.Length; i++)
            if (_wasActive[i]) UIObject[i]?.SetActive(true);
        yield return null;
    }

    /// <summary>Takes the picture for a post; the post itself is not made (the sheet is only prepared).</summary>
    public void ShareFacebook() => CaptureScreen(() => Debug.Log("share picture: " + FileSystem.ScreenShopPath()));
    public void ShareTwitter() => CaptureScreen(() => Debug.Log("share picture: " + FileSystem.ScreenShopPath()));

    // ---- social pages ----

    public void FacebookBtnClicked() => StartCoroutine(openFacebook());
    public void TwitterBtnClicked() => StartCoroutine(openTwitter());
    public void InstagramBtnClicked() => StartCoroutine(openInsta());

    IEnumerator openFacebook() => OpenPage(SettingKeys.SocialFacebook);
    IEnumerator openTwitter() => OpenPage(SettingKeys.SocialTwitter);
    IEnumerator openInsta() => OpenPage(SettingKeys.SocialInstagram);

    IEnumerator OpenPage(string network)
    {
        // A pause from long before this press says nothing about the app link: only one after it counts.
        mIsAppLeft = false;
        UrlOpener.Open(Settings.GetString(network + ".app"));
        yield return new WaitForSeconds(1f);
        if (mIsAppLeft)
        {
            mIsAppLeft = false;
            yield break;
        }
        Application.OpenURL(Settings.GetString(network + ".web"));
    }

    // ---- store and leaderboard ----

    /// <summary>The app's own page in the store app.</summary>
    public void ReviewBtnClicked()
    {
        if (Android) UrlOpener.Open(Settings.GetString(SettingKeys.StoreAndroidApp));
        else if (IPhone) UrlOpener.Open(Settings.GetString(SettingKeys.StoreIosApp));
    }

    public void ShowLeaderBoard() => SocialController.current?.ShowLeaderBoardUI(SocialController.RankDuration.allTime);
}
