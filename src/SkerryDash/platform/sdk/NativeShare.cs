namespace SkerryDash.Platform;

/// <summary>
/// The phone's share sheet, shaped like a native-share component: set a text (and optionally a file), then
/// share. The stand-in puts the text on the clipboard when a host gave one and confirms on screen;
/// headless it records what was shared.
/// </summary>
[StaticState]
public sealed class NativeShare
{
    static GameObject? _toast;
    static UILabel? _toastLabel;

    /// <summary>The current world's host's clipboard (the desktop's; headless none unless a test gives one).</summary>
    public static IClipboard? Clipboard => World.Current?.host.Clipboard;
    /// <summary>Every text shared, in order.</summary>
    public static readonly List<string> Shared = new();
    /// <summary>The confirmation on screen, if any.</summary>
    public static string? Confirmation { get; private set; }

    public static void ResetStatics() { Shared.Clear(); Confirmation = null; _toast = null; _toastLabel = null; }

    string _text = "", _url = "";
    readonly List<string> _files = new();

    public NativeShare SetText(string text) { _text = text ?? ""; return this; }
    public NativeShare SetUrl(string url) { _url = url ?? ""; return this; }
    public NativeShare AddFile(string path) { _files.Add(path); return this; }

    /// <summary>What the sheet hands on: the text, then the address after a space.</summary>
    public string Message => _url.Length == 0 ? _text : _text.Length == 0 ? _url : _text + " " + _url;

    public void Share()
    {
        var message = Message;
        Shared.Add(message);
        Debug.Log("share sheet: " + message);
        bool copied = false;
        if (Clipboard != null)
        {
            try { Clipboard.SetText(message); copied = true; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogWarning("share: the clipboard refused the text: " + e.Message);
            }
        }
        // One piece a line: labels do not wrap, and a store address is long.
        var lines = message.Replace(" http", "\nhttp").Replace("?", "\n?");
        Confirm(copied ? new StandInText("shareCopied", "Copied to the clipboard:\n{0}", lines) : new StandInText("shareShared", "Shared:\n{0}", lines));
    }

    static void Confirm(StandInText text)
    {
        Confirmation = text.ToString();
        if (!StandInUI.Usable(_toast))
        {
            var root = UIRoot.current;
            if (root == null) return;
            _toast = new GameObject("ShareConfirmation", root.transform);
            _toast.AddComponent<UIPanel>().depth = StandInUI.TopDepth + 40;
            _toast.transform.localPosition = new Vector3(0, -130, 0);
            var back = _toast.AddComponent<UISprite>();
            back.sprite = StandInUI.ToastCard; back.width = 680; back.height = 260; back.color = new Color(0.1f, 0.12f, 0.16f, 0.92f);
            _toastLabel = WidgetBuilders.Label(_toast.transform, "Text", "", Vector3.zero, 30, Color.white, 660, 1);
            _toastLabel.height = 240;
            _toast.AddComponent<ShareConfirmation>();
        }
        StandInText.Show(_toastLabel!, text);
        _toast!.SetActive(false);
        _toast.SetActive(true);
    }

    /// <summary>Hides the confirmation after a few seconds of real time.</summary>
    sealed class ShareConfirmation : Behaviour
    {
        float _left;
        public override void OnEnable() => _left = 3f;
        public override void Update()
        {
            _left -= Time.unscaledDeltaTime;
            if (_left > 0) return;
            Confirmation = null;
            gameObject.SetActive(false);
        }
    }
}
