using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- --filter '*'
    // dotnet run -c Release --project bench/Bench -- frame-bound   (under a display: the game's frame against a bare loop)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame-bound") return FrameBound.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
