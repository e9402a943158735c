/*
 * Tests in which frame scheduled calls, repeating calls and coroutines run. Each test builds a
 * world in a HeadlessHost, usually with a Hook behaviour to schedule work on, steps a known number
 * of frames and compares frame numbers, counters or a log. A default frame lasts 1/60 second, so
 * 0.1 seconds is 6 frames. Invoke, InvokeRepeating and WaitForSeconds follow game time, which
 * Time.timeScale stretches or stops, while WaitForSecondsRealtime does not.
 */
using System.Collections;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

/// <summary>
/// Time and the current world are static, so these tests share a collection with the others that
/// use them and do not run beside them.
/// </summary>
[Collection("World")]
public class TimingTests
{
    /// <summary>Frame (1-based) in which the call ran, counting from the frame in which it was scheduled.</summary>
    static int RunFrame(float fps, float delay, int framesBefore, float timeScale = 1)
    {
        using var host = new HeadlessHost { FrameDuration = 1 / fps };
        Hook hook = null!;
        host.Build(() => hook = new GameObject("h").AddComponent<Hook>());
        // Moves the start away from time zero, so that the sums of many float frame lengths are
        // tested too, as after 3599 frames.
        host.Step(framesBefore);
        int ranAt = -1, scheduledAt = -1;
        Time.timeScale = timeScale;
        // Schedules from inside an update, and only in the first one after this point, because the
        // hook is called again in each later frame.
        hook.onUpdate = () =>
        {
            if (scheduledAt >= 0) return;
            scheduledAt = Time.frameCount;
            hook.Invoke(() => ranAt = Time.frameCount, delay);
        };
        host.Step(1000);
        // Zero means the call ran in the frame that scheduled it; -1 means it did not run in the
        // 1000 frames stepped.
        return ranAt < 0 ? -1 : ranAt - scheduledAt;
    }

    /// <summary>
    /// The expected count is delay times fps, rounded up: 0.1 at 30 fps is 3, 2.5 at 60 is 150, and
    /// 0.11 at 60 is 6.6, so 7. Float error must not push a whole result one frame later.
    /// </summary>
    [Theory]
    // fps, delay, frames stepped before scheduling, frames later it must run
    [InlineData(60f, 0.1f, 0, 6)]
    [InlineData(60f, 0.1f, 37, 6)]
    [InlineData(60f, 0.1f, 3599, 6)]
    [InlineData(30f, 0.1f, 0, 3)]
    [InlineData(50f, 0.1f, 11, 5)]
    [InlineData(60f, 0.3f, 5, 18)]
    [InlineData(60f, 2.5f, 120, 150)]
    [InlineData(60f, 0.11f, 0, 7)] // not quite 6 frames: never early
    [InlineData(60f, 0f, 0, 0)]    // a call due now runs in the same frame, after the updates
    public void ScheduledCallRunsOnFirstFrameThatReachesItsTime(float fps, float delay, int before, int expected)
    {
        Assert.Equal(expected, RunFrame(fps, delay, before));
    }

    [Fact]
    public void ScheduledCallRunsOnFrame6At60FpsFromTheSceneStart()
    {
        using var host = new HeadlessHost();
        int ranAt = -1;
        host.Build(() => new GameObject("h").AddComponent<Hook>().onAwake = null);
        var hook = host.World.FindObjectOfType<Hook>()!;
        // Scheduled before any frame has run, at time 0, so the call is due in frame 6 and must
        // still be waiting after frame 5.
        hook.Invoke(() => ranAt = Time.frameCount, 0.1f);
        host.Step(5);
        Assert.Equal(-1, ranAt);
        host.Step(1);
        Assert.Equal(6, ranAt);
    }

