using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Services;

/// <summary>
/// The on-screen log of developer builds: the label's text is the log, newest entry first. Online
/// services write their results here so they can be read on a phone without a console.
/// </summary>
[StaticState]
public sealed class DeviceLog : Behaviour
{
    public static DeviceLog? current { get; private set; }
    public static void ResetStatics() => current = null;

    public UILabel logLabel = null!;
    public Transform LogObject = null!;
    public UIScrollView scrollView = null!;
    public OrbStringBuilder sb = new();
    public bool nowShow = true;

    public override void Awake() => current = this;

    protected internal override void OnCloned() => sb = new OrbStringBuilder();

    public static void Log(string log) => Write(log, "\n\n", null);

    /// <summary>An entry drawn in red.</summary>
    public static void LogError(string log) => Write(log, "\n", "[FF0000FF]");

    /// <summary>An entry drawn in yellow.</summary>
    public static void LogWarning(string log) => Write(log, "\n", "[FEFF00FF]");

    static void Write(string log, string separator, string? colorCode)
    {
        if (!(GameControl.current?.isDevMode ?? false)) return;
        var c = current;
        if (c == null || c.logLabel == null) return;
        var old = c.logLabel.text;
        c.logLabel.text = colorCode == null
            ? c.sb.apend(log, separator, old)
            : c.sb.apend(colorCode, log, "[FFFFFFFF]", separator, old);
        c.scrollView?.ResetPosition();
    }

    /// <summary>The panel's show/hide button.</summary>
    public void ShowLog()
    {
        nowShow = !nowShow;
        LogObject.gameObject.SetActive(nowShow);
    }
}
