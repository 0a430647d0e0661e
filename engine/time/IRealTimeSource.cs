using System.Diagnostics;

namespace PigGuard.Engine;

/// <summary>Where real (wall) time comes from. The app uses <see cref="StopwatchTimeSource"/>; tests drive a <see cref="ManualTimeSource"/>.</summary>
public interface IRealTimeSource
{
    /// <summary>Seconds since an arbitrary fixed origin, never decreasing.</summary>
    double Seconds { get; }
}

public sealed class StopwatchTimeSource : IRealTimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualTimeSource : IRealTimeSource
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "real time never goes back");
        Seconds += seconds;
    }
}