    [Fact]
    public void NothingComesDueWhileTheTimeScaleIsZero()
    {
        using var host = new HeadlessHost();
        Hook hook = null!;
        host.Build(() => hook = new GameObject("h").AddComponent<Hook>());
        int once = 0, repeats = 0, gameWaits = 0;
        hook.Invoke(() => once++, 0.1f);
        hook.InvokeRepeating(() => repeats++, 0.05f, 0.05f);
        hook.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => gameWaits++));
        Time.timeScale = 0;
        // Five seconds is 300 frames, far beyond the delays, yet game time stays at 0.
        host.StepSeconds(5);
        Assert.Equal((0, 0, 0), (once, repeats, gameWaits));
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0f, Time.time);
        Assert.True(Time.unscaledDeltaTime > 0);

        Time.timeScale = 1;
        host.Step(6);
        // The stopped time leaves no backlog. Six frames reach 0.1 seconds: the single call and
        // the wait end once each, and the repeating call runs at 0.05 and 0.1.
        Assert.Equal((1, 2, 1), (once, repeats, gameWaits));
    }

    /// <summary>
    /// Yields the given wait once, then runs the action in the frame in which the routine is
    /// resumed.
    /// </summary>
    static IEnumerator Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void RealTimeWaitEndsWhileTheTimeScaleIsZero()
    {
        using var host = new HeadlessHost();
        Hook hook = null!;
        host.Build(() => hook = new GameObject("h").AddComponent<Hook>());
        Time.timeScale = 0;
        int doneAt = -1;
        hook.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), () => doneAt = Time.frameCount));
        // One real second is 60 frames, so frame 59 is still too early.
        host.Step(59);
        Assert.Equal(-1, doneAt);
        host.Step(1);
        Assert.Equal(60, doneAt);
        Assert.Equal(0f, Time.time);
    }

    /// <summary>
    /// Ten real seconds at scale 3 are 30 game seconds, which gives runs at 1, 2 and so on up to
    /// 30. The run due exactly at the end is included.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(3f, 30)]
    [InlineData(0.5f, 5)]
    public void RepeatingCallFollowsTheTimeScale(float scale, int expected)
    {
        using var host = new HeadlessHost();
        Hook hook = null!;
        host.Build(() => hook = new GameObject("h").AddComponent<Hook>());
        int runs = 0;
        hook.InvokeRepeating(() => runs++, 1f, 1f);
        Time.timeScale = scale;
        host.StepSeconds(10);
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void DeltaTimeIsCappedAndScaled()
    {
        using var host = new HeadlessHost();
        host.Build(() => { });
        Time.timeScale = 3;
        host.Step(1, 2f); // a hitch of two seconds
        // The cap comes before the scale, so the scaled step may exceed MaxDelta: it is three
        // times as long here. The real-time clock still counts the full two seconds, and the hitch
        // is a single frame.
        Assert.Equal(Time.MaxDelta, Time.unscaledDeltaTime, 5);
        Assert.Equal(Time.MaxDelta * 3, Time.deltaTime, 5);
        Assert.Equal(2f, Time.realtimeSinceStartup, 5);
        Assert.Equal(1, Time.frameCount);
        // A scale that is not a number must stop game time; otherwise NaN would spread into each
        // sum built on deltaTime.
        Time.timeScale = float.NaN;
        host.Step(1);
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void CancelAndIsInvokingWorkPerBehaviourAndPerDelegate()
    {
        using var host = new HeadlessHost();
        Hook a = null!, b = null!;
        host.Build(() => { a = new GameObject("a").AddComponent<Hook>(); b = new GameObject("b").AddComponent<Hook>(); });
        var ran = new List<string>();
        // Local functions, because naming one twice gives delegates with the same target and
        // method, which compare equal; two separate lambdas would not.
        void A1() => ran.Add("a1");
        void A2() => ran.Add("a2");
        a.Invoke(A1, 0.1f);
        a.InvokeRepeating(A2, 0.1f, 0.1f);
        b.Invoke(() => ran.Add("b"), 0.1f);
        Assert.True(a.IsInvoking(A1));
        a.CancelInvoke(A1); // a fresh delegate of the same method cancels it
        Assert.False(a.IsInvoking(A1));
        Assert.True(a.IsInvoking());
        host.Step(6);
        // Both calls come due in frame 6 and run in the order they were scheduled.
        Assert.Equal(new[] { "a2", "b" }, ran);
        Assert.False(b.IsInvoking());
        a.CancelInvoke();
        Assert.False(a.IsInvoking());
        // A2 would have run about ten more times in this second had it not been cancelled.
        host.Step(60);
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void RepeatingCallCanCancelItself()
    {
        using var host = new HeadlessHost();
        Hook hook = null!;
        host.Build(() => hook = new GameObject("h").AddComponent<Hook>());
        int runs = 0;
        // Cancels from within its own run, so the scheduler must not queue the next run once the
        // call returns. Without the cancel, two seconds would give about 20 runs.
        void Tick() { if (++runs == 3) hook.CancelInvoke(Tick); }
        hook.InvokeRepeating(Tick, 0f, 0.1f);
        host.StepSeconds(2);
        Assert.Equal(3, runs);
        Assert.False(hook.IsInvoking());
    }

    /// <summary>
    /// The log fixes the order within a frame: updates, then resumed routines, then those waiting
    /// for the end of the frame.
    /// </summary>
    [Fact]
    public void RoutineWaitsAndResumesAtItsPlaceInTheFrame()
    {
        using var host = new HeadlessHost();
        Hook hook = null!;
        var log = new List<string>();
        host.Build(() => hook = new GameObject("h").AddComponent<Hook>());
        hook.onUpdate = () => log.Add("update " + Time.frameCount);
        bool ready = false;
        IEnumerator Run()
        {
            log.Add("start " + Time.frameCount);
            yield return null;
            log.Add("frame " + Time.frameCount);
            yield return new WaitForEndOfFrame();
            log.Add("end of frame " + Time.frameCount);
            yield return new WaitUntil(() => ready);
            log.Add("until " + Time.frameCount);
            // The nested routine starts in frame 4 and resumes in frame 5; the outer one goes on
            // in that same frame, with no extra frame lost.
            yield return Inner();
            log.Add("after inner " + Time.frameCount);
        }
        IEnumerator Inner() { yield return null; log.Add("inner " + Time.frameCount); }

        // The routine runs up to its first yield inside StartCoroutine, before any frame is
        // stepped.
        var co = hook.StartCoroutine(Run());
        Assert.Equal(new[] { "start 0" }, log);
        host.Step(3);
        // Set between frames 3 and 4, so the condition is first seen as true in frame 4.
        ready = true;
        host.Step(3);
        Assert.Equal(new[]
        {
            "start 0", "update 1", "frame 1", "end of frame 1", "update 2", "update 3",
            "update 4", "until 4", "update 5", "inner 5", "after inner 5", "update 6",
        }, log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void RoutineCanWaitForAnotherRoutineAndBeStopped()
    {
        using var host = new HeadlessHost();
        Hook hook = null!;
        host.Build(() => hook = new GameObject("h").AddComponent<Hook>());
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        IEnumerator Short() { yield return new WaitForSeconds(0.05f); }
        int waitedAt = -1;
        // Short waits 0.05 seconds, which is 3 frames, and Outer resumes in the very frame in
        // which Short ends.
        IEnumerator Outer() { yield return hook.StartCoroutine(Short()); waitedAt = Time.frameCount; }
        var forever = hook.StartCoroutine(Forever());
        hook.StartCoroutine(Outer());
        host.Step(5);
        Assert.Equal(3, waitedAt);
        hook.StopCoroutine(forever);
        var before = ticks;
        host.Step(5);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void FailingRoutineIsLoggedAndEnds()
    {
        // With rethrowing off, the exception ends up in the log as an error instead of leaving
        // Step and failing the test.
        using var host = new HeadlessHost { RethrowFaults = false };
        Hook hook = null!;
        host.Build(() => hook = new GameObject("h").AddComponent<Hook>());
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var co = hook.StartCoroutine(Bad());
        // The routine throws in frame 1; the second frame shows that the loop carries on
        // afterwards.
        host.Step(2);
        Assert.True(co.isDone);
        Assert.Contains(host.Log, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    /// <summary>
    /// StartCoroutine can be handed an earlier Coroutine to use again. It takes it only if that one
    /// has ended or been stopped and belongs to the same behaviour; otherwise it returns a
    /// different object.
    /// </summary>
    [Fact]
    public void SpentRoutineStartsAgainInItsOwnObjectOnly()
    {
        using var host = new HeadlessHost();
        Hook a = null!, b = null!;
        host.Build(() => { a = new GameObject("a").AddComponent<Hook>(); b = new GameObject("b").AddComponent<Hook>(); });
        var log = new List<string>();
        IEnumerator Forever(string name) { while (true) { log.Add(name + " " + Time.frameCount); yield return null; } }
        IEnumerator Twice()
        {
            log.Add("restarted " + Time.frameCount);
            yield return new WaitForSeconds(0); // due at once: still not resumed in the pass that started it
            log.Add("again " + Time.frameCount);
        }

        // In the list: the restarter, the routine it restarts (stopped in this frame's update, so not yet
        // swept out), and one after them.
        int at = Time.frameCount + 2;
        Coroutine spent = null!, restarted = null!;
        IEnumerator Restarter()
        {
            while (Time.frameCount < at) yield return null;
            restarted = a.StartCoroutine(Twice(), spent);
        }
        // The order of these starts matters: the restarter has to come before the routine it
        // restarts, so that the same pass still reaches the restarted one.
        a.StartCoroutine(Restarter());
        spent = a.StartCoroutine(Forever("spent"));
        a.StartCoroutine(Forever("after"));
        Assert.NotSame(spent, a.StartCoroutine(Twice(), spent)); // still running: not taken
        // Updates run before routines, so the routine is already stopped when the restarter gets
        // its turn in frame 2.
        a.onUpdate = () => { if (Time.frameCount == at) a.StopCoroutine(spent); };
        // Drops what was logged while starting in frame 0, so the counts below cover frames 1 to
        // 4.
        log.Clear();
        host.Step(4);

        Assert.Same(spent, restarted);
        Assert.Equal(1, log.Count(l => l == $"restarted {at}"));
        // With the restart in frame 2, the zero wait ends in frame 3, although the pass of frame 2
        // meets the routine again after it was restarted.
        Assert.Contains($"again {at + 1}", log);
        Assert.DoesNotContain($"again {at}", log);
        Assert.DoesNotContain($"spent {at}", log);
        // Restarted in its place in the pass that reached it: the routine after it ran in every frame.
        Assert.Equal(4, log.Count(l => l.StartsWith("after ", StringComparison.Ordinal)));
        Assert.True(restarted.isDone);
        Assert.NotSame(restarted, b.StartCoroutine(Forever("b"), restarted)); // another behaviour's: not taken
        Assert.Same(restarted, a.StartCoroutine(Forever("a"), restarted));
        Assert.False(restarted.isDone);
    }
}
