/*
 * Exercises BikeDynamics directly, without a host or a spawned bike, by feeding it one BikeInput
 * per fixed step. Grip is set on the model at the start, 1 for the dry cases and WetGrip for the
 * wet ones. The tests then read speed, slide state and lateral speed after stepping. A slide has
 * two ways out, caught or lost, and both are covered.
 */
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Tests.Vehicles;

/// <summary>The wet road's grip on the riding model: longer braking, and the slide a hard lane change starts.</summary>
public sealed class WetGripTests
{
    /// <summary>
    /// Fifty steps make one second, so the 25-step lane change below lasts half a second.
    /// </summary>
    private const float Dt = 0.02f;
    private static readonly EffectiveTuning Tuning = EffectiveTuning.From(new BikeTuning { TopSpeedKmh = 180f }, 0, 0, 0);

    /// <summary>
    /// 120 km/h is 33.3 m/s. Stopping in 33 to 36 m takes about 15 to 17 m/s² on average, and 51 to
    /// 56 m about 10 to 11.
    /// </summary>
    [Theory]
    [InlineData(1f, 33f, 36f)]
    [InlineData(BikeDynamics.WetGrip, 51f, 56f)]
    public void Braking_from_120_kmh_stops_within_its_distance(float grip, float shortest, float longest)
    {
        var bike = new BikeDynamics { Speed = 120f / 3.6f, Grip = grip };
        bike.Reset(Tuning);
        var metres = 0f;
        // The 2000 steps cap the run at 40 s, so a bike that never stops fails the assertion
        // instead of hanging the test.
        for (var i = 0; i < 2000 && bike.Speed > 0f; i++)
        {
            bike.Step(new BikeInput(0f, 1f, 0f), Tuning, engineRunning: true, Dt);
            metres += bike.Speed * Dt;
        }

        Assert.Equal(0f, bike.Speed);
        Assert.InRange(metres, shortest, longest);
    }

    [Theory]
    [InlineData(BikeDynamics.WetGrip, 100f, false)]
    [InlineData(BikeDynamics.WetGrip, 110f, true)]
    [InlineData(BikeDynamics.WetGrip, 150f, true)]
    [InlineData(1f, 150f, false)]
    public void A_held_lane_change_slides_only_on_a_wet_road_above_the_slide_speed(float grip, float kmh, bool slides)
    {
        var bike = Cruising(grip, kmh);
        var slid = false;
        for (var i = 0; i < 25; i++)
        {
            // Off the throttle, so the speed stays on its side of the line.
            bike.Step(new BikeInput(0f, 0f, 1f), Tuning, engineRunning: true, Dt);
            // Collects over all steps, so a slide that starts and ends within the run still
            // counts.
            slid |= bike.Sliding;
        }

        Assert.Equal(slides, slid);
        Assert.False(bike.SlideLost);
    }

    [Fact]
    public void A_light_touch_above_the_slide_speed_does_not_slide()
    {
        var bike = Cruising(BikeDynamics.WetGrip, 150f);
        for (var i = 0; i < 100; i++)
        {
            // Steering of 0.6 must stay below what starts a slide, at a speed where full steering
            // does start one on the wet road.
            bike.Step(new BikeInput(1f, 0f, 0.6f), Tuning, engineRunning: true, Dt);
        }

        Assert.False(bike.Sliding);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    public void Steering_against_a_slide_catches_it_and_holding_on_loses_it(float steerAfter, bool lost)
    {
        var bike = Cruising(BikeDynamics.WetGrip, 140f);
        var steps = 0;
        while (!bike.Sliding && steps++ < 50)
        {
            bike.Step(new BikeInput(1f, 0f, 1f), Tuning, engineRunning: true, Dt);
        }

        Assert.True(bike.Sliding);
        Assert.Equal(1, bike.SlideDirection);
        // Ends as soon as the slide is caught or lost, or after 3 s. Centred bars do not catch it,
        // so 0 loses the slide just as 1 does.
        for (var i = 0; i < 150 && bike.Sliding && !bike.SlideLost; i++)
        {
            bike.Step(new BikeInput(1f, 0f, steerAfter), Tuning, engineRunning: true, Dt);
        }

        Assert.Equal(lost, bike.SlideLost);
        // A lost slide still reads as sliding, while a caught one clears both flags.
        Assert.Equal(lost, bike.Sliding);
        if (!lost)
        {
            // Caught, and the bars work again: steering back now moves the bike the other way.
            for (var i = 0; i < 40; i++)
            {
                bike.Step(new BikeInput(1f, 0f, -0.6f), Tuning, engineRunning: true, Dt);
            }

            Assert.True(bike.LateralSpeed < 0f, $"lateral {bike.LateralSpeed}");
        }
    }

    private static BikeDynamics Cruising(float grip, float kmh)
    {
        var bike = new BikeDynamics { Speed = kmh / 3.6f, Grip = grip };
        // Reset comes after Speed and Grip are set and has to leave them in place, or the bike
        // would not start at the requested speed.
        bike.Reset(Tuning);
        return bike;
    }
}
