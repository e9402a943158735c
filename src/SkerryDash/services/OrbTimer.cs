using System.Collections;
using System.Globalization;
using SkerryDash.Platform;

namespace SkerryDash.Services;

/// <summary>The clock layouts of <see cref="OrbTimer.timerFormat(int, TimerSort)"/>.</summary>
public enum TimerSort
{
    /// <summary>Days, hours, minutes, seconds: 01:01:01:01.</summary>
    countDownD = 0,
    /// <summary>Hours (not wrapped into days), minutes, seconds: 25:01:01.</summary>
    countDownH = 1,
    /// <summary>Minutes (not wrapped into hours), seconds: 60:00.</summary>
    countDownM = 2,
    /// <summary>Seconds as a plain number.</summary>
    countDownS = 3,
}

public delegate void TimerDelegate(int sec);
public delegate void CountUpDelegate(long sec);

/// <summary>
/// A general timer: a one-second countdown with tick and end events, a one-second count-up with a tick
/// event, and a one-shot delayed call. Countdown and count-up run in game time (frozen while the time
/// scale is 0) or in real time; the one-shot always waits real time. The three are independent.
/// </summary>
public sealed class OrbTimer : Behaviour
{
    public bool timescaleIgnore;
    public event TimerDelegate? countdownEvent;
    public event TimerDelegate? countdownEnd;
    public int restSec;
    public int roundedRestSeconds;
    public bool nowCountDown;
    public event CountUpDelegate? countUpEvent;
    public bool countUpTimeScaleIgnore;
    public long flowSec;
    public bool nowCountUp;
    public float invokeTime;
    public Action? invokeCallback;
    public Coroutine? check_invoke_time;

    Coroutine? _countDownRoutine, _countUpRoutine;
    // Which clock the running countdown and count-up use, so a stop ends the right mechanism.
    bool _countDownRealtime, _countUpRealtime;
    Action? _countDownTick, _countUpTick;
    Action CountDownTick => _countDownTick ??= CountDownInvoke;
    Action CountUpTick => _countUpTick ??= CountUpInvoke;

    /// <summary>A new timer on a scene object of its own named "OrbTimer".</summary>
    public static OrbTimer init() => new GameObject("OrbTimer").AddComponent<OrbTimer>();

    // Formatting --------------------------------------------------------------------------

