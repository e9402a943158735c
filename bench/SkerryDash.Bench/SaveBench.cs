using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Bench;

/// <summary>
/// Saving and loading a save document of 200 entries: one unthrottled save (both copies, encrypted twice
/// as the life cycle does) and one load (both copies read, decrypted, parsed and compared).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SaveBench
{
    HeadlessHost _host = null!;
    SaveData _save = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Build(() => { _save = new GameObject("SaveData").AddComponent<SaveData>(); });
        _host.Step();
        _host.KeepLog = false;
        // 200 entries over a few categories (99 + 40 + 30 values with 30 shadows + 1), as the records would leave them
        for (int i = 0; i < 99; i++) SaveData.setInt("StatisticsData", "stat" + i, i * 37);
        for (int i = 0; i < 40; i++) SaveData.setBool("AchievementData", "complete", "goal" + i, i % 2 == 0);
        for (int i = 0; i < 30; i++) SaveData.setSecureLong("currency_data", "wallet" + i, 1000L * i); // 60 entries with shadows
        SaveData.setString("gameData", "userName", "드라이버 ドライバー");
        SaveData.SaveActucal();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "SaveActucal, 200 entries")]
    public void Save() => SaveData.SaveActucal();

    [Benchmark(Description = "Load from file and mirror, 200 entries")]
    public int Load()
    {
        _save.getGameData();
        return _save.gameData!.Count;
    }
}
