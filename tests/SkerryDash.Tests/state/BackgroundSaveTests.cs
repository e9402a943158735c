using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;

namespace SkerryDash.Tests.State;

/// <summary>
/// Saves whose disk work runs on the background writer, as on the desktop: the frame thread only hands
/// the encrypted document over, pause, quit and restore wait until it is on disk, a failure still reaches
/// the player, and the collection a save asks for stays out of the frame that shows the result screen.
/// </summary>
[Collection("World")]
public class BackgroundSaveTests
{
    /// <summary>A save world writing in the background on a slow disk: every flush off the test thread takes a while.</summary>
    sealed class SlowDisk : IDisposable
    {
        public readonly SaveWorld W;
        int _written;
        public int Written => Volatile.Read(ref _written);

        public SlowDisk()
        {
            W = new SaveWorld();
            W.Host.WritesInBackground = true;
            int test = Environment.CurrentManagedThreadId;
            W.Host.FolderFlusher = _ =>
            {
                if (Environment.CurrentManagedThreadId == test) return true;
                Thread.Sleep(300);
                Interlocked.Increment(ref _written);
                return true;
            };
        }

        public BackgroundWriter Writer => W.Host.World.writer;
        public void Dispose() => W.Dispose();
    }

    public static TheoryData<string> Waits => new() { "pause", "resume", "quit" };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Pause_resume_and_quit_return_once_the_save_is_on_disk_with_the_mirror_flushed(string how)
    {
        using var d = new SlowDisk();
        PlayData.MaxDistance = 7;
        SaveData.SaveActucal();
        // handed over: the frame thread did not wait for the disk
        Assert.Equal(0, d.Written);
        Assert.True(d.Writer.Busy);

        PlayData.MaxDistance = 8;
        if (how == "quit") d.W.Host.QuitApp();
        else d.W.Host.PauseApp(how == "pause");

        Assert.False(d.Writer.Busy);
        Assert.True(d.Written >= 1);
        Assert.Contains("\"MaxDistance\":\"8\"", SaveWorld.Decrypt(SaveWorld.FileText));
        Assert.Contains("\"MaxDistance\":\"8\"", SaveWorld.Decrypt(SaveWorld.FlushedPrefText));
    }

    [Fact]
    public void A_restore_lands_after_a_save_still_being_written_and_both_copies_hold_it()
    {
        using var d = new SlowDisk();
        PlayData.MaxDistance = 7;
        SaveData.SaveActucal();
        Assert.True(d.Writer.Busy);
        Assert.True(SaveData.RestoreData(SaveWorld.Encrypt("{\"PlayData\":{\"MaxDistance\":\"3\"}}")));

        Assert.False(d.Writer.Busy);
        Assert.Equal("{\"PlayData\":{\"MaxDistance\":\"3\"}}", SaveWorld.Decrypt(SaveWorld.FileText));
        Assert.Equal("{\"PlayData\":{\"MaxDistance\":\"3\"}}", SaveWorld.Decrypt(SaveWorld.FlushedPrefText));
        d.W.Host.StepSeconds(1);
        Assert.True(d.W.Host.QuitRequested);
        Assert.Equal("{\"PlayData\":{\"MaxDistance\":\"3\"}}", SaveWorld.Decrypt(SaveWorld.FileText));
    }

    [Theory]
    [InlineData("English", "The game could not be saved:\nthe disk may be full\nor the data folder read-only.")]
    [InlineData("Korean", "게임을 저장하지 못했어요:\n디스크가 가득 찼거나\n데이터 폴더가 읽기 전용일 수 있어요.")]
    public void A_save_that_fails_on_the_writer_is_logged_and_shown_once_in_the_players_language(string language, string notice)
    {
        using var g = new TestGame(new TestGameOptions { BeforeBuild = () => PlayerPrefs.SetString(Localize.currentLanKey, language) });
        g.Host.WritesInBackground = true;
        var path = SaveWorld.FilePath;
        File.Delete(path);
        Directory.CreateDirectory(Path.Combine(path, "in the way"));
        g.RunAndCrash(frames: 30);
        g.Host.World.writer.WaitIdle();

        Assert.Equal(notice, SaveNotice.Showing(g.Host.World)?.text);
        Assert.Contains(g.Host.Log, l => l.Level == LogLevel.Error && l.Text.StartsWith("could not write " + path));
        SaveData.SaveActucal();
        g.Host.PauseApp(true);
        Assert.Single(g.Host.World.objects, o => o.name == "SaveNotice");
        Assert.Empty(Directory.GetFiles(g.Host.DataRoot, "*.tmp"));
    }

    [Fact]
    public void Score_reports_hand_the_service_file_to_the_writer_and_each_answers_once_it_is_on_disk()
    {
        using var d = new SlowDisk();
        LocalGameService.SignInNow();
        d.Writer.WaitIdle();
        var answers = new List<(long score, bool ok)>();
        LocalGameService.ReportScore("board", 10, ok => answers.Add((10, ok)));
        // handed over while the first still waits for the disk: it replaces that write, whose answer it gives
        LocalGameService.ReportScore("board", 25, ok => answers.Add((25, ok)));
        Assert.True(d.Writer.Busy);
        d.W.Host.Step(2);
        Assert.Empty(answers);

        d.Writer.WaitIdle();
        d.W.Host.Step(2);
        Assert.Equal(new[] { (10L, true), (25L, true) }, answers);
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(d.W.Root, LocalGameService.FileName)))!;
        Assert.Equal(25, (long)file["leaderboards"]!["board"]!["best"]!);
        Assert.Equal(2, file["leaderboards"]!["board"]!["scores"]!.AsArray().Count);
    }

    [Fact]
    public void The_collection_a_save_asks_for_runs_a_few_frames_after_the_result_screen_opened()
    {
        using var g = new TestGame();
        var passes = new List<int>();
        SaveData.collectMemory = () => passes.Add(Time.frameCount);
        g.RunAndCrash(frames: 30);
        int shown = Time.frameCount; // the crash frame opened the result screen and saved
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.Empty(passes);

        g.Host.Step(SaveData.CollectionDelayFrames + 1);
        int pass = Assert.Single(passes);
        Assert.InRange(pass, shown + 1, shown + SaveData.CollectionDelayFrames);

        // a save dropped by the throttle asks for nothing; the next one that writes asks again
        g.Host.StepSeconds(1);
        SaveData.Save();
        g.Host.Step(SaveData.CollectionDelayFrames + 1);
        Assert.Single(passes);
        g.Host.StepSeconds(5);
        SaveData.Save();
        g.Host.Step(SaveData.CollectionDelayFrames + 1);
        Assert.Equal(2, passes.Count);
    }
}
