/*
 * Calls Launcher.Run with command-line arguments and judges each run by what it leaves behind: the
 * exit code, the stats JSON, the error text and the log file. The cases cover a normal run, paths
 * that are refused, a display that cannot be reached, the default frame budget and an exception
 * after start. The last test skips the launcher and feeds parsed --set options straight into a
 * preference store.
 */
using System.Text.Json;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Storage;

namespace Lanesplit.Tests.App;

/// <summary>Runs the whole program in-process and headless, as CI and tools do.</summary>
[Collection("Game")]
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the Guid gives each case its own folder
    /// and no run reads another's log or stats.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-launcher-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that never created the folder ends up here too: DirectoryNotFoundException is an
        // IOException, so the missing folder does not fail the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(12, "Showcase")]
    public void A_headless_run_stops_after_its_frames_and_writes_the_stats(int scene, string sceneName)
    {
        // Nothing here creates the "out" folder, so the stats can be read back only if the run
        // makes it.
        var stats = Path.Combine(_dir, "out", "stats.json");

        var code = Launcher.Run(["--headless", "--frames", "90", "--scene", $"{scene}", "--data-dir", Path.Combine(_dir, "data"), "--stats", stats]);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        var root = json.RootElement;
        Assert.Equal(90, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("fps").GetDouble() > 0);
        foreach (var key in new[] { "frameMsP50", "frameMsP95", "frameMsP99", "allocatedBytesPerFrame", "peakWorkingSetMb" })
        {
            Assert.True(root.GetProperty(key).GetDouble() >= 0, key);
        }

        // Percentiles of one set of frame times cannot fall as the rank rises, so a median above
        // the 99th percentile would mean they were mixed up.
        Assert.True(root.GetProperty("frameMsP50").GetDouble() <= root.GetProperty("frameMsP99").GetDouble());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(scene, root.GetProperty("scene").GetInt32());
        Assert.Equal(sceneName, root.GetProperty("sceneName").GetString());
        Assert.True(root.GetProperty("renderers").GetInt32() > 100);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "logs", "lanesplit.log")));
    }

    [Theory]
    [InlineData("--data-dir", "file", "is a file, not a folder")]
    [InlineData("--data-dir", "file/sub", "which is a file")]
    [InlineData("--stats", "folder", "is a folder; name a file")]
    [InlineData("--stats", "file/stats.json", "is a file, not a folder")]
    [InlineData("--screenshot", "file/shot.png", "is a file, not a folder")]
    public void A_path_the_game_cannot_use_is_a_usage_error_before_the_first_frame(string option, string path, string says)
    {
        // One real folder and one real file let the rows build each kind of bad path: "file/sub",
        // for example, asks for a folder below something that is a file.
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        File.WriteAllText(Path.Combine(_dir, "file"), "not a folder");
        var args = new List<string> { "--headless", "--frames", "5", option, Path.Combine(_dir, path) };
        // The other options get a usable data folder, so that the path under test is the only
        // thing wrong. When --data-dir itself is tested it is already in the list.
        if (option != "--data-dir")
        {
            args.AddRange(["--data-dir", Path.Combine(_dir, "data")]);
        }

        var error = new StringWriter();
        var code = Launcher.Run([.. args], TextWriter.Null, error);

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains(option + " '", error.ToString(), StringComparison.Ordinal);
        Assert.Contains(says, error.ToString(), StringComparison.Ordinal);
        // .NET starts each stack trace line with "   at ", so this shows that the user gets a
        // message and not a dump.
        Assert.DoesNotContain("   at ", error.ToString(), StringComparison.Ordinal);
        // No log folder means that the run was refused before it began to write into its data
        // folder.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data", "logs")));
    }

    [Theory]
    [InlineData(":97")]
    [InlineData("localhost:61.0")]
    public void A_display_that_cannot_be_reached_ends_with_a_clear_line_and_exit_code_1(string display)
    {
        // The variable belongs to the whole process, so it is put back even if the run throws. A
        // null old value removes it again.
        var old = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        var error = new StringWriter();
        int code;
        try
        {
            code = Launcher.Run(["--frames", "1", "--data-dir", Path.Combine(_dir, "data")], TextWriter.Null, error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", old);
        }

        Assert.Equal(Launcher.ExitFailure, code);
        // The data folder itself is usable here, so the log exists and carries the explanation.
        var log = File.ReadAllText(Path.Combine(_dir, "data", "logs", "lanesplit.log"));
        Assert.Contains("no window can be opened", log, StringComparison.Ordinal);
        Assert.Contains("--headless runs without one", log, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_without_frames_takes_the_default_budget()
    {
        var stats = Path.Combine(_dir, "s.json");

        Assert.Equal(0, Launcher.Run(["--headless", "--data-dir", _dir, "--stats", stats]));

        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        Assert.Equal(AppOptions.DefaultHeadlessFrames, json.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_failure_after_start_is_logged_with_its_stack_and_exits_with_1()
    {
        // The hook is static and would make every later run in this process throw as well, hence
        // the finally that clears it.
        Launcher.AfterFirstScene = static _ => throw new IOException("the disk went away");
        int code;
        try
        {
            code = Launcher.Run(["--headless", "--frames", "3", "--data-dir", _dir]);
        }
        finally
        {
            Launcher.AfterFirstScene = null;
        }

        Assert.Equal(1, code);
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "lanesplit.log"));
        Assert.Contains("[error] unhandled exception: System.IO.IOException", log, StringComparison.Ordinal);
        // Unlike a usage error, an unexpected exception must keep its stack trace in the log.
        Assert.Contains("   at ", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Set_values_are_written_with_their_types_in_order()
    {
        using var log = new Log { WriteToStderr = false };
        using var prefs = new PreferenceStore(null, log);
        // Coins is set twice, and 13 wins because the settings are applied in the order given. The
        // quotes around 7 make it text, while the bare 12 and 0.5 become an int and a float.
        var parsed = CommandLine.Parse(["--set", "coins=12", "--set", "volume=0.5", "--set", "name=\"7\"", "--set", "coins=13"]);

        PrefSettings.Apply(prefs, parsed.Options!.Settings);

        Assert.Equal(13, prefs.GetInt("coins"));
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Equal("7", prefs.GetString("name"));
        // Reading the text "7" as an int gives 0, which proves that it was stored as a string and
        // not as a number.
        Assert.Equal(0, prefs.GetInt("name"));
    }
}
