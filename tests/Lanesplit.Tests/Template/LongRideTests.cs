using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Template;

[Collection("Game")]
public sealed class LongRideTests
{
    [Theory]
    [InlineData(0, 0, 200f)]
    [InlineData(1, 1, 200f)]
    [InlineData(0, 0, 45f)]
    public void Road_and_traffic_stay_ahead_of_a_long_fast_ride(int mode, int layout, float speedKmh)
    {
        using var host = WorldFixture.Host();
        host.Engine.Prefs.SetInt(SaveKeys.SelectedModeIndex, mode);
        host.Engine.Prefs.SetInt(FreeRideScene.LayoutKey, layout);
        WorldFixture.Load(host, StandInWorld.BuildFreeRide);
        var rider = host.Engine.FindObjectOfType<StandInRider>()!;
        rider.CruiseKmh = speedKmh;
        // With no traffic to look at, the rider skips its own driving and holds CruiseKmh; both 45
        // and 200 lie within its 40 to 220 limits.
        rider.Traffic = null;
        var road = host.Engine.FindObjectOfType<RoadPool>()!;
        var traffic = host.Engine.FindObjectOfType<TrafficPool>()!;
        Assert.Equal(layout == 1 ? RoadLayout.Bridge : RoadLayout.Simple, road.Layout);

        // Four minutes of riding, checked twice a second once the traffic has settled.
        for (var frame = 0; frame < 4 * 60 * 60; frame++)
        {
            host.Step();
            if (frame % 30 != 0 || frame < 600)
            {
                continue;
            }

            var z = rider.Transform.Position.Z;
            AssertRoadCovers(road, z);
            AssertTrafficAround(traffic, z);
        }

        // Asks for 230 of the 240 seconds at full speed: about 12,778 m at 200 km/h and 2,875 m at
        // 45.
        Assert.True(rider.Transform.Position.Z > speedKmh / 3.6f * 230f);
        Assert.True(road.Recycled > 0 && traffic.Recycled > 0);
        Assert.Equal(0, host.Engine.Log.ErrorCount);

        // Riding one lane blind, the rider went through coin rows and generator volumes.
        Assert.True(rider.CoinsTaken > 0);
        Assert.True(rider.IconicDone);
        Assert.True(road.IconicPatches[0].ActiveSelf);
        Assert.True(road.ContinuousPatch!.ActiveSelf);
    }

    private static void AssertRoadCovers(RoadPool road, float z)
    {
        // The rear edge may trail by KeepBehind plus one section, but must stay at least 20 m
        // behind the rider.
        Assert.InRange(road.BackZ, z - road.KeepBehind - RoadPool.SectionLength, z - 20f);
        Assert.True(road.FrontZ >= z + 400f, $"road ends {road.FrontZ - z} m ahead");
        var sections = road.Sections;
        for (var i = 1; i < sections.Count; i++)
        {
            // The list is a ring whose first section moves as sections are recycled. With five
            // sections and the first at index 3, the pairs run 3-4, 4-0, 0-1, 1-2.
            var prev = sections[(road.Sections.Count + i - 1 + IndexOfFirst(road)) % sections.Count];
            var next = sections[(i + IndexOfFirst(road)) % sections.Count];
            Assert.Equal(prev.EndZ, next.StartZ, 2);
        }
    }

    private static int IndexOfFirst(RoadPool road)
    {
        for (var i = 0; i < road.Sections.Count; i++)
        {
            if (road.Sections[i] == road.FirstSection)
            {
                return i;
            }
        }

        return -1;
    }

    private static void AssertTrafficAround(TrafficPool traffic, float z)
    {
        var ahead = 0;
        var vs = traffic.Vehicles;
        for (var i = 0; i < vs.Count; i++)
        {
            var v = vs[i];
            var rel = v.Z - z;
            Assert.InRange(rel, -traffic.RecycleBehind - 10f, traffic.FarAhead + 10f);
            ahead += rel > 0f && rel < traffic.SpawnAheadMax ? 1 : 0;
            // Starting after i compares each pair once.
            for (var j = i + 1; j < vs.Count; j++)
            {
                var o = vs[j];
                // A vehicle changing lanes counts in both its lanes, so the other is tested
                // against the current and the target lane.
                var shareLane = o.Occupies(v.Lane) || o.Occupies(v.TargetLane);
                // Z is taken as the vehicle's middle: lengths of 4 m and 12 m need 8 m between
                // them.
                Assert.False(shareLane && MathF.Abs(o.Z - v.Z) < (o.Length + v.Length) / 2f, $"{v.Name} and {o.Name} overlap");
            }
        }

        Assert.True(ahead >= 25, $"only {ahead} vehicles in the {traffic.SpawnAheadMax} m ahead");
    }
}
