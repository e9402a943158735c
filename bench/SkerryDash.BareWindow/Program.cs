using System.Diagnostics;
using Raylib_cs;

// The floor the game's start is measured against: a Raylib-cs window of the same size that presents one
// frame, says so, and then keeps presenting empty frames until its time is up (so its settled memory can
// be read beside the game's).
int width = 540, height = 960;
double seconds = 0;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--window":
            var parts = args[i + 1].Split('x');
            width = int.Parse(parts[0]);
            height = int.Parse(parts[1]);
            break;
        case "--exit-after":
            seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            break;
    }
}
var started = Stopwatch.StartNew();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
var asked = started.Elapsed.TotalSeconds;
Raylib.InitWindow(width, height, "bare");
var open = started.Elapsed.TotalSeconds;
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.Out.WriteLine($"bare: first frame presented ({started.Elapsed.TotalSeconds:F3} s in Main; window asked for {asked:F3} s, open {open:F3} s)");
while (started.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
