using System.Collections.Concurrent;
using System.Diagnostics;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

/// <summary>
/// A child process saves a growing best distance in a loop through the background writer and is killed
/// at random moments; after every kill the save file holds one whole document, and the next start loads
/// the best distance of the last save known to be on disk or of a newer one handed over, never an older.
/// </summary>
[Collection("World")]
public class SaveFaultTests
{
    sealed class Child : IDisposable
    {
        readonly Process _p;
        public readonly BlockingCollection<string> Lines = new();
        public int? Loaded;
        public int LastSaved = -1;
        public int LastHanded = -1;

        public Child(string dataRoot)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "SkerryDash.SaveFaultChild.dll");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(dataRoot);
            _p = Process.Start(psi)!;
            _p.OutputDataReceived += (_, e) => { if (e.Data != null) Lines.Add(e.Data); else Lines.CompleteAdding(); };
            _p.ErrorDataReceived += (_, _) => { };
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        /// <summary>Waits for the start and for the first save handed over after it.</summary>
        public bool WaitSaving(TimeSpan limit)
        {
            while (LastHanded < 0 && LastSaved < 0)
            {
                if (!Lines.TryTake(out var line, limit)) return false;
                Note(line);
            }
            return Loaded != null;
        }

        void Note(string line)
        {
            if (line.StartsWith("loaded ")) Loaded = int.Parse(line.Substring(7));
            else if (line.StartsWith("saved ")) LastSaved = int.Parse(line.Substring(6));
            else if (line.StartsWith("handed ")) LastHanded = int.Parse(line.Substring(7));
        }

        /// <summary>Kills the child and reads every line it printed before it died.</summary>
        public void KillAndDrain()
        {
            try { _p.Kill(); } catch (InvalidOperationException) { }
            _p.WaitForExit();
            foreach (var line in Lines.GetConsumingEnumerable()) Note(line);
        }

        public void Dispose() => _p.Dispose();
    }

    [Fact]
    public void Killing_a_saving_process_never_costs_the_last_completed_save()
    {
        using var root = new TempRoot();
        var rng = new Random(20261223);
        int confirmed = 0;      // the best of the last save known to be on disk
        int behindTheNewest = 0;
        for (int round = 0; round < 50; round++)
        {
            using var child = new Child(root.Path);
            bool early = round % 5 == 4; // now and then kill during the start itself
            if (early) Thread.Sleep(rng.Next(40, 250));
            else
            {
                Assert.True(child.WaitSaving(TimeSpan.FromSeconds(20)), "child did not start saving");
                Thread.Sleep(rng.Next(0, 60));
            }
            child.KillAndDrain();
            if (child.LastSaved >= 0) confirmed = child.LastSaved;
            int newest = Math.Max(confirmed, Math.Max(child.LastSaved, child.LastHanded));

            // never a torn file: the rename puts the old or the new document whole
            var path = Path.Combine(root.Path, "saveFile.txt");
            if (File.Exists(path))
            {
                var plain = SaveWorld.Decrypt(File.ReadAllText(path));
                Assert.NotEqual(AES._error, plain);
                Assert.True(StrictJson.ParseObject(plain, out var problem) != null, "round " + round + ": the save file is torn: " + problem);
            }

            // the next start of the game on the same data
            using var game = new SaveWorld(root.Path);
            int best = PlayData.MaxDistance;
            Assert.DoesNotContain(game.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("save data:"));
            // a save may have been handed over or completed after its last line was printed; nothing
            // older than the last one known on disk may come back
            Assert.True(best >= confirmed && best <= newest + 1, $"round {round}: loaded {best}, last on disk {confirmed}, newest handed over {newest}");
            if (best < newest) behindTheNewest++;
            confirmed = best;
        }
        Assert.True(confirmed > 50, "the children saved too little: " + confirmed);
        // some kills came while the writer still held saves it had not put on disk yet
        Assert.True(behindTheNewest > 0, "no kill came while the writer was behind");
    }
}
