/*
 * Lets the autoplay rider ride the full engine scene for 120 seconds and judges the ride by its
 * totals. The session is begun before the rider, camera, bike, road and traffic are created, and
 * the road and traffic pools are given the bike's transform. The event handlers are attached
 * before the run, so gear changes and lost slides are counted from its first step.
 */
using System.Numerics;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Vehicles;

[Collection("Game")]
public sealed class AutoRiderRideTests
{
    [Theory]
    [InlineData(Mode.OneWay, DayOrNight.Day, 1000f)]
    [InlineData(Mode.TwoWay, DayOrNight.Day, 1000f)]
    [InlineData(Mode.OneWay, DayOrNight.Rainy, 650f)]
    [InlineData(Mode.TwoWay, DayOrNight.Rainy, 650f)]
    public void TheAutoplayRiderRidesTheEndlessRoadThroughSixtyVehiclesWithoutTouchingOne(Mode mode, DayOrNight light, float metres)
    {
        using var host = RiderFixture.Host();
        var e = host.Engine;
        var session = new FreeRideSession(mode, light);
        RaceSession.Begin(host.Engine, session);
        e.CreateObject("AutoRider").AddComponent<AutoRider>();
        ChaseCamera.Create(e);
        var bike = VehicleSpawner.Spawn(VehicleCatalogue.Get(4).playerVehicle, new Vector3(RoadLanes.LaneX(2), 0f, 0f), Quaternion.Identity, true, true, true);
        bike.SetForwardSpeed(20f / 1.75f);
        RoadPool.Create(e, RoadLayout.Simple, bike.Transform);
        TrafficPool.Create(e, 60, bike.Transform);
        var shifts = 0;
        bike.GearShifted += _ => shifts++;
        var slidesLost = 0;
        bike.SlideLost += _ => slidesLost++;

        // From z = 0, 1000 m in 120 s asks for an average above about 8.3 m/s, and the rainy 650 m
        // for about 5.4 m/s.
        host.RunFor(120f);

        Assert.Equal(0, bike.TrafficContactCount);
        Assert.Equal(0, slidesLost);
        // The rain's traffic is slower and further apart, so less road goes by.
        Assert.True(bike.Transform.Position.Z > metres, $"rode {bike.Transform.Position.Z} m");
        Assert.InRange(bike.Transform.Position.X, -7.1f, 7.1f);
        Assert.True(shifts >= 2, $"{shifts} gear changes");
    }
}
