using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The publisher layer's calendar time (launch days, install timestamp). Tests put a fixed clock here.</summary>
public interface IUtcClock
{
    DateTime UtcNow { get; }
}

public static class MVClock
{
    private sealed class SystemClock : IUtcClock
    {
        public DateTime UtcNow => DateTime.UtcNow;
    }

    public static readonly IUtcClock System = new SystemClock();

    static MVClock() => EngineStatics.RegisterReset(() => Current = System);

    public static IUtcClock Current { get; set; } = System;

    public static DateTime UtcNow => Current.UtcNow;
}
