/*
 * Covers the display settings along their whole path: clicks on the page or hotkeys change them,
 * the window takes them, the preferences keep them, and DisplaySettings.Load reads them back. The
 * menu tests use a MenuTestBed and those in a run a RunFixture, both headless, so the window only
 * records its settings and the captures asked for. SceneryQualityTests rides the same seeded run
 * at two qualities and compares what the scene holds.
 */
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Raylib;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Tests.Menu;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Display;
using static Lanesplit.Tests.Pause.PauseFixture;

namespace Lanesplit.Tests.Display;

/// <summary>The display page's choices reach the window at once, are saved, and come back at the next start.</summary>
[Collection("Game")]
public sealed class DisplaySettingsTests
{
    [Fact]
    public void Choices_on_the_page_are_applied_to_the_window_saved_and_read_back()
    {
        // The saved panel key makes the menu open on the display page, and the step below gives it
        // a frame to appear.
        using var bed = new MenuTestBed(prefs => prefs.SetString(MainMenuScene.OpenPanelKey, "display"));
        bed.Step();
        var page = DisplayPage.ShowingIn(bed.Engine) ?? throw new InvalidOperationException("the display page did not open");
        foreach (var name in new[] { "Size 1024x768", "Cap 120", "Vsync On", "Quality low", "Show FPS On" })
        {
            bed.Click(name);
        }

        var window = bed.Host.Window;
        // The false is fullscreen, which no click touched yet. Show FPS is not among the window's
        // settings, so it is checked through the saved record and the page's text instead.
        Assert.Equal(new WindowSettings(1024, 768, false, 120, true, "low"), window.Settings);
        var saved = DisplaySettings.Load(bed.Prefs, bed.Engine.Log);
        Assert.Equal(new DisplaySettings { Width = 1024, Height = 768, FrameRateCap = 120, Vsync = true, Quality = RenderQuality.Low, ShowFps = true }, saved);
        Assert.EndsWith(" FPS", page.Display!.FpsText, StringComparison.Ordinal);

        // The lit choice follows what is in force: 1024x768 now, and no size at all once fullscreen.
        Assert.Equal(["Size 1024x768"], LitSizes(page));
        // Fullscreen has no size choice of its own, so the lit 1024x768 has to go out although it
        // was the last one picked.
        bed.Click("Fullscreen On");
        Assert.True(window.Settings.Fullscreen);
        Assert.Equal(1, bed.Prefs.GetInt(SaveKeys.Fullscreen));
        Assert.Empty(LitSizes(page));
    }

    [Theory]
    // key, saved value (text in quotes, else an integer), what reads back
    [InlineData(SaveKeys.WindowSize, "\"wide\"", "1280x720")]
    [InlineData(SaveKeys.WindowSize, "\"100x100\"", "1280x720")]
    [InlineData(SaveKeys.WindowSize, "3", "1280x720")]
    [InlineData(SaveKeys.FpsCap, "75", "60")]
    [InlineData(SaveKeys.FpsCap, "\"sixty\"", "60")]
    [InlineData(SaveKeys.Fullscreen, "2", "False")]
    [InlineData(SaveKeys.Vsync, "-1", "False")]
    [InlineData(SaveKeys.ShowFps, "\"yes\"", "False")]
    [InlineData(SaveKeys.RenderQuality, "\"ultra\"", "")]
    public void A_damaged_saved_value_falls_back_to_its_default_with_a_warning_and_stays_saved(string key, string value, string readBack)
    {
        using var bed = new MenuTestBed(start: false);
        var prefs = bed.Prefs;
        // The quotes in the test data choose the stored type: "\"100x100\"" is saved as text and
        // "3" as an integer. That way a value of the wrong type is tried as well as one out of
        // range.
        if (value.StartsWith('"'))
        {
            prefs.SetString(key, value.Trim('"'));
        }
        else
        {
            prefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }

        var s = DisplaySettings.Load(prefs, bed.Engine.Log);

        // Turns just the setting under test into text, so one theory can compare sizes, numbers
        // and flags. A quality that is null reads as empty text, meaning no choice is in force.
        var read = key switch
        {
            SaveKeys.WindowSize => $"{s.Width}x{s.Height}",
            SaveKeys.FpsCap => s.FrameRateCap.ToString(System.Globalization.CultureInfo.InvariantCulture),
            SaveKeys.Fullscreen => s.Fullscreen.ToString(),
            SaveKeys.Vsync => s.Vsync.ToString(),
            SaveKeys.ShowFps => s.ShowFps.ToString(),
            _ => s.Quality is { } q ? RenderQualities.Name(q) : "",
        };
        Assert.Equal(readBack, read);
        Assert.Contains(bed.Engine.Log.Captured, e => e.Level == LogLevel.Warning && e.Text.StartsWith($"saved display setting {key} = ", StringComparison.Ordinal));
        // Loading falls back without erasing: the damaged value stays under its key.
        Assert.True(prefs.HasKey(key));
    }

