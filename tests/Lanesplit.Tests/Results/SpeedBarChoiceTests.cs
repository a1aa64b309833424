using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Template;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Gauges;

namespace Lanesplit.Tests.Results;

/// <summary>Which speed bar the speedometer shows: the scooter's own for the scooter, the motorbikes' for the rest.</summary>
[Collection("Game")]
public sealed class SpeedBarChoiceTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void The_spawned_vehicle_gets_the_bar_that_suits_it(int car, bool scooter)
    {
        Assert.Equal(scooter, VehicleCatalogue.Get(car).IsScooter);
        using var f = RunFixture.Start(car: car);
        f.StepUntil(() => f.Controller.gameStarted, 400, "the start");
        CrashTests.Hold(f);
        var top = VehicleCatalogue.Scooter.tuning.TopSpeedKmh;
        f.Player.speed = top;
        f.Host.Step();

        var bikeBar = Find<SpeedBarAnimationHandler>(f);
        var scooterBar = Find<SpeedBarAnimationHandler_CPScooty>(f);
        Assert.Equal(!scooter, bikeBar.SceneObject.ActiveInHierarchy);
        Assert.Equal(scooter, scooterBar.SceneObject.ActiveInHierarchy);
        SpeedBar shown = scooter ? scooterBar : bikeBar;
        Assert.Equal(SpeedBar.Shown(top).ToString(System.Globalization.CultureInfo.InvariantCulture), shown.meter_speed!.Text);

        // The scooter's bar is full at the scooter's top speed; the motorbikes' one would stand well short of it.
        Assert.Equal(1f, scooterBar.FractionFor(top), 0.0001f);
        Assert.True(bikeBar.FractionFor(top) < 0.85f);
        Assert.Equal(scooter ? 1f : bikeBar.FractionFor(top), shown.GetComponent<Slider>()!.Value, 0.0001f);
    }

    private static T Find<T>(RunFixture f)
        where T : SpeedBar
    {
        var dial = f.Engine.FindObjectOfType<SpeedBarChooser>()!;
        return dial.GetComponentInChildren<T>(includeInactive: true)!;
    }
}
