using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Core;

/// <summary>
/// An interpolated log line written into a reused buffer instead of a new string, so a line logged during a race
/// allocates nothing. Values are formatted as string interpolation formats them: with the current culture unless a
/// provider is given.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    // One spare buffer per thread; a line built while another is under way on the same thread gets its own.
    [ThreadStatic]
    private static char[]? t_spare;

    private readonly IFormatProvider? _provider;
    private char[] _buffer;
    private int _length;

    public LogLine(int literalLength, int formattedCount)
        : this(literalLength, formattedCount, null)
    {
    }

    public LogLine(int literalLength, int formattedCount, IFormatProvider? provider)
    {
        _provider = provider;
        var wanted = literalLength + (formattedCount * 16);
        var spare = t_spare;
        t_spare = null;
        _buffer = spare != null && spare.Length >= wanted ? spare : new char[Math.Max(256, wanted)];
        _length = 0;
    }

    /// <summary>What has been written so far.</summary>
    public readonly ReadOnlySpan<char> Written => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Room(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    // Numbers go through a constrained call, which boxes nothing even where the JIT does not optimise (a debug build).
    public void AppendFormatted(int value) => AppendNumber(value, null);

    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(long value) => AppendNumber(value, null);

    public void AppendFormatted(long value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(float value) => AppendNumber(value, null);

    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(double value) => AppendNumber(value, null);

    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    /// <summary>For a hole whose type is only known as an object (a conditional of a number or a text).</summary>
    public void AppendFormatted(object? value, string? format = null) => AppendFormatted<object?>(value, format);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, _provider))
            {
                Room(_buffer.Length);
            }

            _length += written;
            return;
        }

        var text = value is IFormattable formattable ? formattable.ToString(format, _provider) : value?.ToString();
        AppendFormatted(text);
    }

    private void AppendNumber<T>(T value, string? format)
        where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, _provider))
        {
            Room(_buffer.Length);
        }

        _length += written;
    }

    /// <summary>Hands the buffer back for the thread's next line; the line must not be used after.</summary>
    internal void Release()
    {
        if (t_spare == null || t_spare.Length < _buffer.Length)
        {
            t_spare = _buffer;
        }

        _buffer = [];
        _length = 0;
    }

    private void Room(int more)
    {
        if (_length + more > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_length + more, _buffer.Length * 2));
        }
    }
}
