using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Input;
using Lanesplit.Game.Save;
using Lanesplit.Tests.Menu;
using Lanesplit.Ui.Controls;

namespace Lanesplit.Tests.Controls;

/// <summary>The options' controls page in the main menu, driven by clicks and keys as a player would.</summary>
[Collection("Game")]
public sealed class ControlsPageTests
{
    [Fact]
    public void PressingAKeyAnotherActionHasSwapsThemSavesBothAndNeverReachesTheMenu()
    {
        using var bed = new MenuTestBed();
        var (page, c) = Open(bed);
        var focused = bed.Engine.Ui.Focused;

        bed.Click(page.CellOf(c.SteerLeft, InputDevice.Keyboard));
        Assert.True(page.IsWaiting);
        Tap(bed, Key.Up);

        Assert.False(page.IsWaiting);
        Assert.Equal((Key.Up, Key.Left), (c.SteerLeft.Key.Key, c.Throttle.Key.Key));
        Assert.Equal("Steer left: Up.  Throttle takes Left.", page.Status);
        Assert.Equal(("Up", "Left"), (bed.Prefs.GetString(SaveKeys.BindKey("SteerLeft")), bed.Prefs.GetString(SaveKeys.BindKey("Throttle"))));
        Assert.Equal("Up", UiBuilder.Caption(page.CellOf(c.SteerLeft, InputDevice.Keyboard))!.Text);

        // Up is also the menu's up: held by the page, it moved no focus.
        Assert.Same(focused, bed.Engine.Ui.Focused);

        // A pad press binds the pad side, whichever cell was chosen.
        bed.Click(page.CellOf(c.HighBeam, InputDevice.Keyboard));
        bed.Host.Input.Hold(PadButton.West);
        bed.Frames(2);
        bed.Host.Input.Release(PadButton.West);
        bed.Frames(2);
        Assert.Equal((Key.H, PadButton.West), (c.HighBeam.Key.Key, c.HighBeam.Pad.Button));
    }

    [Fact]
    public void EscapeCancelsAWaitThenClosesThePageAndTheResetsPutTheDefaultsAndTheHintBack()
    {
        using var bed = new MenuTestBed();
        var (page, c) = Open(bed);
        c.Map.Bind(c.Brake, InputBinding.Of(Key.K));
        bed.Prefs.SetInt(SaveKeys.ControlsHintShown, 1);

        bed.Click(page.CellOf(c.Throttle, InputDevice.Keyboard));
        Tap(bed, Key.Escape);
        Assert.False(page.IsWaiting);
        Assert.True(page.IsOpen);
        Assert.Equal(Key.Up, c.Throttle.Key.Key);
        Assert.Equal("Nothing changed.", page.Status);

        // Pause's key is Escape for good: its cell cannot be chosen.
        Assert.False(page.CellOf(c.Pause, InputDevice.Keyboard).Interactable);

        bed.Click(ControlsPage.ResetButtonName);
        Assert.Equal(Key.Down, c.Brake.Key.Key);
        Assert.Equal("Down", bed.Prefs.GetString(SaveKeys.BindKey("Brake")));
        bed.Click(ControlsPage.HintsButtonName);
        Assert.Equal(0, bed.Prefs.GetInt(SaveKeys.ControlsHintShown));

        // Back with nothing waited for leaves the page, not the options.
        Tap(bed, Key.Escape);
        Assert.False(page.IsOpen);
        Assert.True(bed.Menu.optionsMenu!.ActiveSelf);
    }

    private static (ControlsPage Page, GameControls Controls) Open(MenuTestBed bed)
    {
        bed.Click("OptionsButton");
        bed.Click(ControlsPage.OpenButtonName);
        var page = bed.Find<ControlsPage>(ControlsPage.PageName);
        Assert.True(page.IsOpen);
        return (page, GameControls.Of(bed.Engine));
    }

    private static void Tap(MenuTestBed bed, Key key)
    {
        bed.Host.Input.Tap(key);
        bed.Frames(3);
    }
}
