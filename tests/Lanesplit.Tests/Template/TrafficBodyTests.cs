/*
 * Checks what the physics engine sees of a traffic vehicle: a solid body on the traffic layer, a
 * separate trigger box on another layer, and a body velocity that matches the driving. Each test
 * uses a pool of one vehicle, places it by hand and steps before it looks.
 */
using System.Numerics;
using Lanesplit.Engine.Physics;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

public sealed class TrafficBodyTests
{
    [Fact]
    public void A_side_ray_on_the_traffic_mask_sees_the_solid_body_and_never_the_trigger_volume()
    {
        using var host = WorldFixture.Host();
        // The run has not started, so the vehicle stays where it is placed.
        var (pool, _) = WorldFixture.Traffic(host, new TestSession { GameStarted = false }, 1);
        var v = pool.Vehicles[0];
        v.PlaceAt(2, 60f, 1, 0f);
        host.Step();

        // From the next lane's edge, inside the vehicle's trigger box but outside its body.
        var origin = new Vector3(RoadLanes.LaneX(2) - 1.3f, 0.8f, 60f);
        // The ray starts 1.3 m left of the lane's middle and reaches 0.7 m past it, so it must
        // cross the body.
        Assert.True(host.Engine.Physics.Raycast(origin, Vector3.UnitX, 2f, Layers.TrafficMask, out var hit));
        Assert.False(hit.IsTrigger);
        Assert.Same(v.SceneObject, hit.SceneObject);

        var trigger = v.Transform.Find("Trigger Volume")!.SceneObject;
        Assert.Equal(Layers.Triggers, trigger.Layer);
        Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(Layers.TrafficMask, SharedProperties.Default.trafficCarsLayer);
    }

    [Fact]
    public void A_moving_vehicles_body_carries_its_speed_so_a_crash_sees_it()
    {
        using var host = WorldFixture.Host();
        var (pool, _) = WorldFixture.Traffic(host, new TestSession { Mode = Mode.TwoWay }, 1);
        var v = pool.Vehicles[0];
        v.PlaceAt(0, 80f, -1, 20f);
        host.Step(30);

        // Direction -1 drives toward negative Z, hence the minus sign before the positive speed.
        Assert.Equal(-v.Speed, v.Body!.Velocity.Z, 1);
        Assert.Equal(v.Z, v.Transform.Position.Z, 2);
        Assert.True(v.Body.IsKinematic);
    }
}
