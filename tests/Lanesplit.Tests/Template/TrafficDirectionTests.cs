/*
 * Checks in every listed mode that a vehicle's direction, its facing and its actual movement
 * agree. Starting positions are noted, the pool of 40 runs for 30 steps, and each vehicle is then
 * judged by the side of the road it is on.
 */
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

public sealed class TrafficDirectionTests
{
    [Theory]
    [InlineData(Mode.OneWay)]
    [InlineData(Mode.TwoWay)]
    [InlineData(Mode.TimeAttack)]
    [InlineData(Mode.Bomb)]
    public void Lanes_at_or_left_of_the_centre_come_toward_the_player_only_in_two_way(Mode mode)
    {
        using var host = WorldFixture.Host();
        var (pool, _) = WorldFixture.Traffic(host, new TestSession { Mode = mode }, 40);
        var start = new float[pool.Vehicles.Count];
        for (var i = 0; i < start.Length; i++)
        {
            start[i] = pool.Vehicles[i].Z;
        }

        host.Step(30);

        var oncomingSeen = 0;
        for (var i = 0; i < start.Length; i++)
        {
            var v = pool.Vehicles[i];
            // Zero is included, so a vehicle exactly on the centre line also counts as oncoming in
            // two-way mode.
            var oncoming = mode == Mode.TwoWay && v.Transform.Position.X <= 0f;
            oncomingSeen += oncoming ? 1 : 0;
            Assert.Equal(oncoming ? -1 : 1, v.Direction);
            Assert.Equal(oncoming, v.Transform.Forward.Z < 0f);
            var moved = v.Z - start[i];
            // A jump of 40 m or more in these 30 steps is taken as a new placement, whose sign
            // says nothing about driving.
            if (MathF.Abs(moved) < 40f)
            {
                // Not placed again meanwhile: it drove its own way.
                Assert.True(moved * v.Direction > 0f, $"{v.Name} moved {moved} m against its direction");
            }
        }

        // Keeps the two-way case from passing without a single oncoming vehicle.
        Assert.Equal(mode == Mode.TwoWay, oncomingSeen > 0);
    }
}
