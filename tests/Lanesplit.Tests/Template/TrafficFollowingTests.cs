using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

public sealed class TrafficFollowingTests
{
    // A follower at its cruise speed in lane 3 and a stopped vehicle a few metres from it: the follower brakes only
    // when the other drives its way, ahead of it, in a lane it takes up (both lanes count while a vehicle changes).
    [Theory]
    [InlineData(3, 3, 1, 68f, true)]
    [InlineData(2, 2, 1, 68f, false)]
    [InlineData(3, 3, -1, 68f, false)]
    [InlineData(2, 3, 1, 68f, true)]
    [InlineData(3, 2, 1, 68f, true)]
    [InlineData(3, 3, 1, 52f, false)]
    public void A_driver_brakes_only_for_a_vehicle_ahead_in_its_lanes(int lane, int targetLane, int direction, float z, bool brakes)
    {
        using var host = WorldFixture.Host();
        var (pool, _) = WorldFixture.Traffic(host, new TestSession(), 2);
        var follower = pool.Vehicles[0];
        var other = pool.Vehicles[1];
        follower.PlaceAt(3, 60f, 1, 20f);
        follower.CruiseSpeed = 20f;
        other.PlaceAt(lane, z, direction, 0f);
        other.TargetLane = targetLane;
        other.CruiseSpeed = 0f;

        host.Step();

        if (brakes)
        {
            Assert.True(follower.Speed < 19.9f, $"follower kept {follower.Speed} m/s");
        }
        else
        {
            Assert.Equal(20f, follower.Speed);
        }
    }
}
