using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

[Collection("Game")]
public sealed class TrafficStepTests
{
    // The target stands at the origin; a vehicle kept still in lane 0 is placed again only once it is out of range,
    // whether the run is under way (the step's own positions decide) or not yet (each vehicle is read).
    [Theory]
    [InlineData(true, -29.5f, false)]
    [InlineData(true, -30.5f, true)]
    [InlineData(true, 599.5f, false)]
    [InlineData(true, 600.5f, true)]
    [InlineData(true, float.NaN, true)]
    [InlineData(true, float.PositiveInfinity, true)]
    [InlineData(false, -30.5f, true)]
    [InlineData(false, float.NaN, true)]
    [InlineData(false, 599.5f, false)]
    public void A_vehicle_is_placed_again_only_once_it_is_out_of_range(bool started, float z, bool placedAgain)
    {
        using var host = WorldFixture.Host();
        var session = new TestSession { GameStarted = started };
        var (pool, _) = WorldFixture.Traffic(host, session, 2);
        pool.Vehicles[1].PlaceAt(3, 100f, 1, 0f);
        var v = pool.Vehicles[0];
        v.PlaceAt(0, z, 1, 0f);
        v.CruiseSpeed = 0f;
        var recycled = pool.Recycled;

        host.Step();

        Assert.Equal(placedAgain ? recycled + 1 : recycled, pool.Recycled);
        if (placedAgain)
        {
            Assert.InRange(v.Z, pool.SpawnAheadMin, pool.FarAhead);
        }
        else
        {
            Assert.InRange(v.Z, z - 0.01f, z + 0.01f);
        }
    }

    // A vehicle coming the other way overtakes the follower in the order along the road every few steps, so their
    // places swap back and forth: the follower must still brake for its own leader exactly as with no one passing.
    [Fact]
    public void A_vehicle_passing_the_other_way_changes_nothing_for_a_driver_behind_its_leader()
    {
        var alone = FollowerSpeeds(passerZ: 500f);
        var passed = FollowerSpeeds(passerZ: 100f);

        Assert.True(alone[^1] < alone[0], "the follower never braked");
        Assert.Equal(alone, passed);
    }

    // Between two steps, with nothing else moved, a stopped vehicle ahead in the next lane starts to pull across:
    // the follower brakes for it at once.
    [Fact]
    public void A_lane_change_started_between_steps_is_seen_by_the_driver_behind()
    {
        using var host = WorldFixture.Host();
        var (pool, _) = WorldFixture.Traffic(host, new TestSession(), 2);
        var follower = pool.Vehicles[0];
        follower.PlaceAt(3, 60f, 1, 20f);
        follower.CruiseSpeed = 20f;
        var other = pool.Vehicles[1];
        other.PlaceAt(2, 72f, 1, 0f);
        other.CruiseSpeed = 0f;
        host.Step(2);
        Assert.Equal(20f, follower.Speed);

        other.TargetLane = 3;
        host.Step();

        Assert.True(follower.Speed < 19.9f, $"follower kept {follower.Speed} m/s");
    }

    // The pool's parent turns while a vehicle changes lanes: the vehicle keeps heading along the road in the world,
    // before and after the turn, rather than turning with the parent.
    [Fact]
    public void A_lane_changer_heads_along_the_road_under_a_parent_that_turns()
    {
        using var host = WorldFixture.Host();
        RaceSession.Begin(host.Engine, new TestSession());
        TrafficPool? pool = null;
        Transform? holder = null;
        WorldFixture.Load(host, e =>
        {
            var target = e.CreateObject("Target");
            holder = e.CreateObject("Holder").Transform;
            holder.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            pool = TrafficPool.Create(e, 1, target.Transform, holder);
        });
        host.Step();
        var v = pool!.Vehicles[0];
        v.PlaceAt(1, 60f, 1, 20f);
        v.CruiseSpeed = 20f;
        v.ChangeLines();
        Assert.True(v.IsChangingLane);

        for (var i = 0; i < 30; i++)
        {
            if (i == 15)
            {
                holder!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1f);
            }

            host.Step();
            Assert.True(v.IsChangingLane);
            var forward = v.Transform.Forward;
            Assert.True(forward.Z > 0.95f && MathF.Abs(forward.Y) < 1e-4f, $"step {i}: forward {forward}");
            Assert.True(forward.X * (RoadLanes.LaneX(v.TargetLane) - RoadLanes.LaneX(v.Lane)) > 0f, $"step {i}: forward {forward}");
        }
    }

    private static float[] FollowerSpeeds(float passerZ)
    {
        using var host = WorldFixture.Host();
        var (pool, _) = WorldFixture.Traffic(host, new TestSession { Mode = Mode.TwoWay }, 3);
        var follower = pool.Vehicles[0];
        follower.PlaceAt(3, 60f, 1, 20f);
        follower.CruiseSpeed = 20f;
        var leader = pool.Vehicles[1];
        leader.PlaceAt(3, 95f, 1, 0f);
        leader.CruiseSpeed = 0f;
        var passer = pool.Vehicles[2];
        passer.PlaceAt(0, passerZ, -1, 30f);
        passer.CruiseSpeed = 30f;

        var speeds = new float[120];
        for (var i = 0; i < speeds.Length; i++)
        {
            host.Step();
            speeds[i] = follower.Speed;
        }

        return speeds;
    }
}
