using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.UI;

namespace SkerryDash.Bench;

/// <summary>
/// Ten open panels (one top-level, nine drilled down, each with its dimmed backdrop) and twenty floating
/// texts in flight, headless. One operation is one frame; a text that lands is sent up again from its
/// pool with a text made once, so the count in flight stays at twenty.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class UiBench
{
    const int FramesPerInvoke = 3000, Panels = 10, Texts = 20;
    HeadlessHost _host = null!;
    TextObjectPool _pool = null!;
    readonly string[] _numbers = new string[Texts];
    readonly Vector3[] _at = new Vector3[Texts];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var panels = new UIPanelBack[Panels];
        _host.Build(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var ui = new GameObject("UI Root").AddComponent<UIRoot>().transform;
            for (int i = 0; i < Panels; i++)
            {
                var parts = UiFramework.Panel<UIPanelBack>(ui, "Panel" + i, UiFramework.PanelDepth + i * 2, card: UiFramework.PanelCard);
                UiFramework.Label(parts.Card, "Title", new Vector3(0, 300, 0), 48, UiFramework.Ink, 400, 2).text = "Panel " + i;
                panels[i] = parts.Panel;
            }
            UiFramework.PanelControl(panels);
            _pool = UiFramework.TextPool(50);
        });
        _host.Step();
        panels[0].ShowUI(null);
        for (int i = 1; i < Panels; i++) panels[i].ShowUIDrillDown(null);
        for (int i = 0; i < Texts; i++)
        {
            _numbers[i] = "+" + (i * 125);
            _at[i] = new Vector3(i % 5 - 2, i / 5, 0);
        }
        // Warm: every text has been out and back, every list at its steady size.
        for (int round = 0; round < 3; round++)
        {
            Keep();
            _host.Step(80);
        }
        _host.KeepLog = false;
        _host.Audio = null; // no recording of sound calls while measuring
        if (UIPanelControl.current!.currentOrder != Panels - 1) throw new InvalidOperationException("the panels did not all open");
    }

    void Keep()
    {
        int busy = 0;
        var items = _pool.PooledItems;
        for (int i = 0; i < items.Count; i++) if (items[i].gameObject.activeSelf) busy++;
        for (int i = busy; i < Texts; i++) _pool.ShowTextObject(_at[i], _numbers[i], true, _pool.BasicColor);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_pool.PooledItems.Count != 50) throw new InvalidOperationException("the pool grew");
        _host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke, Description = "UI frame: 10 open panels, 20 floating texts")]
    public void Frame()
    {
        for (int f = 0; f < FramesPerInvoke; f++)
        {
            Keep();
            _host.Step();
        }
    }
}
