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

    /// <summary>
    /// Tells <paramref name="answer"/> the outcome <paramref name="ok"/> in the next frame, in order with
    /// <see cref="After"/>'s calls, from a routine this runner made before and keeps for the purpose.
    /// </summary>
    public static void Answer(Action<bool>? answer, bool ok)
    {
        if (answer == null) return;
        var runner = Current;
        if (runner == null) { answer(ok); return; }
        runner.Take().Start(answer, ok);
    }

    /// <summary>Makes ahead the routines that <paramref name="count"/> answers in one frame take. Runs nothing.</summary>
    public static void PrepareAnswers(int count)
    {
        var runner = Current;
        if (runner == null) return;
        runner._answers.EnsureCapacity(count);
        while (runner._answers.Count < count) runner.Made().Start(null, false);
    }

    readonly List<AnswerRoutine> _answers = new();

    AnswerRoutine Take()
    {
        foreach (var a in _answers)
            if (a.Free) return a;
        return Made();
    }

    AnswerRoutine Made()
    {
        var made = new AnswerRoutine(this);
        _answers.Add(made);
        return made;
    }

    /// <summary>
    /// One answer told a frame after it was started; started again in its own routine object once that
    /// has ended and left the running list (a routine still in the list would keep its earlier place and
    /// could answer before answers started ahead of it).
    /// </summary>
    sealed class AnswerRoutine : IEnumerator
    {
        readonly SdkRunner _runner;
        Coroutine? _routine;
        Action<bool>? _answer;
        bool _ok;
        int _step;

        public AnswerRoutine(SdkRunner runner) => _runner = runner;

        public bool Free => _routine is { isDone: true, listed: false };

        // Without an answer it ends at once: what making it ahead does.
        public void Start(Action<bool>? answer, bool ok)
        {
            _answer = answer;
            _ok = ok;
            _step = answer == null ? 1 : 0;
            _routine = _runner.StartCoroutine(this, _routine);
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_step++ == 0) return true; // the next frame
            var answer = _answer;
            _answer = null;
            answer?.Invoke(_ok);
            return false;
        }

        public void Reset() => _step = 0;
    }
}
