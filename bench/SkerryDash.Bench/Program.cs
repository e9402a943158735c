using BenchmarkDotNet.Running;

namespace SkerryDash.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // `load …`: the backup server's load tool; `start …`: the desktop's cold start and memory against a
        // bare window; `run …`: a long autopilot run with the desktop's frame report; anything else goes to
        // BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "load") return LoadTool.Run(args[1..]);
        if (args.Length > 0 && args[0] == "start") return StartTool.Run(args[1..]);
        if (args.Length > 0 && args[0] == "run") return RunTool.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
