/*
 * Checks how the world contains exceptions thrown by callbacks. A Thrower fails in the callback
 * named by failIn, while Probes or plain lambdas beside it record what still ran. With
 * RethrowFaults off the tests read the outcome from the host's log, its console lines and the
 * world's fault count; with the default setting the exception comes out of Step instead. One test
 * also carries saved data from one world to a second on the same folder.
 */
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Tests.State;

namespace SkerryDash.Tests.Platform;

/// <summary>A fault in one callback is logged, counted and leaves every other callback to run.</summary>
[Collection("World")]
public class FaultTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnApplicationPause")]
    [InlineData("OnApplicationQuit")]
    public void One_failing_callback_leaves_the_others_of_the_pass_to_run(string callback)
    {
        using var host = new HeadlessHost { RethrowFaults = false };
        var log = new List<string>();
        host.Build(() =>
        {
            // the failing one is queued first: everything after it must still run
            new GameObject("bad").AddComponent<Thrower>().failIn = callback;
            for (int i = 0; i < 3; i++) new GameObject("p" + i).AddComponent<Probe>().log = log;
        });
        // One frame covers Start, Update and LateUpdate, and the next two calls send pause and
        // quit. The same sequence therefore serves all the rows, whichever callback fails.
        host.Step();
        host.PauseApp(true);
        host.QuitApp();
        var expected = callback switch
        {
            "Start" => "Start",
            "Update" => "Update",
            "LateUpdate" => "LateUpdate",
            "OnApplicationPause" => "Pause True",
            _ => "Quit",
        };
        foreach (var p in new[] { "p0", "p1", "p2" }) Assert.Contains(p + ":" + expected, log);
        // Assert.Single also proves that the fault was not logged again by the later passes.
        var error = Assert.Single(host.Log, l => l.Level == LogLevel.Error && l.Text.StartsWith("fault in "));
        Assert.StartsWith($"fault in Thrower.{callback} of 'bad' (the game goes on): System.InvalidOperationException: broken {callback}", error.Text);
    }

    [Fact]
    public void A_quit_callback_that_throws_does_not_skip_the_quit_save()
    {
        using var root = new TempRoot();
        // The inner block disposes the first world before another opens on the same folder, so the
        // second reads what the first left there.
        using (var w = new SaveWorld(root.Path, start: false))
        {
            w.Host.RethrowFaults = false;
            w.Host.Build(() => new GameObject("bad").AddComponent<Thrower>().failIn = "OnApplicationQuit");
            w.Host.Step();
            // The test makes no save call of its own after this; it relies on the save that
            // QuitApp performs after the failing callback.
            SaveData.setInt("PlayData", "MaxDistance", 321);
            w.Host.QuitApp();
            Assert.Contains("quit save", w.Host.ConsoleLines);
        }
        using var next = new SaveWorld(root.Path);
        Assert.Equal(321, SaveData.getInt("PlayData", "MaxDistance"));
    }

    [Fact]
    public void Headless_a_caught_fault_is_thrown_again_once_the_frame_is_complete()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Build(() =>
        {
            new GameObject("bad").AddComponent<Thrower>().failIn = "Start";
            new GameObject("after").AddComponent<Probe>().log = log;
        });
        // RethrowFaults is left at its default here, so Step itself throws, and with the first
        // exception's own type and message.
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("broken Start", e.Message);
        Assert.Contains("after:LateUpdate", log); // the rest of the frame ran
        host.Step();                              // thrown once: the next frame is clean
    }

    [Fact]
    public void A_repeating_fault_is_logged_once_and_its_count_reported()
    {
        using var host = new HeadlessHost { RethrowFaults = false };
        host.Build(() => new GameObject("bad").AddComponent<Thrower>().failIn = "Update");
        host.Step(120);
        // 120 frames give 120 faults but three error lines: the full report of the first, then a
        // count at 10 and another at 100.
        var errors = host.Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Single(errors, t => t.StartsWith("fault in Thrower.Update"));
        Assert.Contains("fault repeated 10 times: Thrower.Update of 'bad': System.InvalidOperationException: broken Update", errors);
        Assert.Contains("fault repeated 100 times: Thrower.Update of 'bad': System.InvalidOperationException: broken Update", errors);
        Assert.Equal(3, errors.Count);
        Assert.Equal(120, host.World.faults.Total);
        // The total of 120 falls between two reporting points, so the quit summary is what brings
        // it out.
        host.QuitApp();
        Assert.Contains("fault caught 120 times in all: Thrower.Update of 'bad': System.InvalidOperationException: broken Update", host.ConsoleLines);
    }

    [Fact]
    public void Scheduled_calls_and_triggers_go_on_past_a_failing_one()
    {
        using var host = new HeadlessHost { RethrowFaults = false };
        Hook hook = null!;
        var log = new List<string>();
        host.Build(() =>
        {
            hook = new GameObject("h").AddComponent<Hook>();
            // Wall and car both stay at the origin, so their colliders overlap and the trigger
            // fires without any movement.
            var wall = new GameObject("wall");
            wall.AddComponent<BoxCollider2D>();
            var car = new GameObject("car");
            car.AddComponent<BoxCollider2D>();
            car.AddComponent<Rigidbody2D>();
            // The Thrower is added ahead of the Probe on the same object, so the failing handler
            // comes before the one that must still be reached.
            car.AddComponent<Thrower>().failIn = "OnTriggerEnter2D";
            car.AddComponent<Probe>().log = log;
        });
        hook.Invoke(() => throw new InvalidOperationException("first"), 0);
        hook.Invoke(() => log.Add("second"), 0);
        host.Step(2);
        Assert.Contains("second", log);
        Assert.Contains(log, l => l.StartsWith("car:Enter wall"));
        // One fault comes from the scheduled call and one from the trigger. The second frame adds
        // none, as neither is repeated.
        Assert.Equal(2, host.World.faults.Total);
    }
}
