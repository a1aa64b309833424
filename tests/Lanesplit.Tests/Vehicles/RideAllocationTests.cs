/*
 * Holds a warm ride to zero managed allocations per step, with the rider, the first-person camera
 * and thirty cars all active. The cars are plain colliders listed in the session, and they have no
 * component here that moves them.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Vehicles;

[Collection("Game")]
public sealed class RideAllocationTests
{
    [Fact]
    public void ARideWithTheAutoplayRiderAndTheChaseCameraAllocatesNothingOnceWarm()
    {
        using var host = RiderFixture.Host();
        var session = new Session();
        RaceSession.Begin(host.Engine, session);
        host.Engine.CreateObject("AutoRider").AddComponent<AutoRider>();
        var camera = ChaseCamera.Create(host.Engine);
        var bike = RiderFixture.Spawn(speed: 20f);
        for (var i = 0; i < 30; i++)
        {
            var car = host.Engine.CreateObject("Car " + i);
            car.Layer = 8;
            // Gives x of -5.25, -1.75, 1.75 and 5.25 in turn, with one car every 40 m from z = 60
            // to 1220.
            car.Transform.Position = new Vector3(((i % 4) - 1.5f) * 3.5f, 0f, 60f + (i * 40f));
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.4f);
            session.TrafficSpawned.Add(car);
        }

        camera.View = 1;
        // The first 600 steps let one-time allocations happen before the reading. The counter
        // covers the current thread only.
        host.Step(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(bike.Speed > 60f, $"speed {bike.Speed}");
        Assert.Equal(0, bike.TrafficContactCount);
    }

    private sealed class Session : IRaceSession
    {
        public bool GameStarted => true;

        public Mode Mode => Mode.OneWay;

        public DayOrNight DayOrNight => DayOrNight.Night;

        public int LevelNo => 4;

        public List<SceneObject> TrafficSpawned { get; } = [];
    }
}
