/*
 * Runs FirstFrameWarmUp.Run on a worker, then uses the same kinds of collections on the test
 * thread and expects the JIT to compile nothing there.
 */
using SkerryDash.Desktop.Render;
using SkerryDash.Desktop.Text;

namespace SkerryDash.Desktop.Tests;

public class FirstFrameWarmUpTests
{
    [Fact]
    public void After_the_warm_up_on_a_worker_the_draw_lists_collections_need_no_compiling_on_another_thread()
    {
        var worker = new Thread(FirstFrameWarmUp.Run);
        worker.Start();
        worker.Join();
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var widgets = new List<(long, int, object)>();
        // Twenty items outgrow the list's first capacities (4, 8, 16), so the growth path is
        // covered too.
        for (int i = 0; i < 20; i++) widgets.Add((i, i, "w"));
        var fans = new List<QuadBatch.FanShape> { default };
        fans.Clear();
        var glyphs = new Dictionary<int, GlyphAtlas.Entry>();
        for (int i = 0; i < 20; i++) glyphs[i] = default;
        var shelves = new List<(int, int, int)> { (1, 2, 3) };
        bool found = glyphs.TryGetValue(3, out _) && widgets.Count == 20 && shelves[0].Item3 == 3;
        // Read before the asserts, whose own compiling would otherwise be counted.
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.True(found);
        Assert.Equal(0, compiled);
    }
}
