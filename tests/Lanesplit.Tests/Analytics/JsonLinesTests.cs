/*
 * These tests record events through the app and vendor analytics services of a test bed, then read
 * back the text file each service writes and parse its lines as JSON. App events reach their file
 * without further calls, while vendor events need data collection started and then a flush. The
 * services write from their own threads, so each test waits for them before it opens a file. Two
 * tests damage the disk state first, one with a half-written line and one with a file in the
 * folder's place.
 */
using System.Text;
using System.Text.Json;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk.Analytics;

namespace Lanesplit.Tests.Analytics;

/// <summary>The two analytics files: one well-formed JSON object per line, whatever the names hold, and no crash on a bad disk.</summary>
[Collection("Game")]
public sealed class JsonLinesTests
{
    /// <summary>
    /// Each text serves as event name, parameter key and parameter value. A raw line break would
    /// split one record over two lines, and the last entry looks like a record of its own, so both
    /// must come back as plain text.
    /// </summary>
    public static readonly TheoryData<string> AwkwardTexts =
    [
        "",
        "quote \" and backslash \\",
        "line\nbreak\r\ttab",
        "control \u0001\u001f and nul \0",
        "</script><b>&amp;'",
        "Ümlaut, 中文, emoji 🏍",
        "{\"seq\":99}",
    ];

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Awkward_names_and_values_round_trip_through_both_files(string text)
    {
        using var bed = new AnalyticsTestBed();
        bed.Vendor.StartDataCollection();

        bed.App.LogEvent(text, text, text);
        bed.App.LogEvent("second", "level", "1");
        // The three fixed keys match none of the awkward texts, so the dictionary keeps four
        // entries in every case.
        bed.Vendor.RecordEvent(text, new Dictionary<string, object> { [text] = text, ["n"] = 3, ["x"] = 0.5f, ["bad"] = double.NaN });
        bed.Vendor.Flush();
        bed.WaitForServices();

        var app = ReadLines(bed.AnalyticsFile(AppAnalytics.FileName));
        Assert.Equal(2, app.Count);
        Assert.Equal(text, app[0].GetProperty("event").GetString());
        Assert.Equal(text, app[0].GetProperty("params").GetProperty(text).GetString());
        // The times are equal only if the host's clock has not moved since the event was logged,
        // so don't step a frame between the two.
        Assert.Equal(bed.Host.Clock.GetUtcNow(), app[0].GetProperty("time").GetDateTimeOffset());
        Assert.Equal("second", app[1].GetProperty("event").GetString());

        var vendor = Assert.Single(ReadLines(bed.AnalyticsFile(VendorAnalytics.FileName)));
        var p = vendor.GetProperty("params");
        Assert.Equal(text, vendor.GetProperty("event").GetString());
        Assert.Equal(text, p.GetProperty(text).GetString());
        Assert.Equal(3, p.GetProperty("n").GetInt32());
        // 0.5 has an exact binary form, so going from float through text to double loses nothing
        // and needs no tolerance.
        Assert.Equal(0.5, p.GetProperty("x").GetDouble());
        // JSON has no number for NaN, so it is written as a string and the line stays parseable.
        Assert.Equal("NaN", p.GetProperty("bad").GetString());
    }

    [Fact]
    public void Broken_utf16_is_mended_rather_than_lost()
    {
        using var bed = new AnalyticsTestBed();
        // The first text holds a high surrogate without its low half, the second a low one without
        // its high half. Neither can be encoded as UTF-8, and each must come back as a single
        // U+FFFD with the text around it kept.
        bed.App.LogEvent("lone \ud83c high", "p", "lone \udfcd low");
        bed.WaitForServices();

        var line = Assert.Single(ReadLines(bed.AnalyticsFile(AppAnalytics.FileName)));
        Assert.Equal("lone \ufffd high", line.GetProperty("event").GetString());
        Assert.Equal("lone \ufffd low", line.GetProperty("params").GetProperty("p").GetString());
    }

    [Fact]
    public void A_line_cut_off_by_an_earlier_run_does_not_swallow_the_next_one()
    {
        using var bed = new AnalyticsTestBed();
        var path = bed.AnalyticsFile(AppAnalytics.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The second record stops mid-name and has no line break. Plain appending would glue the
        // next event to it, and neither would parse.
        File.WriteAllText(path, "{\"seq\":1,\"event\":\"old\"}\n{\"seq\":2,\"ev");

        bed.App.LogEvent("level_start", "level", "1");
        bed.WaitForServices();

        // The fragment is not valid JSON, so the text is split by hand instead of through
        // ReadLines. The three pieces are the old record, the fragment and the new event.
        var lines = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Equal("level_start", JsonDocument.Parse(lines[2]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void An_unwritable_folder_warns_once_drops_the_lines_and_the_game_goes_on()
    {
        using var bed = new AnalyticsTestBed();
        bed.Vendor.StartDataCollection();
        var folder = Path.Combine(bed.Engine.DataDirectory, "analytics");
        // A file under the folder's name makes writing fail without touching permissions. It can
        // only be created while the analytics folder does not exist yet, so no event may be logged
        // before this line.
        File.WriteAllText(folder, "a file where the folder should be");

        for (var i = 0; i < 5; i++)
        {
            bed.App.LogEvent("level_start", "level", "1");
            bed.Vendor.RecordEvent("LevelStarted", new Dictionary<string, object> { ["LevelStarted"] = "level1" });
            bed.Vendor.Flush();
            bed.WaitForServices();
            bed.Host.Step();
        }

        var warnings = bed.Engine.Log.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // One warning per service, not one per lost line: five rounds over two services drop ten
        // lines but warn twice.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("analytics: cannot write", w, StringComparison.Ordinal));
        Assert.Equal(5, bed.App.LinesDropped);
        Assert.Equal(5, bed.Vendor.LinesDropped);
        Assert.Equal(0, bed.Engine.Log.ExceptionCount);
        // The in-memory list keeps an event even when its line could not be written.
        Assert.Equal(5, bed.App.Events.Count);

        // Once the disk is usable again the lines land.
        File.Delete(folder);
        bed.App.LogEvent("level_end", "level", "1");
        bed.WaitForServices();
        // A single line shows that writing resumes by itself and that the five dropped lines are
        // not written later.
        Assert.Equal("level_end", Assert.Single(ReadLines(bed.AnalyticsFile(AppAnalytics.FileName))).GetProperty("event").GetString());
    }

    private static List<JsonElement> ReadLines(string path)
    {
        var text = File.ReadAllText(path, Encoding.UTF8);
        // The closing line break shows that the last record was finished. It is trimmed before the
        // split, because an empty last piece would fail to parse.
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        return [.. text.TrimEnd('\n').Split('\n').Select(line => JsonDocument.Parse(line).RootElement.Clone())];
    }
}
