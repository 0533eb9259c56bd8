using BenchmarkDotNet.Running;

namespace Game.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "render", "stage-shots" and "whole-shots" need a window, which BenchmarkDotNet's child processes cannot share: it runs on its own.
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "stage-shots") return StageShots.Run(args[1..]);
        if (args.Length > 0 && args[0] == "whole-shots") return WholeGameShots.Run(args[1..]);
        if (args.Length > 0 && args[0] == "alloc-stacks") return AllocStacks.Run(args[1..]);
        if (args.Length > 0 && args[0] == "room") return RoomBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "whole-game") return WholeGameBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
