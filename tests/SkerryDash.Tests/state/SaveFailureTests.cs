/*
 * Checks that a save which cannot be written is reported once, leaves no temporary file and keeps
 * the old copy, and that symbolic links planted in the data folder are not followed. Each test
 * drives a real game or save world over a real directory, provokes the failure through the file
 * system itself, then reads back what is on disk. Victim stands for a player's file outside the
 * folder, SmallDisk for a disk that can be filled. Where a value must survive, a second world is
 * started on the same folder, because only a fresh load proves what reached the disk.
 */
using System.Diagnostics;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

/// <summary>
/// Writes that fail (a full disk, something in the way) and names planted by someone else: the player is
/// told once, nothing is left behind, and nothing outside the data folder is touched.
/// </summary>
[Collection("World")]
public class SaveFailureTests
{
    [Fact]
    public void The_result_screen_flushes_the_mirror_with_the_new_best()
    {
        using var g = new TestGame();
        g.RunAndCrash(frames: 30);
        var best = PlayData.MaxDistance;
        Assert.True(best > 0);
        // The flushed text is decrypted rather than the value in memory, so the best must have
        // reached the preference store by the time the result screen is up. Numbers are stored as
        // JSON strings, hence the quotes around it.
        Assert.Contains($"\"MaxDistance\":\"{best}\"", SaveWorld.Decrypt(SaveWorld.FlushedPrefText));
    }

    [Fact]
    public void A_failed_save_is_shown_on_screen_once_and_leaves_no_temporary_file()
    {
        using var g = new TestGame();
        var path = SaveWorld.FilePath;
        File.Delete(path);
        // A folder that is not empty takes the place of the save file, so the path can be neither
        // opened for writing nor replaced by a rename.
        Directory.CreateDirectory(Path.Combine(path, "in the way"));
        g.RunAndCrash(frames: 30);
        var notice = SaveNotice.Showing(g.Host.World);
        Assert.NotNull(notice);
        Assert.StartsWith("The game could not be saved", notice!.text);
        // Two more saves run into the same obstacle, one direct and one through pause, and must
        // not add a second notice.
        SaveData.SaveActucal();
        g.Host.PauseApp(true);
        Assert.Single(g.Host.World.objects, o => o.name == "SaveNotice");
        Assert.Empty(Directory.GetFiles(g.Host.DataRoot, "*.tmp"));
        // The half second on top makes sure the display time has fully run out before the notice
        // is looked for.
        g.Host.StepSeconds(SaveNotice.Seconds + 0.5f);
        Assert.Null(SaveNotice.Showing(g.Host.World));
    }