    /// <summary>Clock text of <paramref name="sec"/> seconds in the layout <paramref name="sort"/>; empty for an unknown layout.</summary>
    public static string timerFormat(int sec, TimerSort sort)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (sort)
        {
            case TimerSort.countDownD:
                return string.Format(inv, "{0:00}:{1:00}:{2:00}:{3:00}", sec / 86400, sec % 86400 / 3600, sec % 3600 / 60, sec % 60);
            case TimerSort.countDownH:
                return string.Format(inv, "{0:00}:{1:00}:{2:00}", sec / 3600, sec % 3600 / 60, sec % 60);
            case TimerSort.countDownM:
                return string.Format(inv, "{0:00}:{1:00}", sec / 60, sec % 60);
            case TimerSort.countDownS:
                return sec.ToString(inv);
            default:
                return "";
        }
    }

    /// <summary>The 64-bit form: the same texts for hours, minutes and seconds; empty for <see cref="TimerSort.countDownD"/>.</summary>
    public static string timerFormat(long sec, TimerSort sort)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (sort)
        {
            case TimerSort.countDownH:
                return string.Format(inv, "{0:00}:{1:00}:{2:00}", sec / 3600, sec % 3600 / 60, sec % 60);
            case TimerSort.countDownM:
                return string.Format(inv, "{0:00}:{1:00}", sec / 60, sec % 60);
            case TimerSort.countDownS:
                return sec.ToString(inv);
            default:
                return "";
        }
    }

    // Countdown ---------------------------------------------------------------------------

    /// <summary>Counts <paramref name="sec"/> seconds down: a tick at once, then one a second, then the end.</summary>
    public void countdown(int sec, bool time_ignore)
    {
        if (sec < 0)
        {
            Debug.LogWarning($"OrbTimer: countdown of {sec} s; it ends at once");
            sec = 0;
        }
        // A countdown started over a running one replaces it.
        StopCountDownTicking();
        timescaleIgnore = time_ignore;
        restSec = sec;
        _countDownRealtime = time_ignore;
        if (time_ignore)
        {
            nowCountDown = true;
            var co = StartCoroutine(CountDownRealtime());
            if (!co.isDone) _countDownRoutine = co; // a countdown of 0 is over already
        }
        else
        {
            // The repeat comes first so that a tick that ends the countdown at once also cancels it.
            InvokeRepeating(CountDownTick, 1, 1);
            CountDownInvoke();
        }
    }

    IEnumerator CountDownRealtime()
    {
        CountDownInvoke();
        double elapsed = 0, last = Time.realtimeAsDouble;
        while (nowCountDown)
        {
            yield return null;
            var now = Time.realtimeAsDouble;
            elapsed += now - last;
            last = now;
            if (elapsed > 1)
            {
                elapsed = 0; // the excess over the second is dropped
                CountDownInvoke();
            }
        }
    }

    /// <summary>One countdown tick: the seconds left, or the end when none are left.</summary>
    public void CountDownInvoke()
    {
        if (restSec >= 1)
        {
            nowCountDown = true;
            roundedRestSeconds = restSec;
            countdownEvent?.Invoke(roundedRestSeconds);
            restSec--;
        }
        else
        {
            StopCountDownTicking();
            nowCountDown = false;
            countdownEvent?.Invoke(0);
            countdownEnd?.Invoke(0);
        }
    }

    /// <summary>Stops the countdown without raising any event.</summary>
    public void countdownStop()
    {
        if (!nowCountDown && _countDownRoutine == null && !IsInvoking(CountDownTick))
            Debug.LogWarning("OrbTimer: countdownStop on a countdown that is not running; nothing to stop");
        nowCountDown = false;
        restSec = 0;
        StopCountDownTicking();
    }

    void StopCountDownTicking()
    {
        CancelInvoke(CountDownTick);
        if (_countDownRoutine != null)
        {
            StopCoroutine(_countDownRoutine);
            _countDownRoutine = null;
        }
    }

    // Count-up ----------------------------------------------------------------------------

    /// <summary>Counts up from <paramref name="baseSec"/>; while counting, only the base changes.</summary>
    public void countUp(long baseSec, bool timescale_ignore)
    {
        countUpTimeScaleIgnore = timescale_ignore;
        flowSec = baseSec;
        if (nowCountUp) return;
        nowCountUp = true;
        _countUpRealtime = timescale_ignore;
        if (timescale_ignore) _countUpRoutine = StartCoroutine(CountUpRealtime());
        else
        {
            InvokeRepeating(CountUpTick, 1, 1);
            CountUpInvoke();
        }
    }

    IEnumerator CountUpRealtime()
    {
        CountUpInvoke();
        double elapsed = 0, last = Time.realtimeAsDouble;
        while (nowCountUp)
        {
            yield return null;
            var now = Time.realtimeAsDouble;
            elapsed += now - last;
            last = now;
            if (elapsed > 1)
            {
                elapsed = 0;
                CountUpInvoke();
            }
        }
    }

    /// <summary>One count-up tick.</summary>
    public void CountUpInvoke()
    {
        flowSec++;
        countUpEvent?.Invoke(flowSec);
    }

    /// <summary>Stops counting up.</summary>
    public void stopCountUp()
    {
        if (!nowCountUp) Debug.LogWarning("OrbTimer: stopCountUp on a count-up that is not running; nothing to stop");
        nowCountUp = false;
        CancelInvoke(CountUpTick);
        if (_countUpRoutine != null)
        {
            StopCoroutine(_countUpRoutine);
            _countUpRoutine = null;
        }
    }

    // One-shot ----------------------------------------------------------------------------

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of real time; a new call replaces a pending one.</summary>
    public void invoke_Timer(float delay, Action? callback)
    {
        if (!float.IsFinite(delay))
        {
            Debug.LogWarning($"OrbTimer: invoke_Timer delay {delay.ToString(CultureInfo.InvariantCulture)} is not a number of seconds; the call runs at once");
            delay = 0;
        }
        if (check_invoke_time != null)
        {
            StopCoroutine(check_invoke_time);
            check_invoke_time = null;
        }
        invokeTime = delay;
        invokeCallback = callback;
        var routine = StartCoroutine(InvokeRealtime());
        // A call due at once has run already (and may have armed a new one).
        if (!routine.isDone) check_invoke_time = routine;
    }

    IEnumerator InvokeRealtime()
    {
        double start = Time.realtimeAsDouble, elapsed = 0;
        while (elapsed < invokeTime)
        {
            yield return null;
            elapsed = Time.realtimeAsDouble - start;
        }
        check_invoke_time = null;
        invokeCallback?.Invoke();
    }

    public override void OnDisable()
    {
        // Routines end with the object; the flags must not claim a timer that no longer ticks.
        if (_countDownRealtime && _countDownRoutine != null) { _countDownRoutine = null; nowCountDown = false; }
        if (_countUpRealtime && _countUpRoutine != null) { _countUpRoutine = null; nowCountUp = false; }
    }
}
