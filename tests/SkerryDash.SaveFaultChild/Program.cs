using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

// Saves a growing best distance in a loop until it is killed, through the background writer as the
// desktop does. Prints "loaded N" after the start, "handed N" after each save was handed to the writer
// and "saved N" once a save is known to be on disk: every tenth save is a pause, which waits for the
// writer and flushes the preference store. The others leave the store unflushed (the result screen's
// save), so the file alone must carry them.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SkerryDash.SaveFaultChild <data folder>");
    return 2;
}

using var host = new HeadlessHost(dataRoot: args[0]) { WritesInBackground = true };
host.KeepLog = false; // the loop would keep every line otherwise
host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
host.Step();

int best = PlayData.MaxDistance;
for (int i = 0; i < 200; i++) SaveData.setString("filler", "entry" + i, "value of some length " + i);
Console.Out.WriteLine("loaded " + best);
Console.Out.Flush();
while (true)
{
    best++;
    PlayData.MaxDistance = best;
    if (best % 10 == 0)
    {
        host.PauseApp(true);
        Console.Out.WriteLine("saved " + best);
    }
    else
    {
        SaveData.SaveActucal();
        Console.Out.WriteLine("handed " + best);
    }
    Console.Out.Flush();
    host.Step();
}
