namespace PigGuard.PhysicsReplay;

/// <summary>Prints the pose hash of the replay scene after the given number of steps (default 1000).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1000;
        Console.WriteLine(ReplayScene.Run(steps));
        return 0;
    }
}
