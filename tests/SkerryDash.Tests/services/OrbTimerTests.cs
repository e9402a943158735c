/*
 * Checks OrbTimer: its clock texts, the countdown, the count-up and the one-shot call. The Timer
 * helper builds a host with one timer and writes its events into a text log, so a test can compare
 * order and values in one list. Tests start a timer, step the host and read that log; at the
 * default frame length 60 steps make one second. Countdown and count-up run on game time, which
 * Time.timeScale freezes or speeds up, or on real time, which it does not affect.
 */
using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Tests.Services;

[Collection("World")]
public class OrbTimerTests
{
    /// <summary>
    /// 90061 s is 86400 + 3600 + 60 + 1, one of each unit. In a layout without days these go into
    /// the hours, giving 25, and the plain seconds layout adds no leading zero. A sort outside the
    /// enum gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(90061, TimerSort.countDownD, "01:01:01:01")]
    [InlineData(90061, TimerSort.countDownH, "25:01:01")]
    [InlineData(3600, TimerSort.countDownM, "60:00")]
    [InlineData(5, TimerSort.countDownS, "5")]
    [InlineData(0, TimerSort.countDownD, "00:00:00:00")]
    [InlineData(360000, TimerSort.countDownH, "100:00:00")] // hours keep all their digits
    [InlineData(6000, TimerSort.countDownM, "100:00")]
    [InlineData(59, (TimerSort)7, "")]
    public void ClockTextsOfBothForms(int sec, TimerSort sort, string expected)
    {
        Assert.Equal(expected, OrbTimer.timerFormat(sec, sort));
        // The 64-bit form agrees except for the day layout, which it leaves empty.
        Assert.Equal(sort == TimerSort.countDownD ? "" : expected, OrbTimer.timerFormat((long)sec, sort));
    }

    [Fact]
    public void LongFormKeepsValuesBeyondThirtyTwoBits()
    {
        // 3.6 million million seconds divided by 3600 are 1000000000 hours; the number of seconds
        // itself would not fit in an int.
        Assert.Equal("1000000000:00:00", OrbTimer.timerFormat(3_600_000_000_000L, TimerSort.countDownH));
    }

