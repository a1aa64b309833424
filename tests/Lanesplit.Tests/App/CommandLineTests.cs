/*
 * Command-line text is turned into options, and the tests check both the parsed values and the
 * launcher's exit codes and messages. Bad input must give exit code 2 with the error and the usage
 * text, and help must give 0. Launcher.Run is handed its writers, so its output can be read
 * without the console, while CommandLine.Parse is called directly where the options matter.
 * Further tests cover how a preference value gets its type and where data is stored by default.
 */
using System.Globalization;
using Lanesplit.App;

namespace Lanesplit.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// The first string must appear in the error output and the rest are the arguments. Some rows
    /// mark limits: 99999999999 is above the int maximum of 2147483647, 1e50 is beyond the float
    /// maximum of about 3.4e38, and 100x100 is well formed but still refused. A part without a
    /// value, as in "fill", gets the same message as a repeated part.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--no-such-option'", "--no-such-option")]
    [InlineData("Unrecognized command or argument 'extra'", "extra")]
    [InlineData("--frames must be 1 or more", "--frames", "0")]
    [InlineData("--frames wants a whole number", "--frames", "abc")]
    [InlineData("--frames", "--headless", "--frames")]
    [InlineData("--scene 6 is not a scene", "--scene", "6")]
    [InlineData("--scene wants a whole number", "--scene", "-x")]
    [InlineData("--set wants KEY=VALUE", "--set", "novalue")]
    [InlineData("--set wants KEY=VALUE", "--set", "=1")]
    [InlineData("--set wants KEY=VALUE", "--set", " key=1")]
    [InlineData("too large for an integer", "--set", "a=99999999999")]
    [InlineData("not a finite float", "--set", "a=1e50")]
    [InlineData("--ads fill must be a number from 0 to 1", "--ads", "fill=1.5")]
    [InlineData("--ads latency must be seconds", "--ads", "latency=-1")]
    [InlineData("--ads seed must be an integer", "--ads", "seed=x")]
    [InlineData("--ads has no part 'colour'", "--ads", "colour=red")]
    [InlineData("each part at most once", "--ads", "fill=0.5,fill=0.6")]
    [InlineData("each part at most once", "--ads", "fill")]
    [InlineData("--size wants WxH", "--size", "1280")]
    [InlineData("--size wants WxH", "--size", "100x100")]
    [InlineData("--size wants WxH", "--size", "1280x720x3")]
    [InlineData("--size wants WxH", "--size", "-1280x720")]
    [InlineData("--screenshot must name a .png file", "--screenshot", "shot.jpg")]
    [InlineData("--quality wants low, medium or high, not 'ultra'", "--quality", "ultra")]
    [InlineData("--quality wants low, medium or high, not ''", "--quality", "")]
    [InlineData("--fps-cap must be from 0 (no limit) to 10000, not -1", "--fps-cap", "-1")]
    [InlineData("--fps-cap wants a whole number", "--fps-cap", "60fps")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(string expected, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Launcher.Run(args, output, error);

        Assert.Equal(2, code);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        // The usage text goes to the error writer together with the message, so standard output is
        // not checked here.
        Assert.Contains("Usage:", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("--data-dir", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_0()
    {
        var output = new StringWriter();

        var code = Launcher.Run(["--help"], output, new StringWriter());

        Assert.Equal(0, code);
        // The list is kept by hand, so a new option is covered only once it is added here.
        foreach (var option in new[]
        {
            "--data-dir", "--headless", "--frames", "--screenshot", "--scene", "--set", "--autoplay", "--ads", "--stats",
            "--size", "--fullscreen", "--seed", "--quality", "--fps-cap",
        })
        {
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_option_reaches_the_app_options()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanesplit-cli");
        // The scene check is passed in as a function, so the parser itself needs no list of
        // scenes. Upper-case PNG, the X in 800X600 and "Low" show that letter case does not matter
        // in these values.
        var result = CommandLine.Parse(
        [
            "--data-dir", dir, "--headless", "--frames", "30", "--screenshot", "out/shot.PNG", "--scene", "12",
            "--set", "coins=12", "--set", "soundVolume=0.5", "--autoplay", "--ads", "seed=4,fill=0.25,latency=2",
            "--stats", "s.json", "--size", "800X600", "--fullscreen", "--seed", "-7", "--quality", "Low", "--fps-cap", "0",
        ], SceneTable.Contains);

        Assert.True(result.IsValid, string.Join("; ", result.Errors));
        var o = result.Options!;
        Assert.Equal(Path.GetFullPath(dir), o.DataDirectory);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        // Relative paths are resolved against the current directory during parsing, so a later
        // change of directory does not move the output.
        Assert.Equal(Path.GetFullPath("out/shot.PNG"), o.ScreenshotPath);
        Assert.Equal(12, o.Scene);
        // A repeated --set adds up instead of replacing, and the order of the command line is
        // kept.
        Assert.Equal([PrefSetting.OfInt("coins", 12), PrefSetting.OfFloat("soundVolume", 0.5f)], o.Settings);
        Assert.True(o.Autoplay);
        // The parts may come in any order: seed=4, fill=0.25 and latency=2 end up as fill,
        // latency, seed.
        Assert.Equal(new AdsOptions(0.25, 2, 4), o.Ads);
        Assert.Equal(Path.GetFullPath("s.json"), o.StatsPath);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        // A leading minus must be read as part of the number and not as the start of another
        // option.
        Assert.Equal(-7, o.Seed);
        Assert.Equal(Lanesplit.Engine.Raylib.RenderQuality.Low, o.Quality);
        Assert.Equal(0, o.FrameRateCap);
    }

    [Fact]
    public void Without_options_the_game_opens_scene_0_in_a_1280x720_window_until_closed()
    {
        var result = CommandLine.Parse([], SceneTable.Contains);

        var o = result.Options!;
        Assert.False(o.Headless);
        Assert.Equal(0, o.Scene);
        // A null budget means that no frame count ends the run. A headless run has no window to
        // close, so it falls back to a default number of frames, as the last check shows.
        Assert.Null(o.FrameBudget);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(AdsOptions.Default, o.Ads);
        Assert.Null(o.Quality);
        // Null means that no cap was given, which differs from an explicit 0, the value for no
        // limit.
        Assert.Null(o.FrameRateCap);
        Assert.Equal(AppOptions.DefaultHeadlessFrames, (o with { Headless = true }).FrameBudget);
    }

    /// <summary>
    /// The spelling decides the type. Digits with an optional sign make an int, a decimal point or
    /// an exponent makes a float even for a whole value such as 12.0, and the rest is text. A pair
    /// of quotes forces text and is removed, so "12" in quotes stays a string, while a lone quote
    /// is kept. The key ends at the first equals sign, so name=a=b gives the value a=b.
    /// </summary>
    public static TheoryData<string, PrefSetting> Settings => new()
    {
        { "coins=12", PrefSetting.OfInt("coins", 12) },
        { "coins=-3", PrefSetting.OfInt("coins", -3) },
        { "coins=+0", PrefSetting.OfInt("coins", 0) },
        { "volume=0.5", PrefSetting.OfFloat("volume", 0.5f) },
        { "volume=-.25", PrefSetting.OfFloat("volume", -0.25f) },
        { "volume=1e3", PrefSetting.OfFloat("volume", 1000f) },
        { "volume=12.0", PrefSetting.OfFloat("volume", 12f) },
        { "name=\"12\"", PrefSetting.OfText("name", "12") },
        { "name=\"\"", PrefSetting.OfText("name", "") },
        { "name=rider", PrefSetting.OfText("name", "rider") },
        { "name=", PrefSetting.OfText("name", "") },
        { "name=a=b", PrefSetting.OfText("name", "a=b") },
        { "name=12abc", PrefSetting.OfText("name", "12abc") },
        { "name=0,5", PrefSetting.OfText("name", "0,5") },
        { "name=\"", PrefSetting.OfText("name", "\"") },
        { "name=NaN", PrefSetting.OfText("name", "NaN") },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_set_value_is_typed_by_how_it_is_written_in_any_culture(string text, PrefSetting expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A comma-decimal culture must not turn 0.5 into 5 or into a text.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.True(CommandLine.TryParseSetting(text, out var setting, out var error), error);
            Assert.Equal(expected, setting);
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even after a failed
            // check to keep German number formats out of later tests.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// On the non-Windows rows XDG_DATA_HOME counts only when it is an absolute path. Missing,
    /// empty and relative values all fall back to .local/share under the home directory.
    /// </summary>
    [Theory]
    [InlineData(false, "/data", null, "/home/r", "/data/lanesplit")]
    [InlineData(false, null, null, "/home/r", "/home/r/.local/share/lanesplit")]
    [InlineData(false, "", null, "/home/r", "/home/r/.local/share/lanesplit")]
    [InlineData(false, "relative/dir", null, "/home/r", "/home/r/.local/share/lanesplit")]
    [InlineData(true, null, "C:\\Users\\r\\AppData\\Roaming", "C:\\Users\\r", "Lanesplit")]
    public void The_default_data_directory_follows_the_platform(bool windows, string? xdg, string? appData, string home, string expectedEnd)
    {
        // A dictionary stands in for the environment, so the result does not depend on the
        // machine, and a name it lacks reads as null.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };

        var dir = DataDirectories.Default(name => env.GetValueOrDefault(name), windows, home);

        Assert.EndsWith(expectedEnd, dir, StringComparison.Ordinal);
        if (windows)
        {
            // The Windows row checks just the two ends of the path and leaves the separator
            // between them open. The other rows must match in full.
            Assert.StartsWith(appData!, dir, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expectedEnd, dir);
        }
    }
}
