/*
 * Checks that traffic waits for the session's GameStarted flag and that the pool registers its
 * vehicles with the session. The freeze test compares positions before and after a wait, then sets
 * the flag on the same session and expects movement.
 */
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

[Collection("Game")]
public sealed class TrafficFreezeTests
{
    [Fact]
    public void Traffic_stands_still_until_the_run_starts_and_moves_once_it_has()
    {
        using var host = WorldFixture.Host();
        var session = new TestSession { GameStarted = false, Mode = Mode.TwoWay };
        var (pool, _) = WorldFixture.Traffic(host, session, 20);
        var v = pool.Vehicles[5];
        // Asks for a lane change while frozen, so the sideways position is put to the test as well
        // as Z.
        v.SceneObject.SendMessage("ChangeLines");
        var before = new float[pool.Vehicles.Count];
        for (var i = 0; i < before.Length; i++)
        {
            before[i] = pool.Vehicles[i].Z;
        }

        var x = v.Transform.Position.X;
        host.Step(120);

        for (var i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i], pool.Vehicles[i].Z);
        }

        Assert.Equal(x, v.Transform.Position.X);

        session.GameStarted = true;
        host.Step(30);
        var moving = 0;
        for (var i = 0; i < before.Length; i++)
        {
            moving += pool.Vehicles[i].Z != before[i] ? 1 : 0;
        }

        Assert.Equal(before.Length, moving);
        // The lane change requested before the start now shows as sideways movement.
        Assert.NotEqual(x, v.Transform.Position.X);
    }

    [Fact]
    public void The_pool_fills_the_sessions_traffic_list_once()
    {
        using var host = WorldFixture.Host();
        var session = new TestSession();
        var (pool, _) = WorldFixture.Traffic(host, session, 12);
        host.Step(10);
        // Still 12 after ten more steps; with the Contains check below, each vehicle is listed
        // once.
        Assert.Equal(12, session.TrafficSpawned.Count);
        foreach (var v in pool.Vehicles)
        {
            Assert.Contains(v.SceneObject, session.TrafficSpawned);
            Assert.NotNull(v.Transform.Find("All Audio Sources"));
            Assert.Equal(Layers.Traffic, v.SceneObject.Layer);
        }
    }
}
