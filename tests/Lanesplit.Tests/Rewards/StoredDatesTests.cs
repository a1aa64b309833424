/*
 * Checks StoredDates in both directions: a moment written as binary or culture text must match
 * what the platform writes, and reading it back must give the same moment. Reads take a zone from
 * Zones, which places times that carry none and sets the offset of the result. The shared Moment,
 * 18:45:30 universal, is 10:45:30 in West and 20:45:30 in Summer. Text that can't be read must
 * give false, not an exception.
 */
using System.Globalization;
using Lanesplit.Game.Rewards;

namespace Lanesplit.Tests.Rewards;

/// <summary>The two saved date forms: the platform's own writers and readers agree with ours, and damage is reported, not thrown.</summary>
public sealed class StoredDatesTests
{
    private static readonly DateTimeOffset Moment = new(2026, 7, 14, 18, 45, 30, TimeSpan.Zero);

    [Fact]
    public void The_binary_form_is_the_platforms_own_for_a_local_time_and_reads_back_the_same_moment()
    {
        var local = Moment.LocalDateTime;
        Assert.Equal(DateTimeKind.Local, local.Kind);

        var text = StoredDates.ToBinaryText(Moment);

        Assert.Equal(local.ToBinary().ToString(CultureInfo.InvariantCulture), text);
        // The platform marks a Local value in the top bit of the 64-bit number, so its decimal
        // text starts with a minus sign.
        Assert.StartsWith("-", text, StringComparison.Ordinal);
        Assert.True(StoredDates.TryReadBinaryText(text, Zones.West, out var back));
        Assert.Equal(Moment, back);
        // Equality of DateTimeOffset compares only the instant, so the zone's offset needs its own
        // check.
        Assert.Equal(TimeSpan.FromHours(-8), back.Offset);
    }

    [Fact]
    public void Binary_values_written_as_universal_or_unmarked_times_are_read_too()
    {
        Assert.True(StoredDates.TryReadBinaryText(Moment.UtcDateTime.ToBinary().ToString(CultureInfo.InvariantCulture), Zones.West, out var utc));
        Assert.Equal(Moment, utc);

        // An unmarked value is taken as wall time in the given zone: 10:45:30 at eight hours
        // behind is 18:45:30 universal, which is Moment.
        var wall = new DateTime(2026, 7, 14, 10, 45, 30, DateTimeKind.Unspecified);
        Assert.True(StoredDates.TryReadBinaryText(wall.ToBinary().ToString(CultureInfo.InvariantCulture), Zones.West, out var unmarked));
        Assert.Equal(Moment, unmarked);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("soon")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("4611686018427387903")]
    [InlineData("-4611686018427387905")]
    public void Unreadable_binary_text_is_reported_not_thrown(string? text) =>
        Assert.False(StoredDates.TryReadBinaryText(text, Zones.Summer, out _));

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("")]
    public void The_culture_text_is_the_platforms_general_form_and_reads_back_to_the_second(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        var moment = TimeZoneInfo.ConvertTime(Moment, Zones.Summer);

        var text = StoredDates.ToCultureText(moment, culture);

        Assert.Equal(moment.DateTime.ToString(culture), text);
        Assert.True(StoredDates.TryReadCultureText(text, culture, Zones.Summer, out var back));
        // The general form drops fractions of a second, so this exact match relies on Moment being
        // a whole second.
        Assert.Equal(moment, back);
        Assert.True(StoredDates.TryReadCultureText("  " + text + " ", culture, Zones.Summer, out var spaced));
        Assert.Equal(moment, spaced);
    }

    [Fact]
    public void Culture_text_is_a_wall_clock_time_so_a_new_zone_shifts_the_moment_by_the_difference()
    {
        var text = StoredDates.ToCultureText(TimeZoneInfo.ConvertTime(Moment, Zones.West), CultureInfo.InvariantCulture);

        Assert.True(StoredDates.TryReadCultureText(text, CultureInfo.InvariantCulture, Zones.Summer, out var elsewhere));

        // The text holds 10:45:30 without an offset. Read at two hours ahead it means 08:45:30
        // universal, ten hours before 18:45:30.
        Assert.Equal(TimeSpan.FromHours(-10), elsewhere - Moment);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tomorrow-ish")]
    [InlineData("31/31/2026 10:00:00")]
    public void Unreadable_culture_text_is_reported_not_thrown(string? text) =>
        Assert.False(StoredDates.TryReadCultureText(text, CultureInfo.GetCultureInfo("en-US"), Zones.Summer, out _));
}
