using System.Collections.Concurrent;
using System.Diagnostics;
using SkerryDash.Drive;

namespace SkerryDash.Tests.State;

/// <summary>
/// A child process saves a growing best distance in a loop and is killed at random moments; every start
/// after a kill must load the best distance of the last save that completed.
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

        public bool WaitLoaded(TimeSpan limit)
        {
            if (!Lines.TryTake(out var line, limit)) return false;
            Assert.StartsWith("loaded ", line);
            Loaded = int.Parse(line.Substring(7));
            return true;
        }

        /// <summary>Kills the child and reads every line it printed before it died.</summary>
        public void KillAndDrain()
        {
            try { _p.Kill(); } catch (InvalidOperationException) { }
            _p.WaitForExit();
            foreach (var line in Lines.GetConsumingEnumerable())
            {
                if (line.StartsWith("loaded ")) Loaded = int.Parse(line.Substring(7));
                else if (line.StartsWith("saved ")) LastSaved = int.Parse(line.Substring(6));
            }
        }

        public void Dispose() => _p.Dispose();
    }

    [Fact]
    public void Killing_a_saving_process_never_costs_the_last_completed_save()
    {
        using var root = new TempRoot();
        var rng = new Random(20261223);
        int confirmed = 0;      // the best of the last save known to have completed
        int killedMidRun = 0;
        for (int round = 0; round < 50; round++)
        {
            using var child = new Child(root.Path);
            bool early = round % 5 == 4; // now and then kill during the start itself
            if (early) Thread.Sleep(rng.Next(40, 250));
            else
            {
                Assert.True(child.WaitLoaded(TimeSpan.FromSeconds(20)), "child did not start");
                Thread.Sleep(rng.Next(0, 60));
            }
            child.KillAndDrain();
            if (child.LastSaved >= 0) { confirmed = child.LastSaved; killedMidRun++; }

            // the next start of the game on the same data
            using var game = new SaveWorld(root.Path);
            int best = PlayData.MaxDistance;
            // a save may have completed after its last line was printed; nothing older may come back
            Assert.True(best == confirmed || best == confirmed + 1, $"round {round}: loaded {best}, last completed save {confirmed}");
            confirmed = best;
        }
        Assert.True(killedMidRun >= 30, "too few rounds were killed while saving: " + killedMidRun);
        Assert.True(confirmed > 50, "the children saved too little: " + confirmed);
    }
}
