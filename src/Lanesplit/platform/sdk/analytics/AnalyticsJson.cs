using System.Buffers;
using System.Globalization;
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
    public static byte[] Line(AnalyticsEvent e, string? source, DateTimeOffset? sentAt)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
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
            foreach (var (key, value) in e.Parameters)
            {
                w.WritePropertyName(Clean(key));
                WriteValue(w, value);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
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
