using System.Runtime.CompilerServices;

namespace PigGuard.Engine;

/// <summary>
/// Builds the text of an informational log line only when lines of that level are kept, so that a line the log
/// drops (<see cref="Log.MinimumLevel"/> above it) formats nothing and allocates nothing.
/// </summary>
[InterpolatedStringHandler]
public ref struct InfoLineHandler
{
    private DefaultInterpolatedStringHandler _text;

    public InfoLineHandler(int literalLength, int formattedCount, out bool enabled)
    {
        enabled = Enabled = Log.MinimumLevel <= LogLevel.Info;
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal bool Enabled { get; }

    internal string ToStringAndClear() => _text.ToStringAndClear();
}

/// <summary>The same as <see cref="InfoLineHandler"/> for debug lines.</summary>
[InterpolatedStringHandler]
public ref struct DebugLineHandler
{
    private DefaultInterpolatedStringHandler _text;

    public DebugLineHandler(int literalLength, int formattedCount, out bool enabled)
    {
        enabled = Enabled = Log.MinimumLevel <= LogLevel.Debug;
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal bool Enabled { get; }

    internal string ToStringAndClear() => _text.ToStringAndClear();
}
