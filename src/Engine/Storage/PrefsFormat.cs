/*
 * Turns a set of preference values into the bytes of a file and back, without touching the disk
 * itself. Writing goes from Serialize through CanonicalValues to Checksum. Reading goes from
 * TryParse through TryRead, which rebuilds the same canonical bytes from the parsed entries and
 * compares hashes. Both directions share CanonicalValues and Checksum, so they have to keep
 * agreeing byte for byte. The class holds no changing state; callers sort the entries before
 * Serialize and can use TooLarge and IsWellFormed as checks of their own, since neither main
 * method calls them.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Lanesplit.Engine.Storage;

/// <summary>
/// The prefs.json layout:
/// <code>{"format":1,"generation":N,"checksum":"&lt;sha-256 hex&gt;","values":{"key":{"t":"i","v":3},...}}</code>
/// with "t" one of "i" (integer), "f" (float) or "s" (text). Non-finite floats are written as the texts "NaN",
/// "Infinity" and "-Infinity", since JSON numbers cannot hold them.
/// <para>The checksum covers the format, the generation and a canonical form of the values (keys in ordinal order,
/// compact). It is recomputed from the parsed values on load, so a file cut short that still parses as a smaller
/// valid document fails, while a file that was only re-indented still loads.</para>
/// </summary>
internal static class PrefsFormat
{
    /// <summary>
    /// Written to the file, mixed into the checksum and compared for equality on load, so raising
    /// it makes files with the earlier number fail as "unknown format".
    /// </summary>
    public const int Version = 1;

    private const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly JsonWriterOptions s_compact = new() { Indented = false };
    private static readonly JsonWriterOptions s_indented = new() { Indented = true };
    /// <summary>
    /// A valid document nests three objects deep (root, values, entry). Nesting beyond 8 makes the
    /// parser throw JsonException, which TryParse reports as "not valid JSON".
    /// </summary>
    private static readonly JsonDocumentOptions s_readOptions = new() { MaxDepth = 8 };

    /// <summary>The whole file for these values; entries must be sorted by key (ordinal) with well-formed keys.</summary>
    public static byte[] Serialize(long generation, ReadOnlySpan<KeyValuePair<string, PrefValue>> sortedEntries)
    {
        // Built once, then both hashed and embedded, so the checksum describes exactly the bytes
        // that are stored.
        var values = CanonicalValues(sortedEntries);
        var buffer = new ArrayBufferWriter<byte>(values.Length + 256);
        using (var w = new Utf8JsonWriter(buffer, s_indented))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Version);
            w.WriteNumber("generation", generation);
            w.WriteString("checksum", Checksum(generation, values));
            w.WritePropertyName("values");
            // Raw bytes go in as they are, so the values stay compact inside the indented
            // document. Validation can be skipped because a Utf8JsonWriter has just produced them.
            w.WriteRawValue(values, skipInputValidation: true);
            w.WriteEndObject();
        }

        // Has to follow the using block: disposing the writer flushes its pending output, so only
        // then does the newline land at the end.
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a file's bytes; on failure <paramref name="reason"/> says why in a few words.</summary>
    public static bool TryParse(
        ReadOnlyMemory<byte> bytes,
        out Dictionary<string, PrefValue> values,
        out long generation,
        out string reason)
    {
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        generation = 0;
        if (bytes.Length == 0)
        {
            reason = "empty file";
            return false;
        }

        // The JSON parser rejects a byte order mark, which some editors add on saving; in UTF-8 it
        // takes three bytes.
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, s_readOptions);
            return TryRead(doc.RootElement, values, out generation, out reason);
        }
        catch (JsonException)
        {
            reason = "not valid JSON";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Escapes that do not decode to text (a lone surrogate) and the like.
            reason = "unreadable text";
        }

        // Reached only after an exception, which can strike midway: if the third key does not
        // decode, the two entries already added are dropped here.
        values.Clear();
        return false;
    }

    /// <summary>
    /// The limit itself still passes: 16,777,216 bytes is accepted, 16,777,217 is too large.
    /// </summary>
    public static bool TooLarge(long length) => length > MaxFileBytes;

    /// <summary>Whether the key survives JSON unchanged; a lone surrogate would be replaced and could merge keys.</summary>
    public static bool IsWellFormed(string key)
    {
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= key.Length || !char.IsLowSurrogate(key[i + 1]))
                {
                    return false;
                }

                // Steps over the low half of the pair just checked; otherwise the next turn would
                // see it as a lone low surrogate and refuse a valid key.
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryRead(JsonElement root, Dictionary<string, PrefValue> values, out long generation, out string reason)
    {
        generation = 0;
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = "not an object";
            return false;
        }

        // The kind is tested first because TryGetInt32 throws on an element that is not a number,
        // and the caller would then report "unreadable text" instead.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version) || version != Version)
        {
            reason = "unknown format";
            return false;
        }

        if (!root.TryGetProperty("generation", out var gen) || gen.ValueKind != JsonValueKind.Number
            || !gen.TryGetInt64(out generation) || generation < 0)
        {
            reason = "bad generation";
            return false;
        }

        if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String)
        {
            reason = "no checksum";
            return false;
        }

        if (!root.TryGetProperty("values", out var items) || items.ValueKind != JsonValueKind.Object)
        {
            reason = "no values";
            return false;
        }

        foreach (var item in items.EnumerateObject())
        {
            if (!TryReadValue(item.Value, out var value))
            {
                reason = "bad value";
                return false;
            }

            if (!values.TryAdd(item.Name, value))
            {
                reason = "repeated key";
                return false;
            }
        }

        // Entries may stand in any order in the file; sorting restores the order that was hashed
        // on writing.
        var sorted = Sorted(values);
        var expected = Checksum(generation, CanonicalValues(sorted));
        if (!string.Equals(expected, sum.GetString(), StringComparison.OrdinalIgnoreCase))
        {
            reason = "checksum mismatch";
            return false;
        }

        reason = "";
        return true;
    }

    private static bool TryReadValue(JsonElement e, out PrefValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("v", out var v))
        {
            return false;
        }

        if (t.ValueEquals("i"u8))
        {
            // A number outside the int range, such as 3000000000, or one with a fraction drops
            // through to the final false.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
            {
                value = PrefValue.OfInt(i);
                return true;
            }
        }
        else if (t.ValueEquals("f"u8))
        {
            // A number too large for a float, such as 1e40, can parse as infinity, so the finite
            // test refuses it; infinities are accepted only as texts.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
            {
                value = PrefValue.OfFloat(f);
                return true;
            }

            if (v.ValueKind == JsonValueKind.String && TryNonFinite(v, out f))
            {
                value = PrefValue.OfFloat(f);
                return true;
            }
        }
        else if (t.ValueEquals("s"u8) && v.ValueKind == JsonValueKind.String)
        {
            value = PrefValue.OfText(v.GetString()!);
            return true;
        }

        return false;
    }

    private static bool TryNonFinite(JsonElement v, out float f)
    {
        // Zero marks "no match": being finite, it makes the method return false for any other
        // text.
        f = v.ValueEquals("NaN"u8) ? float.NaN
            : v.ValueEquals("Infinity"u8) ? float.PositiveInfinity
            : v.ValueEquals("-Infinity"u8) ? float.NegativeInfinity
            : 0f;
        return !float.IsFinite(f);
    }

    /// <summary>
    /// Copies the entries into a new array and leaves the dictionary as it was. Ordinal order goes
    /// by character code, so "B" (66) precedes "a" (97) in every culture.
    /// </summary>
    internal static KeyValuePair<string, PrefValue>[] Sorted(Dictionary<string, PrefValue> values)
    {
        var entries = new KeyValuePair<string, PrefValue>[values.Count];
        ((ICollection<KeyValuePair<string, PrefValue>>)values).CopyTo(entries, 0);
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>
    /// These bytes are what gets hashed, for example {"a":{"t":"i","v":3}}. Changing the property
    /// order, spacing, escaping or number form here would make existing files fail with "checksum
    /// mismatch".
    /// </summary>
    private static byte[] CanonicalValues(ReadOnlySpan<KeyValuePair<string, PrefValue>> sortedEntries)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + sortedEntries.Length * 32);
        using (var w = new Utf8JsonWriter(buffer, s_compact))
        {
            w.WriteStartObject();
            foreach (var (key, value) in sortedEntries)
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefKind.Int:
                        w.WriteString("t", "i"u8);
                        w.WriteNumber("v", value.Int);
                        break;
                    case PrefKind.Float:
                        w.WriteString("t", "f"u8);
                        WriteFloat(w, value.Float);
                        break;
                    default:
                        w.WriteString("t", "s"u8);
                        w.WriteString("v", value.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // The writer's float form is the shortest text that reads back to the same bits, in invariant culture.
        if (float.IsFinite(f))
        {
            w.WriteNumber("v", f);
        }
        else
        {
            // NaN is tested first because NaN > 0 is false, which would otherwise store it as
            // "-Infinity".
            w.WriteString("v", float.IsNaN(f) ? "NaN"u8 : f > 0 ? "Infinity"u8 : "-Infinity"u8);
        }
    }

    /// <summary>
    /// Hashes a header and then the values; for generation 7 the header is "lanesplit-prefs", "1"
    /// and "7", each ended by a newline. The newlines keep version 1 with generation 12 distinct
    /// from version 11 with generation 2.
    /// </summary>
    private static string Checksum(long generation, byte[] canonicalValues)
    {
        var header = Encoding.UTF8.GetBytes(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"lanesplit-prefs\n{Version}\n{generation}\n"));
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header);
        hash.AppendData(canonicalValues);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
