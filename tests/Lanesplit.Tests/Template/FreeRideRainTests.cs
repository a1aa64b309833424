/*
 * Drives the free ride by key presses and checks that the session's state, the rain effect, the
 * fog and the asphalt colour change together. The steps build on each other: night, rain at night,
 * rain by day, then a dry day. The dry colour is taken before the first press and serves as the
 * reference to the end.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

/// <summary>The free ride's R: rain over the light it finds, N turning that light while it rains, R again drying up.</summary>
[Collection("Game")]
public sealed class FreeRideRainTests
{
    [Fact]
    public void R_brings_the_rain_over_the_night_N_turns_it_to_day_and_R_again_dries_the_road()
    {
        using var host = WorldFixture.Host();
        // Stored before the scene loads, so the ride starts at night and the first R must give
        // rainy night.
        host.Prefs.SetInt(SaveKeys.FreeRideDayOrNight, (int)DayOrNight.Night);
        WorldFixture.LoadFreeRide(host);
        host.Step(2);
        var session = RaceSession.Of(host.Engine)!;
        var rain = host.Engine.FindObjectOfType<RainEffects>()!;
        var asphalt = host.Engine.FindObjectOfType<RoadPool>()!.Sections[0].Root.Transform.FindDeep("Asphalt")!.SceneObject.GetComponent<MeshRenderer>()!;
        var dry = asphalt.Color;
        Assert.False(rain.Raining);

        Press(host, Key.R);
        Assert.Equal(DayOrNight.Rainy, session.DayOrNight);
        Assert.True(rain.Raining && rain.Night && rain.ShownStreaks > 0);
        Assert.Equal(WorldLighting.RainyNight.FogEnd, host.Engine.Rendering.Settings.FogEnd);
        Assert.NotEqual(dry, asphalt.Color);

        // The rain wets the bridge road as well as the one found above; Single also fails unless
        // exactly one road has that layout.
        var bridge = host.Engine.FindObjectOfType<RainEffects>()!.Roads.Single(r => r.Layout == RoadLayout.Bridge);
        Assert.NotEqual(dry, bridge.Sections[0].Root.Transform.FindDeep("Asphalt")!.SceneObject.GetComponent<MeshRenderer>()!.Color);

        Press(host, Key.N);
        // N changes only the rain's light; the session still reads Rainy.
        Assert.Equal(DayOrNight.Rainy, session.DayOrNight);
        Assert.False(rain.Night);
        Assert.Equal(WorldLighting.PresetOf(DayOrNight.Rainy).FogEnd, host.Engine.Rendering.Settings.FogEnd);

        Press(host, Key.R);
        // The ride began at night, but N switched the light, so drying up leaves day.
        Assert.Equal(DayOrNight.Day, session.DayOrNight);
        Assert.False(rain.Raining);
        Assert.Equal(dry, asphalt.Color);
        Assert.Equal(0, host.Engine.Log.ExceptionCount);
    }

    private static void Press(GameHarness host, Key key)
    {
        host.Input.Tap(key);
        host.Step(3);
    }
}
