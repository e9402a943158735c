/*
 * Checks that a backup the server has confirmed is still there after its process is killed under
 * load. In six rounds a server is started on the same storage, the confirmed backups so far are
 * read back, and twelve clients write new ones until the kill. The dictionary of confirmed backups
 * is shared by the clients and grows over the rounds. A backup cut off before its answer is not
 * recorded, so the test makes no claim about it.
 */
using System.Collections.Concurrent;
using System.Net;
using Xunit.Abstractions;
using static SkerryDash.Server.Tests.Server.Wire;

namespace SkerryDash.Server.Tests.Server;

public class DurabilityTests(ITestOutputHelper output)
{
    /// <summary>
    /// Reads the recorded backups back, up to 16 at a time, and collects the failures instead of
    /// stopping at the first. The message names at most ten, by the first four characters of their
    /// identifiers.
    /// </summary>
    static async Task CheckAll(string baseAddress, ConcurrentDictionary<string, string> answered, string when)
    {
        var lost = new ConcurrentBag<string>();
        await Parallel.ForEachAsync(answered, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (pair, _) =>
        {
            var r = await Restore(baseAddress, pair.Key);
            if (r.Result != "complete" || r.Data != pair.Value) lost.Add(pair.Key[..4]);
        });
        Assert.True(lost.IsEmpty, when + ": answered backups lost or changed: " + string.Join(", ", lost.Take(10)));
    }

    [Theory, Stores]
    public async Task EveryAnsweredBackupSurvivesKillingTheServerMidLoad(Store store)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skerry-kill-" + Guid.NewGuid().ToString("N"));
        var answered = new ConcurrentDictionary<string, string>();
        // The fixed seed repeats the same series of waits in each run; the moment a request is cut
        // still varies.
        var random = new Random(1234);
        int killedMidRequest = 0;
        try
        {
            for (int round = 0; round < 6; round++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                using var server = ServerProcess.Start(ServerProcess.FreePort(), folder, store == Store.Postgres ? Postgres.Get() : null);
                // Everything answered so far is there after the last kill.
                await CheckAll(server.BaseAddress, answered, "round " + round);

                output.WriteLine($"round {round}: started and checked {answered.Count} in {sw.ElapsedMilliseconds} ms");
                using var stop = new CancellationTokenSource();
                var clients = Enumerable.Range(0, 12).Select(_ => Task.Run(async () =>
                {
                    for (int i = 0; i < 400 && !stop.IsCancellationRequested; i++)
                    {
                        // A new identifier for each backup means no entry is overwritten, so
                        // exactly one payload is right when it is read back.
                        var id = NewId();
                        var data = Payload(1500);
                        try
                        {
                            var a = await Backup(server.BaseAddress, id, data);
                            // Only an answer read whole counts: a server killed while it answers may leave an empty body.
                            if (a.Status == HttpStatusCode.OK && a.Body.Length > 0 && a.Result == "complete") answered[id] = data;
                        }
                        catch (HttpRequestException) { Interlocked.Increment(ref killedMidRequest); return; }
                        catch (IOException) { Interlocked.Increment(ref killedMidRequest); return; }
                    }
                })).ToArray();
                // Lets the load run for 200 to 599 ms before the kill.
                await Task.Delay(200 + random.Next(400));
                // The kill must come before the clients are told to stop. The other way round they
                // could finish their requests, and none would be cut.
                server.KillHard();
                stop.Cancel();
                await Task.WhenAll(clients);
                output.WriteLine($"round {round}: load done at {sw.ElapsedMilliseconds} ms");
            }
            using (var last = ServerProcess.Start(ServerProcess.FreePort(), folder, store == Store.Postgres ? Postgres.Get() : null))
            {
                await CheckAll(last.BaseAddress, answered, "after the last kill");
            }
            // These two checks guard against an empty success: enough backups must have been
            // confirmed, and at least one request must have been broken by a kill.
            Assert.True(answered.Count > 100, "too few backups were answered to tell anything: " + answered.Count);
            Assert.True(killedMidRequest > 0, "no request was cut by a kill");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
