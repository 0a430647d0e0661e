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
        if (args is ["startup", ..])
        {
            RenderStartupBench.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
