using BenchmarkDotNet.Running;

namespace PigGuard.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // the rendering figures need a window, which BenchmarkDotNet's child processes cannot share
        if (args is ["render", ..])
        {
            RenderFrameBench.Run();
            return;
        }
        if (args is ["bare-window"])
        {
            RenderStartupBench.BareWindow();
            return;
        }
        if (args is ["startup", ..])
        {
            RenderStartupBench.Run(args[1..]);
            return;
        }
        if (args is ["physics", ..])
        {
            PhysicsLevelBench.Run(args[1..]);
            return;
        }
        if (args is ["linear", ..])
        {
            LinearityBench.Run();
            return;
        }
        if (args is ["level", ..])
        {
            LevelPlayBench.Run(args[1..]);
            return;
        }
        RunBenchmarks(args);
    }

    // apart, so that the harnesses above start without loading the benchmark library
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RunBenchmarks(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
