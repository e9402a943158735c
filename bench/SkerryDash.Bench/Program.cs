using BenchmarkDotNet.Running;

namespace SkerryDash.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // `load …`: the backup server's load tool; anything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "load") return LoadTool.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