    [Fact]
    public void The_command_line_wins_for_its_start_without_changing_the_saved_choice()
    {
        using var bed = new MenuTestBed(start: false);
        var prefs = bed.Prefs;
        DisplaySettings.SaveSize(prefs, 1600, 900);
        prefs.SetInt(SaveKeys.FpsCap, 30);
        prefs.SetString(SaveKeys.RenderQuality, "high");
        var saved = DisplaySettings.Load(prefs, bed.Engine.Log);

        // A cap of 0 is a value given on purpose, so it must replace the saved 30 and not count as
        // absent.
        var given = CommandLine.Parse(["--size", "1024x768", "--fps-cap", "0", "--quality", "low", "--fullscreen"]).Options!;
        var none = CommandLine.Parse([]).Options!;

        // Only the fields named on the command line differ from the saved record; vsync and the
        // FPS display carry over from it.
        Assert.Equal(saved with { Width = 1024, Height = 768, FrameRateCap = 0, Quality = RenderQuality.Low, Fullscreen = true }, saved.With(given));
        Assert.Equal(saved, saved.With(none));
        // Laying the options over the record writes nothing back, so the next plain start still
        // gets 1600x900.
        Assert.Equal("1600x900", prefs.GetString(SaveKeys.WindowSize));
    }

    /// <summary>
    /// The key tapped, then the modifier held with it; Key.None stands for no modifier.
    /// </summary>
    [Theory]
    [InlineData(Key.F11, Key.None)]
    [InlineData(Key.Enter, Key.LeftAlt)]
    [InlineData(Key.Enter, Key.RightAlt)]
    public void F11_and_alt_enter_switch_fullscreen_in_a_run_and_save_it(Key key, Key held)
    {
        using var f = RunFixture.Running();
        var display = GameDisplay.Ensure(f.Engine);
        if (held != Key.None)
        {
            // Held through both taps and never released, so the second tap is the same shortcut
            // and switches back.
            f.Host.Input.Hold(held);
        }

        f.Host.Input.Tap(key);
        f.Host.Step(2);
        // The display's own settings, the window and the preference must all agree after the
        // switch; a change that reaches only one of them fails here.
        Assert.True(display.Settings.Fullscreen);
        Assert.True(f.Host.Window.Settings.Fullscreen);
        Assert.Equal(1, f.Pref(SaveKeys.Fullscreen));

        f.Host.Input.Tap(key);
        f.Host.Step(2);
        Assert.False(f.Host.Window.Settings.Fullscreen);
        Assert.Equal(0, f.Pref(SaveKeys.Fullscreen));
    }

