using BenchmarkDotNet.Running;

namespace Game.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "render" needs a window, which BenchmarkDotNet's child processes cannot share: it runs on its own.
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
