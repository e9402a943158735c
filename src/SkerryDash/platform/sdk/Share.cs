using System.IO.Compression;

namespace SkerryDash.Platform;

/// <summary>The desktop's clipboard, which the share sheet uses in place of a phone's sheet.</summary>
public interface IClipboard
{
    void SetText(string text);
}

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

    /// <summary>The host's clipboard (the desktop sets it at start).</summary>
    public static IClipboard? Clipboard { get; set; }
    /// <summary>Every text shared, in order.</summary>
    public static readonly List<string> Shared = new();
    /// <summary>The confirmation on screen, if any.</summary>
    public static string? Confirmation { get; private set; }

    public static void ResetStatics() { Clipboard = null; Shared.Clear(); Confirmation = null; _toast = null; _toastLabel = null; }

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
        Confirm((copied ? "Copied to the clipboard:" : "Shared:") + "\n" + message.Replace(" http", "\nhttp").Replace("?", "\n?"));
    }

    static void Confirm(string text)
    {
        Confirmation = text;
        if (!StandInUI.Usable(_toast))
        {
            var root = UIRoot.current;
            if (root == null) return;
            _toast = new GameObject("ShareConfirmation", root.transform);
            _toast.AddComponent<UIPanel>().depth = StandInUI.TopDepth + 40;
            _toast.transform.localPosition = new Vector3(0, -130, 0);
            var back = _toast.AddComponent<UISprite>();
            back.sprite = StandInUI.Card; back.width = 680; back.height = 260; back.color = new Color(0.1f, 0.12f, 0.16f, 0.92f);
            _toastLabel = StandInUI.Label(_toast.transform, "Text", "", Vector3.zero, 30, 660, 1, Color.white);
            _toastLabel.height = 240;
            _toast.AddComponent<ShareConfirmation>();
        }
        _toastLabel!.text = text;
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

/// <summary>Renders chosen cameras at a size and gives the picture as PNG bytes.</summary>
public interface IShotCapture
{
    /// <summary>Draws <paramref name="cameras"/> in order, then the UI, into a target of the size; null on failure.</summary>
    byte[]? CapturePng(IReadOnlyList<Camera> cameras, int width, int height);
}

/// <summary>
/// The capture in use: the host's renderer (ScreenCapture.Provider) when there is one, else a plain PNG
/// of the asked size so that a headless run still saves a picture of the right shape.
/// </summary>
[StaticState]
public sealed class ShotCapture : IShotCapture
{
    public static IShotCapture Current { get; set; } = null!;
    public static void ResetStatics() => Current = new ShotCapture();
    static ShotCapture() => ResetStatics();

    public byte[]? CapturePng(IReadOnlyList<Camera> cameras, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        if (ScreenCapture.Provider != null) return ScreenCapture.CapturePng(width, height, cameras, includeUI: true);
        var c = cameras.Count > 0 ? cameras[^1].backgroundColor : Color.black;
        return Png.Solid(width, height, c);
    }
}

/// <summary>A minimal PNG writer (8-bit RGBA, one zlib stream).</summary>
public static class Png
{
    static readonly uint[] Crc = BuildCrc();

    static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static byte[] Solid(int width, int height, Color color)
    {
        byte r = (byte)(Math.Clamp(color.r, 0, 1) * 255), g = (byte)(Math.Clamp(color.g, 0, 1) * 255), b = (byte)(Math.Clamp(color.b, 0, 1) * 255);
        var row = new byte[1 + width * 4];
        for (int x = 0; x < width; x++) { row[1 + x * 4] = r; row[2 + x * 4] = g; row[3 + x * 4] = b; row[4 + x * 4] = 255; }
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < height; y++) z.Write(row);
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width); WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>The width and height written in a PNG's header; null when it is not a PNG.</summary>
    public static (int width, int height)? Size(byte[]? png)
    {
        if (png == null || png.Length < 24 || png[0] != 137 || png[1] != 80 || png[12] != (byte)'I' || png[13] != (byte)'H') return null;
        return ((int)ReadBE(png, 16), (int)ReadBE(png, 20));
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint c = 0xFFFFFFFFu;
        for (int i = 4; i < 8; i++) c = Crc[(c ^ head[i]) & 0xFF] ^ (c >> 8);
        foreach (var x in data) c = Crc[(c ^ x) & 0xFF] ^ (c >> 8);
        var tail = new byte[4];
        WriteBE(tail, 0, c ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    static void WriteBE(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }
    static uint ReadBE(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}

/// <summary>
/// Opening addresses. Web addresses go to the host's browser; an app link (a social app's or the store
/// app's scheme) opens only when a stand-in app is "installed" (setting "social.installedApps", a list of
/// schemes): then the player leaves the game and comes back, as on a phone, and the game is paused and
/// resumed. Everything asked is recorded in Application.OpenedUrls.
/// </summary>
public static class UrlOpener
{
    public static void Open(string url)
    {
        Application.OpenURL(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is "http" or "https") return;
        if (Array.IndexOf(Settings.GetStrings("social.installedApps"), uri.Scheme) < 0) return;
        var w = World.Current;
        if (w == null) return;
        w.Pause(true);
        w.Pause(false);
    }
}