    /// <summary>A timer whose countdown and count-up events are written down as "tick 3", "end 0", "up 11".</summary>
    static (HeadlessHost host, OrbTimer timer, List<string> log) Timer()
    {
        var host = new HeadlessHost();
        OrbTimer timer = null!;
        host.Build(() => timer = OrbTimer.init());
        var log = new List<string>();
        timer.countdownEvent += s => log.Add("tick " + s);
        timer.countdownEnd += s => log.Add("end " + s);
        timer.countUpEvent += s => log.Add("up " + s);
        return (host, timer, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CountdownTicksAtOnceThenEverySecondAndEnds(bool realTime)
    {
        var (host, timer, log) = Timer();
        using var _ = host;
        Assert.Equal("OrbTimer", timer.gameObject.name);
        timer.countdown(3, realTime);
        Assert.Equal(new[] { "tick 3" }, log);
        Assert.True(timer.nowCountDown);
        // 59 frames stop just short of the first full second, so the tick has to come on the 60th.
        host.Step(59);
        Assert.Single(log);
        host.Step(1);
        Assert.Equal(new[] { "tick 3", "tick 2" }, log);
        // The last second raises "tick 0" and then "end 0" in the same frame, 180 frames after the
        // start.
        host.Step(120);
        Assert.Equal(new[] { "tick 3", "tick 2", "tick 1", "tick 0", "end 0" }, log);
        Assert.False(timer.nowCountDown);
        Assert.Equal(1, timer.roundedRestSeconds);
        host.Step(300);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void FrozenGameStallsTheGameTimeCountdownButNotTheRealTimeOne()
    {
        using var host = new HeadlessHost();
        OrbTimer game = null!, real = null!;
        host.Build(() => { game = OrbTimer.init(); real = OrbTimer.init(); });
        var gameTicks = new List<int>();
        var realTicks = new List<int>();
        game.countdownEvent += gameTicks.Add;
        real.countdownEvent += realTicks.Add;
        host.Step(10);
        Time.timeScale = 0;
        game.countdown(3, false);
        real.countdown(3, true);
        // 150 frames are 2.5 s: the real-time countdown passes two full seconds, while the frozen
        // one keeps only its opening tick.
        host.Step(150);
        Assert.Equal(new[] { 3 }, gameTicks);
        Assert.Equal(new[] { 3, 2, 1 }, realTicks);
        Time.timeScale = 1;
        host.Step(60);
        Assert.Equal(new[] { 3, 2 }, gameTicks);
    }

    [Fact]
    public void RealTimeTicksComeOnTheFirstFrameAfterEachFullSecond()
    {
        var (host, timer, log) = Timer();
        using var _ = host;
        host.FrameDuration = 0.3f;
        timer.countdown(2, true);
        host.Step(3); // 0.9 s
        Assert.Single(log);
        host.Step(1); // 1.2 s: the 0.2 s over the second is dropped
        Assert.Equal(2, log.Count);
        // Seven frames make 2.1 s since the start, but the second tick counts from the first one
        // at 1.2 s and so comes only on the eighth frame, at 2.4 s.
        host.Step(3); // 0.9 s after that tick
        Assert.Equal(2, log.Count);
        host.Step(1);
        Assert.Equal(new[] { "tick 2", "tick 1", "tick 0", "end 0" }, log);
    }

    /// <summary>
    /// A negative length is treated as 0 and adds a warning. Tick and end are both raised inside
    /// the call, and nothing stays scheduled.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, false)]
    [InlineData(-4, false, true)]
    [InlineData(-4, true, true)]
    public void CountdownOfNoSecondsEndsAtOnce(int sec, bool realTime, bool warns)
    {
        var (host, timer, log) = Timer();
        using var _ = host;
        timer.countdown(sec, realTime);
        Assert.Equal(new[] { "tick 0", "end 0" }, log);
        Assert.False(timer.nowCountDown);
        host.Step(200);
        Assert.Equal(2, log.Count);
        Assert.Equal(warns, host.Log.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("countdown of -4")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoppedCountdownIsSilentAndASecondStopOnlyWarns(bool realTime)
    {
        var (host, timer, log) = Timer();
        using var _ = host;
        timer.countdown(5, realTime);
        // 70 frames are past the first second, so the stop falls between "tick 4" and the next
        // tick, and no end event may follow.
        host.Step(70);
        timer.countdownStop();
        Assert.False(timer.nowCountDown);
        Assert.Equal(0, timer.restSec);
        Assert.DoesNotContain(host.Log, l => l.Level == LogLevel.Warning);
        timer.countdownStop();
        host.Step(400);
        Assert.Equal(new[] { "tick 5", "tick 4" }, log);
        Assert.Single(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("countdownStop"));
    }

    [Fact]
    public void SecondCountdownReplacesTheFirstInsteadOfTickingTwice()
    {
        var (host, timer, log) = Timer();
        using var _ = host;
        timer.countdown(10, false);
        host.Step(30);
        timer.countdown(2, false);
        // These 60 frames are a full second for the new countdown. The old one, half a second in,
        // would have added a "tick 9" if it were still running.
        host.Step(60);
        Assert.Equal(new[] { "tick 10", "tick 2", "tick 1" }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CountUpStartsAboveTheBaseAndARestartOnlyMovesTheBase(bool realTime)
    {
        var (host, timer, log) = Timer();
        using var _ = host;
        // Counting up opens at once with the base plus one, so base 10 gives 11.
        timer.countUp(10, realTime);
        Assert.Equal(new[] { "up 11" }, log);
        host.Step(30);
        timer.countUp(100, realTime); // while counting: the base changes, the rhythm goes on
        Assert.Single(log);
        // 30 + 30 frames complete the second begun by the first start. The count begins afresh
        // from the new base, so the value is 101, and it comes at frame 60 rather than 90.
        host.Step(30);
        Assert.Equal(new[] { "up 11", "up 101" }, log);
        host.Step(60);
        Assert.Equal("up 102", log[^1]);
        timer.stopCountUp();
        Assert.False(timer.nowCountUp);
        host.Step(200);
        Assert.Equal(3, log.Count);
        Assert.DoesNotContain(host.Log, l => l.Level == LogLevel.Warning);
        timer.stopCountUp();
        Assert.Single(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("stopCountUp"));
    }

    [Fact]
    public void GameTimeCountUpStallsWhileFrozen()
    {
        var (host, timer, log) = Timer();
        using var _ = host;
        timer.countUp(0, false);
        Time.timeScale = 0;
        host.Step(180);
        Assert.Equal(new[] { "up 1" }, log);
        Time.timeScale = 3; // the developer speed-up counts three times as fast
        // 20 frames at three times the speed make one second of game time. The 180 frozen frames
        // before them counted for nothing.
        host.Step(20);
        Assert.Equal(new[] { "up 1", "up 2" }, log);
    }

    [Fact]
    public void OneShotWaitsRealTimeAndASecondCallReplacesThePendingOne()
    {
        var (host, timer, _) = Timer();
        using var __ = host;
        var calls = new List<string>();
        Time.timeScale = 0; // real time: a frozen game does not hold it back
        timer.invoke_Timer(0.5f, () => calls.Add("first"));
        host.Step(20);
        timer.invoke_Timer(0.5f, () => calls.Add("second"));
        // This reaches frame 49. The first call was due at frame 30, so an empty list shows it was
        // dropped; the second, made at frame 20, is due at frame 50.
        host.Step(29);
        Assert.Empty(calls);
        host.Step(1);
        Assert.Equal(new[] { "second" }, calls);
        host.Step(120);
        Assert.Single(calls);
        Assert.Equal(0.5f, timer.invokeTime);
    }

    /// <summary>
    /// Zero and negative delays quietly mean "now". NaN and infinity also run the callback inside
    /// the call, but log a warning.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-2f, false)]
    [InlineData(float.NaN, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void OneShotWithoutAUsableDelayRunsAtOnce(float delay, bool warns)
    {
        var (host, timer, _) = Timer();
        using var __ = host;
        int calls = 0;
        timer.invoke_Timer(delay, () => calls++);
        Assert.Equal(1, calls);
        host.Step(10);
        Assert.Equal(1, calls);
        Assert.Equal(warns, host.Log.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("invoke_Timer")));
        timer.invoke_Timer(0.1f, null); // no callback: nothing to call, nothing fails
        host.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ListenersCanBeRemovedAndTheKindsRunIndependently()
    {
        var (host, timer, log) = Timer();
        using var _ = host;
        var extra = new List<int>();
        TimerDelegate listener = extra.Add;
        timer.countdownEvent += listener;
        timer.countdown(2, false);
        timer.countUp(0, true);
        // The extra listener is removed after the opening tick, so it has heard only 2, while the
        // listener that fills the log stays.
        timer.countdownEvent -= listener;
        host.Step(60);
        // Stopping the countdown leaves the count-up alone, so the last 60 frames add only "up 3".
        timer.countdownStop();
        host.Step(60);
        Assert.Equal(new[] { 2 }, extra);
        Assert.Equal(new[] { "tick 2", "up 1", "tick 1", "up 2", "up 3" }, log);
        Assert.True(timer.nowCountUp);
    }
}
