using SkerryDash.Platform;

namespace SkerryDash.Scenes;

/// <summary>
/// A short note over the screen for a button whose service the running platform does not have (the
/// leaderboard on an iPhone, sharing and the phone's services on a desktop): the press gets an answer.
/// </summary>
[StaticState]
public sealed class ServiceNote : Behaviour
{
    public static ServiceNote? current { get; private set; }
    public static void ResetStatics() => current = null;

    public GameObject box = null!;
    public UILabel label = null!;
    public const float Seconds = 2f;
    float _left;

    public override void Awake() => current = this;

    /// <summary>Shows <paramref name="text"/> (in the game's language) for a couple of seconds of real time.</summary>
    public void Show(StandInText text)
    {
        StandInText.Show(label, text);
        box.SetActive(true);
        _left = Seconds;
    }

    public override void Update()
    {
        if (!box.activeSelf) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0) box.SetActive(false);
    }

    /// <summary>Runs <paramref name="action"/>; where <paramref name="missing"/> holds, the note says <paramref name="text"/> too.</summary>
    public static Action Answering(Action action, Func<bool> missing, StandInText text) => () =>
    {
        action();
        if (missing()) current?.Show(text);
    };

    static bool On(RuntimePlatform p) => Application.platform == p;
    public static bool Desktop() => On(RuntimePlatform.Desktop);
    public static bool NoGameService() => !On(RuntimePlatform.Android) && !On(RuntimePlatform.IPhonePlayer);
    /// <summary>Game Center shows no leaderboard screen in this game; a desktop has no game service.</summary>
    public static bool NoLeaderboard() => !On(RuntimePlatform.Android);
}
