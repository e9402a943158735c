using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

// Saves a growing best distance in a loop until it is killed. Prints "loaded N" after the start and
// "saved N" after each save has returned. Like the game, most saves leave the preference store unflushed
// (the result screen's save), so the file alone must carry them; every tenth flushes it (a pause).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SkerryDash.SaveFaultChild <data folder>");
    return 2;
}

using var host = new HeadlessHost(dataRoot: args[0]);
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
    SaveData.SaveActucal();
    if (best % 10 == 0) PlayerPrefs.Save();
    Console.Out.WriteLine("saved " + best);
    Console.Out.Flush();
}
