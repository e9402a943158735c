using System.Collections;

namespace SkerryDash.Platform;

/// <summary>
/// The hidden object on which the phone-service stand-ins run their delayed answers (a load that finishes,
/// a sign-in that answers late). Answers come on the main thread in real time, as the real SDKs' callbacks
/// are marshalled there. Without a world an answer runs at once.
/// </summary>
[StaticState]
public sealed class SdkRunner : Behaviour
{
    static SdkRunner? _current;
    public static void ResetStatics() => _current = null;

    static SdkRunner? Current
    {
        get
        {
            if (_current != null && _current.gameObject.world == World.Current && _current.isActiveAndEnabled) return _current;
            if (World.Current == null) return null;
            _current = new GameObject("SdkRunner").AddComponent<SdkRunner>();
            return _current;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (0: next frame).</summary>
    public static void After(float seconds, Action action)
    {
        var runner = Current;
        if (runner == null) { action(); return; }
        runner.StartCoroutine(Wait(seconds, action));
    }

    static IEnumerator Wait(float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        else yield return null;
        action();
    }
}
