using System.Collections;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.UI;

namespace SkerryDash.Online;

/// <summary>
/// The one lane to the makers' server: one request at a time (later ones wait their turn), the loading
/// overlay while it runs, the server-error popup on a failure or time-out, and exactly one call of the
/// request's callback with its outcome. An answer that comes after its request timed out is dropped: the
/// request is aborted when the time-out fires and its waiting routine is stopped, so it can reach neither
/// its own callback (which already had "time_out") nor the next request's.
/// </summary>
[StaticState]
public sealed class WebAccess : Behaviour
{
    public static WebAccess? current { get; private set; }
    public static void ResetStatics() => current = null;

    public static readonly string TimeoutKey = "time_out";

    public string Adress = "";
    public string Adress_test = "";
    public float TimeOut;
    public Action<WebResult>? WebCallback;
    public bool useFullLoadingImage;
    public bool nowWebAccess;
    public WebRequest? response;
    public string httpUrl = "";

    Coroutine? _waitForRequest;

    public override void Awake()
    {
        current = this;
        if (Adress.Length == 0) Adress = Settings.GetString(SettingKeys.WebAddress);
        if (Adress_test.Length == 0) Adress_test = Settings.GetString(SettingKeys.WebTestAddress, Adress);
        if (TimeOut <= 0) TimeOut = Settings.GetFloat(SettingKeys.WebTimeOut, 10);
    }

    /// <summary>The base address: the test server's in developer mode with the test-server switch on.</summary>
    public string http => GameControl.current is { isDevMode: true, isTestServer: true } ? Adress_test : Adress;

    /// <summary>Queues a GET of <see cref="http"/> + <paramref name="url"/>.</summary>
    public static void GET(string url, Action<WebResult>? callback, bool useIndicator)
    {
        var c = Lane(callback);
        c?.StartCoroutine(c.__Get(url, callback, useIndicator));
    }

    /// <summary>
    /// Queues a form POST of <see cref="http"/> + <paramref name="url"/>, one field per entry of
    /// <paramref name="parm"/> in its order. The fields are taken now, so a map the caller clears and
    /// refills for its next request cannot change this one while it waits for the lane.
    /// </summary>
    public static void POST(string url, IEnumerable<KeyValuePair<string, string>> parm, Action<WebResult>? callback, bool useFullLoading)
    {
        var c = Lane(callback);
        c?.StartCoroutine(c.__post(url, parm.ToArray(), callback, useFullLoading));
    }

    static WebAccess? Lane(Action<WebResult>? callback)
    {
        var c = current;
        if (c != null && c.gameObject?.world == World.Current && c.isActiveAndEnabled) return c;
        Debug.LogWarning("WebAccess: no request lane in this scene; the request is not sent");
        callback?.Invoke(new WebResult("no request lane", WebStatus.fail));
        return null;
    }

    IEnumerator __Get(string url, Action<WebResult>? callback, bool useIndicator)
    {
        while (nowWebAccess) yield return null;
        useFullLoadingImage = useIndicator;
        // The lane is taken before the request starts, so an answer that is there at once still frees it.
        nowWebAccess = true;
        var request = get(url, callback);
        if (response == request) StartCoroutine(checkTimeOut(request));
    }

    IEnumerator __post(string url, KeyValuePair<string, string>[] parm, Action<WebResult>? callback, bool useIndicator)
    {
        while (nowWebAccess) yield return null;
        useFullLoadingImage = useIndicator;
        nowWebAccess = true;
        var request = post(url, parm, callback);
        if (response == request) StartCoroutine(checkTimeOut(request));
    }

    WebRequest get(string url, Action<WebResult>? callback) => Send(WebRequest.Get(Url(url)), callback);

    WebRequest post(string url, KeyValuePair<string, string>[] parm, Action<WebResult>? callback) =>
        Send(WebRequest.Post(Url(url), parm), callback);

    string Url(string url)
    {
        WebCallback = null;
        httpUrl = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", http, url);
        Debug.Log(httpUrl);
        return httpUrl;
    }

    WebRequest Send(WebRequest request, Action<WebResult>? callback)
    {
        WebCallback = callback;
        response = request;
        request.maxAnswerBytes = Settings.GetInt(SettingKeys.WebMaxAnswerBytes, (int)WebRequest.DefaultMaxAnswerBytes);
        request.SendWebRequest();
        StartIndicator();
        _waitForRequest = StartCoroutine(WaitForRequest(request));
        return request;
    }

    IEnumerator WaitForRequest(WebRequest request)
    {
        yield return request;
        if (response != request) yield break; // timed out meanwhile: dropped
        var callback = WebCallback;
        response = null;
        WebCallback = null;
        _waitForRequest = null;
        var error = request.error;
        if (error != null)
        {
            Debug.Log(request.url + " Error: " + error);
            Call(callback, new WebResult(error, WebStatus.fail));
            ShowServerError(error);
        }
        else
        {
            Debug.Log(request.url + " Ok! : " + request.text);
            Call(callback, new WebResult(request.text, WebStatus.success));
        }
        StopIndicator();
        nowWebAccess = false;
    }

    // A callback that fails must not keep the lane locked or the overlay up.
    static void Call(Action<WebResult>? callback, WebResult result)
    {
        if (callback == null) return;
        try { callback(result); }
        catch (Exception e) { Debug.LogError("WebAccess: the request's callback failed: " + e); }
    }

    IEnumerator checkTimeOut(WebRequest request)
    {
        float elapsed = 0;
        while (elapsed < TimeOut && nowWebAccess && response == request)
        {
            elapsed += Time.unscaledDeltaTime;
            yield return null;
        }
        if (nowWebAccess && response == request) TimeOutFire();
    }

    void TimeOutFire()
    {
        var request = response;
        var callback = WebCallback;
        response = null;
        WebCallback = null;
        if (_waitForRequest != null) StopCoroutine(_waitForRequest);
        _waitForRequest = null;
        request?.Abort();
        StopIndicator();
        Debug.Log("TimeOut");
        Call(callback, new WebResult(TimeoutKey, WebStatus.timeout));
        ShowServerError(TimeoutKey);
        nowWebAccess = false;
    }

    public void StartIndicator() => Loading.loadingStart(useFullLoadingImage);

    public void StopIndicator() => Loading.loadingStop();

    /// <summary>The server-error popup with <paramref name="error"/> in its text.</summary>
    internal static void ShowServerError(string error) => PopUp.ServerError(error);

    /// <summary>The text without any double quote, trimmed at both ends.</summary>
    public static string resultsStrParse(string results) => results.Replace("\"", "", StringComparison.Ordinal).Trim();
}