    [Fact]
    public void Alt_enter_in_the_menu_switches_fullscreen_without_pressing_the_focused_button()
    {
        using var bed = new MenuTestBed();
        var display = GameDisplay.Ensure(bed.Engine);
        // Down gives a button the focus first. Without one, Enter would have nothing to press and
        // the last check would prove nothing.
        bed.Host.Input.Tap(Key.Down);
        bed.Frames(2);
        Assert.NotNull(bed.Engine.Ui.Focused);
        bed.Host.Input.Hold(Key.LeftAlt);
        bed.Host.Input.Tap(Key.Enter);
        bed.Frames(2);
        Assert.True(display.Settings.Fullscreen);
        // The showroom still being open shows that Enter was used up by the shortcut and did not
        // reach the focused button.
        Assert.True(bed.Menu.carSelectionMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void F12_asks_for_a_dated_png_in_the_screenshots_folder_that_overwrites_nothing()
    {
        using var bed = new MenuTestBed();
        var display = GameDisplay.Ensure(bed.Engine);
        var folder = Path.Combine(bed.Engine.DataDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        // Takes the name the next screenshot would get, as the clock has not left that second, so
        // the capture must move on to the "-2" name.
        var taken = Path.Combine(folder, "lanesplit-2026-01-05_09-00-00.png");
        File.WriteAllText(taken, "an earlier screenshot");
        bed.Host.Input.Tap(Key.F12);
        bed.Step();

        // The menu's first frames ran on the manual clock's start; the file of that second exists already.
        var path = Assert.Single(bed.Harness.Window.Captures);
        Assert.Equal(Path.Combine(folder, "lanesplit-2026-01-05_09-00-00-2.png"), path);
        Assert.Equal("an earlier screenshot", File.ReadAllText(taken));

        // Headless draws nothing, so nothing is written and the notice says so, naming the path.
        Assert.False(File.Exists(path));
        Assert.Equal("Screenshot could not be saved: " + path, display.Notice);
        // Just past the notice's time, so it must have cleared itself.
        bed.RunSeconds(GameDisplay.NoticeSeconds + 0.1f);
        Assert.Equal("", display.Notice);
    }

    [Fact]
    public void Escape_closes_the_page_and_leaves_the_menu_options_open()
    {
        using var bed = new MenuTestBed(prefs => prefs.SetString(MainMenuScene.OpenPanelKey, "options"));
        bed.Step();
        // The page is opened from the options here, so there is a panel beneath it for Escape to
        // uncover.
        bed.Click(DisplayPage.OpenButtonName);
        Assert.NotNull(DisplayPage.ShowingIn(bed.Engine));
        bed.Host.Input.Tap(Key.Escape);
        bed.Frames(2);
        Assert.Null(DisplayPage.ShowingIn(bed.Engine));
        Assert.True(bed.Menu.optionsMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void Escape_closes_the_page_opened_from_the_pause_and_the_run_stays_paused()
    {
        using var f = RunFixture.Running();
        // The first Escape pauses the run. The second, with the page open, must close only the
        // page: one that also reached the pause would close its options or resume the run.
        Escape(f);
        Button(f, GameplayScenePause.OptionsButtonName).Click();
        Button(f, DisplayPage.OpenButtonName).Click();
        Assert.NotNull(DisplayPage.ShowingIn(f.Engine));
        Escape(f);
        Assert.Null(DisplayPage.ShowingIn(f.Engine));
        Assert.True(f.Controller.paused);
        Assert.True(Find(f, GameplayScenePause.OptionsPanelName).ActiveInHierarchy);
    }

    /// <summary>
    /// Reads the lit choice from the button's colour, a red of 245 in its image, so this test
    /// follows the page's highlight colour and must change along with it.
    /// </summary>
    private static List<string> LitSizes(DisplayPage page)
    {
        var lit = new List<string>();
        foreach (var b in page.ChoiceButtons)
        {
            if (b.Name.StartsWith("Size ", StringComparison.Ordinal) && b.TargetGraphic is Image { Color.R: 245 })
            {
                lit.Add(b.Name);
            }
        }

        return lit;
    }
}

/// <summary>The quality preset reaches past the renderer: roadside scenery, lamp light and snow thin out at low.</summary>
[Collection("Game")]
public sealed class SceneryQualityTests
{
    /// <summary>
    /// Both rides share the seed, level, bike and input, so quality is the only difference between
    /// them.
    /// </summary>
    [Fact]
    public void Low_quality_thins_trees_and_snow_but_rides_the_same_road_and_traffic()
    {
        var high = Ride("high");
        var low = Ride("low");

        // Exact equality is meant: if quality changed the random draws or the simulation, the
        // summed positions would drift apart.
        Assert.Equal(high.Traffic, low.Traffic);
        Assert.Equal(high.Bike, low.Bike);
        // With 100 trees at high, low may show 1 to 60: clearly fewer, but not a bare roadside.
        Assert.InRange(low.Trees, 1, high.Trees * 0.6);
        // Whole-number division, so 200 flakes at high would mean 66 at low.
        Assert.Equal(high.Flakes / 3, low.Flakes);
    }

    /// <summary>
    /// Rides four seconds at full throttle after the start, then returns counts and positions as
    /// plain values, since the fixture is disposed on return.
    /// </summary>
    private static (int Trees, int Flakes, float Traffic, System.Numerics.Vector3 Bike) Ride(string quality)
    {
        // Level 4 snows; the quality is saved before the scene is built, as a player's choice would be.
        using var f = RunFixture.Empty(12345, (SaveKeys.SelectedModeIndex, 0), (SaveKeys.CurrentLevelNo, 4), (SaveKeys.SelectedPlayerCarIndex, 0));
        f.Engine.Prefs.SetString(SaveKeys.RenderQuality, quality);
        GameDisplay.Ensure(f.Engine);
        f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        f.Host.Step();
        f.Host.RunUntil(() => f.Controller.gameStarted, 400);
        f.Host.Input.Hold(Key.Up);
        f.Host.RunFor(4f);

        var trees = 0;
        foreach (var s in f.Engine.FindObjectOfType<Lanesplit.Platform.Template.RoadPool>()!.Sections)
        {
            foreach (var t in s.Trees)
            {
                // Only visible trunks count, because a section's list can also hold trees that are
                // not shown.
                trees += t.Trunk.Visible ? 1 : 0;
            }
        }

        var traffic = new List<Lanesplit.Platform.Template.TrafficVehicle>();
        f.Engine.FindObjectsOfType(traffic);
        // The sum of the vehicles' Z positions stands for the whole traffic in one number; a
        // vehicle added, missing or moved shifts it.
        var z = 0f;
        foreach (var v in traffic)
        {
            z += v.Z;
        }

        var snow = f.Engine.FindObjectOfType<Lanesplit.Platform.Template.ChaseCameraSnow>()!;
        return (trees, snow.FallingFlakes, z, f.Player.Transform.Position);
    }
}
