using System.Globalization;

namespace Lanesplit.Game.Rewards;

/// <summary>
/// The two forms the reward dates are saved in, kept as saved files have them: "LastDate" as the decimal text of the
/// 64-bit binary form of a local time, "NextRewardTime" as the culture's general date-and-time text. Both are read
/// in the clock's time zone, not the machine's, so a test's clock decides. Readers never throw: they say whether the
/// text could be read, and the caller decides what a damaged value means.
/// </summary>
public static class StoredDates
{
    /// <summary>A saved moment further back than this is damage (a culture change, a broken clock), not a long break.</summary>
    public static readonly TimeSpan MostBehind = TimeSpan.FromDays(366);

    /// <summary>The top bit: the value is a local time (its ticks are the corresponding universal time).</summary>
    private const long LocalMask = unchecked((long)0x8000_0000_0000_0000);

    /// <summary>Bit 62: the value is a universal time.</summary>
    private const long UtcFlag = 0x4000_0000_0000_0000;

    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    /// <summary>2^62: a negative tick count of a local time is stored plus this.</summary>
    private const long TicksCeiling = 0x4000_0000_0000_0000;

    /// <summary>The binary form of a local moment: its universal ticks with the local mark, as decimal text.</summary>
    public static string ToBinaryText(DateTimeOffset moment) =>
        (moment.UtcTicks | LocalMask).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the binary form back as a moment in <paramref name="zone"/>. A local value's ticks are universal time; a
    /// universal value is taken as it is; a value with neither mark is a wall-clock time of the zone.
    /// </summary>
    public static bool TryReadBinaryText(string? text, TimeZoneInfo zone, out DateTimeOffset moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text) ||
            !long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var data))
        {
            return false;
        }

        try
        {
            long ticks;
            if ((data & LocalMask) != 0)
            {
                ticks = data & TicksMask;
                if (ticks > TicksCeiling - TimeSpan.TicksPerDay)
                {
                    ticks -= TicksCeiling;
                }

                if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
                {
                    return false;
                }

                moment = TimeZoneInfo.ConvertTime(new DateTimeOffset(ticks, TimeSpan.Zero), zone);
                return true;
            }

            ticks = data & TicksMask;
            if (ticks > DateTime.MaxValue.Ticks)
            {
                return false;
            }

            if ((data & UtcFlag) != 0)
            {
                moment = TimeZoneInfo.ConvertTime(new DateTimeOffset(ticks, TimeSpan.Zero), zone);
                return true;
            }

            return TryWallClock(new DateTime(ticks, DateTimeKind.Unspecified), zone, out moment);
        }
        catch (ArgumentException)
        {
            // Moments at the very ends of the calendar cannot be moved into every zone.
            return false;
        }
    }

    /// <summary>The culture's general date-and-time text of a moment's wall-clock time; no zone is written.</summary>
    public static string ToCultureText(DateTimeOffset moment, CultureInfo culture) => moment.DateTime.ToString(culture);

    /// <summary>
    /// Reads text written by <see cref="ToCultureText"/> with the culture's lenient parse, as a wall-clock time of
    /// <paramref name="zone"/>. A text that carries a zone or a universal mark is read as the moment it names.
    /// </summary>
    public static bool TryReadCultureText(string? text, CultureInfo culture, TimeZoneInfo zone, out DateTimeOffset moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text) ||
            !DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out var parsed))
        {
            return false;
        }

        try
        {
            switch (parsed.Kind)
            {
                case DateTimeKind.Utc:
                    moment = TimeZoneInfo.ConvertTime(new DateTimeOffset(parsed, TimeSpan.Zero), zone);
                    return true;
                case DateTimeKind.Local:
                    // The parser has moved a zoned text into the machine's zone; undo that exactly.
                    moment = TimeZoneInfo.ConvertTime(new DateTimeOffset(parsed.ToUniversalTime(), TimeSpan.Zero), zone);
                    return true;
                default:
                    return TryWallClock(parsed, zone, out moment);
            }
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A wall-clock time of a zone as a moment; a time in a daylight-saving gap takes the standard offset.</summary>
    private static bool TryWallClock(DateTime wall, TimeZoneInfo zone, out DateTimeOffset moment)
    {
        moment = default;
        var offset = zone.GetUtcOffset(wall);
        var utcTicks = wall.Ticks - offset.Ticks;
        if (utcTicks < DateTime.MinValue.Ticks || utcTicks > DateTime.MaxValue.Ticks)
        {
            return false;
        }

        moment = new DateTimeOffset(wall, offset);
        return true;
    }
}
