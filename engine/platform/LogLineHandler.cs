using System.Runtime.CompilerServices;

namespace PigGuard.Engine;

/// <summary>A log level known to the type system, so that one line handler serves every level.</summary>
public interface ILogLineLevel
{
    static abstract LogLevel Level { get; }
}

public readonly struct InfoLines : ILogLineLevel
{
    public static LogLevel Level => LogLevel.Info;
}

public readonly struct DebugLines : ILogLineLevel
{
    public static LogLevel Level => LogLevel.Debug;
}

/// <summary>
/// Builds the text of a log line of level <typeparamref name="TLevel"/> only when lines of that level are kept, so
/// that a line the log drops (<see cref="Log.MinimumLevel"/> above it) formats nothing and allocates nothing.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineHandler<TLevel>
    where TLevel : struct, ILogLineLevel
{
    private DefaultInterpolatedStringHandler _text;

    public LogLineHandler(int literalLength, int formattedCount, out bool enabled)
    {
        enabled = Enabled = Log.MinimumLevel <= TLevel.Level;
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal bool Enabled { get; }

    internal string ToStringAndClear() => _text.ToStringAndClear();
}
