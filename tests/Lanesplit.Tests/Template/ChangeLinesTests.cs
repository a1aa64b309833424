/*
 * Sends the ChangeLines message to pooled traffic vehicles and checks which lane each one heads
 * for. PlaceAt puts a vehicle into a lane afresh and ends any change under way, so one vehicle can
 * serve for many trials. The cases cover the road's edges, the split between directions, requests
 * made during a change, and a neighbour that blocks one side.
 */
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Template;

public sealed class ChangeLinesTests
{
    [Theory]
    [InlineData(Mode.OneWay, 0, new[] { 1 })]
    [InlineData(Mode.OneWay, 1, new[] { 0, 2 })]
    [InlineData(Mode.OneWay, 2, new[] { 1, 3 })]
    [InlineData(Mode.OneWay, 3, new[] { 2 })]
    [InlineData(Mode.TwoWay, 0, new[] { 1 })]
    [InlineData(Mode.TwoWay, 1, new[] { 0 })]
    [InlineData(Mode.TwoWay, 2, new[] { 3 })]
    [InlineData(Mode.TwoWay, 3, new[] { 2 })]
    [InlineData(Mode.TimeAttack, 1, new[] { 0, 2 })]
    public void A_lane_change_stays_on_the_road_and_in_its_carriageway(Mode mode, int lane, int[] allowed)
    {
        using var host = WorldFixture.Host();
        var (pool, _) = WorldFixture.Traffic(host, new TestSession { Mode = mode }, 1);
        var v = pool.Vehicles[0];
        var seen = new HashSet<int>();
        // If both sides are equally likely, 24 trials miss one of them about once in 8 million
        // runs, so the count of seen lanes is a steady check.
        for (var trial = 0; trial < 24; trial++)
        {
            // The direction has to suit the lane. In two-way mode lanes 0 and 1 form one pair and
            // 2 and 3 the other, so lane 1 may change to 0 but not to 2.
            v.PlaceAt(lane, 60f, RoadLanes.IsOncoming(lane, mode) ? -1 : 1, 15f);
            v.SceneObject.SendMessage("ChangeLines");
            Assert.True(v.IsChangingLane);
            Assert.Contains(v.TargetLane, allowed);
            seen.Add(v.TargetLane);
        }

        // Both ways are taken where both are open: the side is picked at random.
        Assert.Equal(allowed.Length, seen.Count);
    }

    [Fact]
    public void A_request_during_a_lane_change_is_ignored_and_the_change_ends_in_the_next_lane()
    {
        using var host = WorldFixture.Host();
        var (pool, _) = WorldFixture.Traffic(host, new TestSession(), 1);
        var v = pool.Vehicles[0];
        v.PlaceAt(1, 60f, 1, 15f);
        v.SceneObject.SendMessage("ChangeLines");
        var target = v.TargetLane;

        for (var i = 0; i < 60; i++)
        {
            host.Step();
            // The request is repeated after every frame, and neither the target nor the count of
            // started changes may move from what the first one set.
            v.SceneObject.SendMessage("ChangeLines");
            Assert.Equal(target, v.TargetLane);
            Assert.InRange(v.Transform.Position.X, RoadLanes.LaneX(0), RoadLanes.LaneX(RoadLanes.Count - 1));
        }

        Assert.Equal(1, v.LaneChangesStarted);
        // No more requests are sent here, so a full LaneChangeTime on top of the 60 frames is
        // enough for the change to finish.
        host.RunFor(TrafficVehicle.LaneChangeTime);
        Assert.False(v.IsChangingLane);
        Assert.Equal(target, v.Lane);
        Assert.Equal(RoadLanes.LaneX(target), v.Transform.Position.X, 3);
    }

    [Fact]
    public void A_vehicle_alongside_closes_that_side()
    {
        using var host = WorldFixture.Host();
        var (pool, _) = WorldFixture.Traffic(host, new TestSession(), 2);
        var a = pool.Vehicles[0];
        var b = pool.Vehicles[1];
        for (var trial = 0; trial < 12; trial++)
        {
            // Lane 1 has neighbours 0 and 2, and b sits almost level in lane 2, so 0 is the one
            // left. Twelve trials make it unlikely that random picks alone would give that result.
            a.PlaceAt(1, 80f, 1, 15f);
            b.PlaceAt(2, 81f, 1, 15f);
            a.SceneObject.SendMessage("ChangeLines");
            Assert.Equal(0, a.TargetLane);
        }

        // Hemmed in by the road edge and a vehicle beside it, a vehicle stays where it is.
        a.PlaceAt(3, 80f, 1, 15f);
        // Lane 3 borders only lane 2, which b now fills, so no target is left and the request must
        // start nothing.
        b.PlaceAt(2, 80.5f, 1, 15f);
        a.SceneObject.SendMessage("ChangeLines");
        Assert.False(a.IsChangingLane);
    }
}
