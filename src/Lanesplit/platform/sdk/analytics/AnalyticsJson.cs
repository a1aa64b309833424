using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lanesplit.Platform.Sdk.Analytics;

/// <summary>
/// Turns an event into one line of JSON. Names and values come from scene data and game code, so anything may be in
/// them: the writer escapes quotes, control characters and non-ASCII text, and broken UTF-16 is mended first because
/// the writer refuses it.
/// </summary>
internal static class AnalyticsJson
{
    public static void Write(Utf8JsonWriter w, in StoredEvent e, ReadOnlySpan<KeyValuePair<string, object?>> parameters, string? source, DateTimeOffset? sentAt)
    {
        w.WriteStartObject();
        w.WriteNumber("seq", e.Sequence);
        w.WriteString("time", e.Time);
        if (sentAt is DateTimeOffset sent)
        {
            w.WriteString("sent", sent);
        }

        if (source != null)
        {
            w.WriteString("app", Clean(source));
        }

        w.WriteString("event", Clean(e.Name));
        w.WriteStartObject("params");
        foreach (var (key, value) in parameters)
        {
            w.WritePropertyName(Clean(key));
            WriteValue(w, value);
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Replaces lone surrogates with U+FFFD; returns the text itself when it is already well formed.</summary>
    internal static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsSurrogate(text[i]))
            {
                return Mend(text);
            }
        }

        return text;
    }

    private static string Mend(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i++;
            }
            else
            {
                sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }

        return sb.ToString();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(Clean(s));
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                w.WriteNumberValue(u);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            // JSON has no NaN or infinity; such a value goes out as its text rather than breaking the line.
            case double d:
                if (double.IsFinite(d))
                {
                    w.WriteNumberValue(d);
                }
                else
                {
                    w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                }

                break;
            case float f:
                if (float.IsFinite(f))
                {
                    w.WriteNumberValue(f);
                }
                else
                {
                    w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                }

                break;
            default:
                w.WriteStringValue(Clean(Convert.ToString(value, CultureInfo.InvariantCulture)));
                break;
        }
    }
}

/// <summary>An event as a service keeps it: its parameters lie in the service's parameter list, from <see cref="ParamStart"/>.</summary>
internal readonly record struct StoredEvent(long Sequence, DateTimeOffset Time, string Name, int ParamStart, int ParamCount);

/// <summary>
/// The events a service has taken, kept as values with their parameters in one shared list, so taking an event
/// allocates nothing once <see cref="Reserve"/> has made room; readers get <see cref="AnalyticsEvent"/> objects made on
/// demand. Lines are written into one reused buffer. Not thread-safe: the service holds its lock around every call.
/// </summary>
internal sealed class EventStore
{
    private readonly List<StoredEvent> _events = [];
    private readonly List<KeyValuePair<string, object?>> _parameters = [];
    private readonly ArrayBufferWriter<byte> _line = new(512);
    private readonly Utf8JsonWriter _writer;

    public EventStore() => _writer = new Utf8JsonWriter(_line);

    public int Count => _events.Count;

    public StoredEvent this[int index] => _events[index];

    /// <summary>Makes room for <paramref name="events"/> more events of a few parameters each without growing.</summary>
    public void Reserve(int events)
    {
        _events.EnsureCapacity(_events.Count + events);
        _parameters.EnsureCapacity(_parameters.Count + (events * 4));
    }

    /// <summary>Keeps an event whose parameters have just been added with <see cref="AddParameter"/>; returns its index.</summary>
    public int Add(long sequence, DateTimeOffset time, string name, int parameterStart)
    {
        _events.Add(new StoredEvent(sequence, time, name, parameterStart, _parameters.Count - parameterStart));
        return _events.Count - 1;
    }

    /// <summary>Where the next event's parameters start.</summary>
    public int ParameterCount => _parameters.Count;

    public void AddParameter(string key, object? value) => _parameters.Add(new(key, value));

    /// <summary>The event as one JSON line, in a buffer that the next call overwrites.</summary>
    public ReadOnlySpan<byte> Line(int index, string? source, DateTimeOffset? sentAt)
    {
        var e = _events[index];
        _line.ResetWrittenCount();
        _writer.Reset(_line);
        AnalyticsJson.Write(_writer, e, CollectionsMarshal.AsSpan(_parameters).Slice(e.ParamStart, e.ParamCount), source, sentAt);
        _writer.Flush();
        return _line.WrittenSpan;
    }

    public AnalyticsEvent Event(int index)
    {
        var e = _events[index];
        var parameters = new Dictionary<string, object?>(e.ParamCount, StringComparer.Ordinal);
        for (var i = e.ParamStart; i < e.ParamStart + e.ParamCount; i++)
        {
            parameters[_parameters[i].Key] = _parameters[i].Value;
        }

        return new AnalyticsEvent(e.Sequence, e.Time, e.Name, parameters);
    }

    /// <summary>Every event as an object of its own, oldest first: for readers (tests, tools), never for the game.</summary>
    public List<AnalyticsEvent> ToEvents()
    {
        var list = new List<AnalyticsEvent>(Count);
        for (var i = 0; i < Count; i++)
        {
            list.Add(Event(i));
        }

        return list;
    }
}
