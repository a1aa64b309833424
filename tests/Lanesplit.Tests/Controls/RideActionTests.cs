/*
 * Rides a real run with bindings taken from the preferences and checks where the bike goes and
 * what the controls hint says. Ride writes the bindings first, then loads the scene and waits for
 * the start, so the run is built with them in place. The tests then hold an axis or a key on the
 * host's input and measure the result after some simulated time.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Controls;

namespace Lanesplit.Tests.Controls;

/// <summary>A real run steered through the action layer: by a pad's stick, and by J and L once steering is rebound.</summary>
[Collection("Game")]
public sealed class RideActionTests
{
    /// <summary>
    /// Arguments: whether steering is rebound to J and L, the control held, and the side expected,
    /// with -1 for left, 1 for right and 0 for no steering.
    /// </summary>
    [Theory]
    [InlineData(false, "LeftX-", -1)]
    [InlineData(false, "LeftX+", 1)]
    [InlineData(false, "Left", -1)]
    [InlineData(true, "J", -1)]
    [InlineData(true, "L", 1)]
    [InlineData(true, "Left", 0)] // the arrow was given up for J
    public void TheBikeGoesWhereTheBoundControlSteers(bool steerOnJAndL, string control, int side)
    {
        using var f = Ride(steerOnJAndL ? [("Bind_SteerLeft_Key", "J"), ("Bind_SteerRight_Key", "L")] : []);
        var bike = VehicleController.PlayerOf(f.Engine)!;
        var x0 = bike.Transform.Position.X;

        // Throttle on the pad's trigger, the steering on the control under test.
        f.Host.Input.SetAxis(PadAxis.RightTrigger, 1f);
        // Names such as "LeftX-" parse as a pad axis with a direction; one that does not, such as
        // "J", must parse as a key.
        if (InputBinding.TryParsePad(control, 0.15f, out var pad))
        {
            f.Host.Input.SetAxis(pad.Axis, pad.Direction);
        }
        else
        {
            Assert.True(InputBinding.TryParseKey(control, out var key));
            f.Host.Input.Hold(key.Key);
        }

        f.Host.RunFor(1.0f);
        var moved = bike.Transform.Position.X - x0;
        if (side == 0)
        {
            Assert.InRange(moved, -0.3f, 0.3f);
        }
        else
        {
            // Multiplying by the side makes one test serve both: -1.4 with side -1 gives 1.4 and
            // passes, while a move the wrong way comes out negative and fails.
            Assert.True(moved * side > 1f, $"moved {moved:0.00} sideways");
        }
    }

    [Fact]
    public void TheFirstRideShowsTheControlsOnceAndFadesThemAfterAFewSecondsOfRiding()
    {
        using (var f = Ride([("Bind_SteerLeft_Key", "J")]))
        {
            var hint = f.Engine.FindObjectOfType<ControlsHint>()!;
            Assert.NotNull(hint);
            // Only the left key was rebound, so the text must mix J with the default right arrow.
            Assert.StartsWith("J / Right   steer", hint.text!.Text, StringComparison.Ordinal);
            Assert.Equal(1, f.Engine.Prefs.GetInt(SaveKeys.ControlsHintShown));
            f.Host.RunFor(ControlsHint.RideSeconds - 1f);
            Assert.True(hint.SceneObject.ActiveSelf);
            // Together with the wait above this makes RideSeconds + 1.5, which leaves the fade
            // time to finish.
            f.Host.RunFor(2.5f);
            Assert.False(hint.SceneObject.ActiveSelf);

            // Its saved mark keeps it away from the next ride.
            f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
            f.Host.Step(2);
            Assert.Null(f.Engine.FindObjectOfType<ControlsHint>());
        }
    }

    private static RunFixture Ride((string Key, string Value)[] bindings)
    {
        var f = RunFixture.Empty(12345, (SaveKeys.SelectedModeIndex, (int)Mode.OneWay), (SaveKeys.CurrentLevelNo, 1), (SaveKeys.SelectedPlayerCarIndex, 4));
        foreach (var (key, value) in bindings)
        {
            f.Engine.Prefs.SetString(key, value);
        }

        f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        f.Host.Step();
        f.StepUntil(() => f.Controller.gameStarted, 400, "the start");
        return f;
    }
}
