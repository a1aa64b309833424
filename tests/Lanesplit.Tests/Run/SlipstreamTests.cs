using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>The pocket of still air behind a truck or bus: a little more top speed, shown as wind lines.</summary>
[Collection("Game")]
public sealed class SlipstreamTests
{
    private const int BikeLane = 2;

    public static TheoryData<TrafficKind, int, float, int, bool> Pockets => new()
    {
        { TrafficKind.Truck, 0, 6f, 1, true },
        { TrafficKind.Bus, 0, 12f, 1, true },
        { TrafficKind.Car, 0, 4f, 1, false },
        { TrafficKind.Van, 0, 4f, 1, false },
        { TrafficKind.Truck, 1, 6f, 1, false },
        { TrafficKind.Truck, 0, 20f, 1, false },
        { TrafficKind.Truck, 0, 6f, -1, false },
        { TrafficKind.Truck, 0, -14f, 1, false },
    };

    [Theory]
    [MemberData(nameof(Pockets))]
    public void Only_close_behind_a_truck_or_bus_in_its_lane_does_the_pocket_build(TrafficKind kind, int laneOffset, float gap, int direction, bool helps)
    {
        using var f = Riding(out var pool, out var bike);
        var v = Of(pool, kind);
        var slip = Slipstream.Live!;

        Ride(f, Slipstream.CatchSeconds * 0.5f, () => Place(v, bike, BikeLane + laneOffset, gap, direction));
        Assert.Equal(0f, slip.Strength);
        Ride(f, Slipstream.CatchSeconds + Slipstream.BuildSeconds + 0.1f, () => Place(v, bike, BikeLane + laneOffset, gap, direction));

        Assert.Equal(helps ? 1f : 0f, slip.Strength);
        Assert.Equal(helps ? 1f + Slipstream.TopSpeedGain : 1f, bike.TopSpeedScale, 4);
    }

    [Fact]
    public void The_help_and_the_wind_lines_fade_over_a_moment_after_leaving_the_pocket()
    {
        using var f = Riding(out var pool, out var bike);
        var truck = Of(pool, TrafficKind.Truck);
        Ride(f, 2f, () => Place(truck, bike, BikeLane, 5f, 1));
        var lines = f.Engine.FindObjectOfType<WindLines>()!;
        Assert.Equal(1f, lines.Shown);

        Ride(f, Slipstream.FadeSeconds * 0.4f, () => Place(truck, bike, BikeLane + 1, 5f, 1));
        Assert.InRange(lines.Shown, 0.4f, 0.8f);
        Assert.True(bike.TopSpeedScale > 1.02f);

        Ride(f, Slipstream.FadeSeconds * 0.7f, () => Place(truck, bike, BikeLane + 1, 5f, 1));
        Assert.Equal(0f, lines.Shown);
        Assert.Equal(1f, bike.TopSpeedScale);
    }

    [Fact]
    public void Riding_flat_out_in_the_pocket_takes_the_bike_past_its_top_speed()
    {
        using var f = Riding(out var pool, out var bike);
        var top = bike.TopSpeedKmh;
        bike.SetForwardSpeed(top / 3.6f);
        bike.SetThrottleInput(1f);
        Ride(f, 3f, static () => { });
        Assert.InRange(bike.Speed, top * 0.99f, top * 1.005f);

        var truck = Of(pool, TrafficKind.Truck);
        Ride(f, 10f, () => Place(truck, bike, BikeLane, 6f, 1));
        Assert.InRange(bike.Speed, top * 1.05f, top * (1f + Slipstream.TopSpeedGain) * 1.005f);
    }

    /// <summary>
    /// A run under way with the bike rolling at 60 km/h in its lane (a stopped bike would be put back on the road)
    /// and the traffic held still, parked far behind, so only the vehicle a test places is near.
    /// </summary>
    private static RunFixture Riding(out TrafficPool pool, out VehicleController bike)
    {
        var f = RunFixture.Running();
        f.Host.FrameTime = 1f / 60f;
        pool = f.Engine.FindObjectOfType<TrafficPool>()!;
        pool.Enabled = false;
        bike = VehicleController.PlayerOf(f.Engine)!;
        var p = bike.Transform.Position;
        bike.Transform.Position = p with { X = RoadLanes.LaneX(BikeLane) };
        bike.SetForwardSpeed(60f / 3.6f);
        for (var i = 0; i < pool.Vehicles.Count; i++)
        {
            pool.Vehicles[i].PlaceAt(i % RoadLanes.Count, p.Z - 400f - (i * 15f), 1, 0f);
        }

        return f;
    }

    /// <summary>Rides for a while, keeping the placed vehicle where the test wants it relative to the bike.</summary>
    private static void Ride(RunFixture f, float seconds, Action place)
    {
        for (var t = 0f; t < seconds; t += f.Host.FrameTime)
        {
            place();
            f.Host.Step();
        }
    }

    private static TrafficVehicle Of(TrafficPool pool, TrafficKind kind) => pool.Vehicles.First(v => v.Kind == kind);

    /// <summary>Puts the vehicle's back <paramref name="gap"/> metres ahead of the bike's front wheel.</summary>
    private static void Place(TrafficVehicle v, VehicleController bike, int lane, float gap, int direction) =>
        v.PlaceAt(lane, bike.Transform.Position.Z + 1f + gap + (v.Length / 2f), direction, 0f);
}
