using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Bench;

/// <summary>
/// Saving and loading a save document of 200 entries: the frame thread's part of a save (the JSON text,
/// encrypted, the preference entry set, the file's bytes handed to the background writer), the writer's
/// own work for it (temporary file, write, flush to disk, rename, flush of the folder), the whole save
/// done at once on the calling thread as a host without the background does, and one load (both copies
/// read, decrypted, parsed and compared).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SaveBench
{
    HeadlessHost _host = null!;
    SaveData _save = null!;
    string _path = null!;
    byte[] _fileBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Build(() => { _save = new GameObject("SaveData").AddComponent<SaveData>(); });
        _host.Step();
        _host.KeepLog = false;
        _host.FolderFlusher = FlushFolder; // as the desktop does
        // 200 entries over a few categories (99 + 40 + 30 values with 30 shadows + 1), as the records would leave them
        for (int i = 0; i < 99; i++) SaveData.setInt("StatisticsData", "stat" + i, i * 37);
        for (int i = 0; i < 40; i++) SaveData.setBool("AchievementData", "complete", "goal" + i, i % 2 == 0);
        for (int i = 0; i < 30; i++) SaveData.setSecureLong("currency_data", "wallet" + i, 1000L * i); // 60 entries with shadows
        SaveData.setString("gameData", "userName", "드라이버 ドライバー");
        SaveData.SaveActucal();
        _path = FileSystem.pathForDocumentsFile(SaveData.saveDataFileName + ".txt");
        _fileBytes = File.ReadAllBytes(_path);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "SaveActucal, 200 entries, frame thread (background writer)")]
    public void SaveOnFrameThread()
    {
        _host.WritesInBackground = true;
        SaveData.SaveActucal();
    }

    [Benchmark(Description = "Background write of the saved file, 200 entries")]
    public bool BackgroundWrite() => _host.World.writer.WriteNow(_path, _fileBytes, out _);

    [Benchmark(Description = "SaveActucal, 200 entries, written at once")]
    public void SaveAtOnce()
    {
        _host.WritesInBackground = false;
        SaveData.SaveActucal();
    }

    [Benchmark(Description = "Load from file and mirror, 200 entries")]
    public int Load()
    {
        _host.World.writer.WaitIdle();
        _save.getGameData();
        return _save.gameData!.Count;
    }

    [DllImport("libc", EntryPoint = "open")] static extern int Open(string path, int flags);
    [DllImport("libc", EntryPoint = "fsync")] static extern int Fsync(int fd);
    [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);

    static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        int fd = Open(folder, 0);
        if (fd < 0) return false;
        int rc = Fsync(fd);
        Close(fd);
        return rc == 0;
    }
}