    /// <summary>A file outside the data folder that planted links point at.</summary>
    sealed class Victim : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skerry-victim-" + Guid.NewGuid().ToString("N"));
        public const string Content = "the player's own file";
        public Victim() => File.WriteAllText(Path, Content);
        public void Plant(string at)
        {
            // Creating a link fails when the name is taken, so an existing file goes first.
            if (File.Exists(at)) File.Delete(at);
            File.CreateSymbolicLink(at, Path);
        }
        public void AssertUntouched() => Assert.Equal(Content, File.ReadAllText(Path));
        public void Dispose() => File.Delete(Path);
    }

    [Fact]
    public void Links_planted_at_temporary_and_aside_names_are_never_written_through()
    {
        using var root = new TempRoot();
        using var victim = new Victim();
        string[] names =
        {
            "saveFile.txt.tmp", PlayerPrefs.FileName + ".tmp", LocalGameService.FileName + ".tmp",
            LocalGameService.FileName + ".bad", PlayerPrefs.FileName + ".corrupt", "screenShot.png.tmp",
        };
        foreach (var n in names) victim.Plant(Path.Combine(root.Path, n));
        // Neither text parses as JSON, so the start meets two damaged stores while links already
        // occupy the names ending in .bad and .corrupt.
        File.WriteAllText(Path.Combine(root.Path, LocalGameService.FileName), "{ damaged");
        File.WriteAllText(Path.Combine(root.Path, PlayerPrefs.FileName), "{ damaged");
        using (var w = new SaveWorld(root.Path, start: false))
        {
            Settings.Set("gameService.answerSeconds", 0);
            w.Host.Step(3); // signed in
            PlayData.SetCurrentDistance(12);
            Assert.True(PlayData.CheckBest());
            w.Host.Step(3);
            Assert.Equal(12, LocalGameService.Best(""));
            SaveData.SaveActucal();
            FileSystem.SaveScreenShot(new byte[] { 1, 2, 3 });
            w.Host.QuitApp();
        }
        victim.AssertUntouched();
        // Each link must still be there with its old target, so the planted names were neither
        // followed nor replaced.
        foreach (var n in names) Assert.Equal(victim.Path, new FileInfo(Path.Combine(root.Path, n)).LinkTarget);
        // The fresh start shows that 12 was stored in spite of the occupied names; without this,
        // code that wrote nothing would pass as well.
        using var next = new SaveWorld(root.Path);
        Assert.Equal(12, PlayData.MaxDistance);
        Assert.Equal(12, LocalGameService.Best(""));
    }

    [Fact]
    public void A_link_planted_at_a_file_name_is_replaced_not_written_through()
    {
        using var root = new TempRoot();
        using var victim = new Victim();
        using var w = new SaveWorld(root.Path);
        foreach (var n in new[] { "saveFile.txt", PlayerPrefs.FileName, "screenShot.png" }) victim.Plant(Path.Combine(root.Path, n));
        SaveData.SaveActucal();
        PlayerPrefs.Save();
        FileSystem.SaveScreenShot(new byte[] { 1, 2, 3 });
        victim.AssertUntouched();
        // The text is read through the save path and holds the empty document of a new world. With
        // the victim unchanged, that means the link gave way to a real file.
        Assert.Equal("{}", SaveWorld.Decrypt(SaveWorld.FileText));
    }

    /// <summary>A 64 KiB disk of its own (a tmpfs); null where this process may not mount one.</summary>
    sealed class SmallDisk : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skerry-small-" + Guid.NewGuid().ToString("N"));
        SmallDisk() => Directory.CreateDirectory(Path);

        public static SmallDisk? TryMount()
        {
            // The result is null when mounting is not possible, and callers must then skip their
            // test.
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
            var d = new SmallDisk();
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", d.Path) == 0) return d;
            // A failed mount leaves an ordinary folder, which is removed here because no object is
            // returned to dispose of it.
            Directory.Delete(d.Path);
            return null;
        }

        public void Fill()
        {
            try
            {
                using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
                var block = new byte[4096];
                // The loop ends only by the IOException of a full disk. Flushing after each block
                // makes that error appear here rather than at some later write.
                while (true) { f.Write(block); f.Flush(); }
            }
            catch (IOException) { }
        }

        static int Run(params string[] cmd)
        {
            var psi = new ProcessStartInfo(cmd[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in cmd.Skip(1)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }

        public void Dispose()
        {
            // Unmounting comes first, since a folder cannot be removed while a disk is mounted on
            // it.
            Run("umount", Path);
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_full_disk_fails_the_save_without_leaving_temporary_files_and_keeps_the_old_copy()
    {
        using var disk = SmallDisk.TryMount();
        if (disk == null) return; // needs root to mount a small disk; the folder case above covers the rest
        using (var w = new SaveWorld(disk.Path))
        {
            PlayData.MaxDistance = 5;
            SaveData.SaveActucal();
            PlayerPrefs.Save();
            disk.Fill();
            // 200 values of 200 characters make 40,000 characters, and Base64 adds a third, so the
            // new text needs over 53,000 bytes and cannot squeeze into a leftover gap.
            for (int i = 0; i < 200; i++) SaveData.setString("filler", "k" + i, new string('x', 200));
            PlayData.MaxDistance = 6;
            SaveData.SaveActucal();
            Assert.False(PlayerPrefs.Save());
            Assert.Contains(w.Host.Log, l => l.Level == LogLevel.Error && l.Text.Contains("could not write"));
            Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
        }
        File.Delete(Path.Combine(disk.Path, "filler"));
        using var next = new SaveWorld(disk.Path);
        // The best is 5, from the last save that completed; the 6 was only in memory when the disk
        // was full.
        Assert.Equal(5, PlayData.MaxDistance);
    }
}
