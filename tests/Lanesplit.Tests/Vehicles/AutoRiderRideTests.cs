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
    [InlineData(Mode.OneWay)]
    [InlineData(Mode.TwoWay)]
    public void TheAutoplayRiderRidesTheEndlessRoadThroughSixtyVehiclesWithoutTouchingOne(Mode mode)
    {
        using var host = RiderFixture.Host();
        var e = host.Engine;
        var session = new FreeRideSession(mode, DayOrNight.Day);
        RaceSession.Begin(host.Engine, session);
        e.CreateObject("AutoRider").AddComponent<AutoRider>();
        ChaseCamera.Create(e);
        var bike = VehicleSpawner.Spawn(VehicleCatalogue.Get(4).playerVehicle, new Vector3(RoadLanes.LaneX(2), 0f, 0f), Quaternion.Identity, true, true, true);
        bike.SetForwardSpeed(20f / 1.75f);
        RoadPool.Create(e, RoadLayout.Simple, bike.Transform);
        TrafficPool.Create(e, 60, bike.Transform);
        var shifts = 0;
        bike.GearShifted += _ => shifts++;

        host.RunFor(120f);

        Assert.Equal(0, bike.TrafficContactCount);
        Assert.True(bike.Transform.Position.Z > 1000f, $"rode {bike.Transform.Position.Z} m");
        Assert.InRange(bike.Transform.Position.X, -7.1f, 7.1f);
        Assert.True(shifts >= 2, $"{shifts} gear changes");
    }
}
