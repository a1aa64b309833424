/*
 * Covers the components on the road's coins, gems and gates: that they are attached, how coins
 * turn and how pickups count the player. CoinCircles decides which coins turn, by their distance
 * ahead of the rider, and a CoinManager turns its own coin about its centre point. Some tests use
 * a real run with the bike held by CrashTests.Hold and pick a coin with CoinAhead; others build
 * coins by hand in an empty game, where positions are round numbers. Coins turn by game time, so
 * expected angles come from the engine's clock.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Run;

/// <summary>The game's components on the road's pickups: coins that circle, gems and gates that can be found by kind.</summary>
[Collection("Game")]
public sealed class RoadPickupTests
{
    private const float Radius = RoadSectionBuilder.CoinCircleRadius;

    [Fact]
    public void Every_coin_gem_and_gate_of_both_roads_carries_its_component()
    {
        using var f = RunFixture.Start(Mode.TimeAttack);
        var roads = new List<RoadPool>();
        foreach (var o in new[] { f.Controller.simpleLevel!, f.Controller.bridgeLevel! })
        {
            roads.Add(o.GetComponent<RoadPool>()!);
        }

        foreach (var road in roads)
        {
            // The road itself must not spin the coins, or they would be turned twice, once by the
            // road and once by their own component.
            Assert.False(road.SpinCoins);
            foreach (var s in road.Sections)
            {
                for (var i = 0; i < s.Coins.Length; i++)
                {
                    var coin = s.Coins[i].GetComponent<CoinManager>();
                    Assert.NotNull(coin);
                    // Coins and centres are two arrays read by the same index. The centre has to
                    // be both the point the coin circles and its parent, so that coin and centre
                    // move with the section.
                    Assert.Same(s.CoinCentres[i], coin.centerPoint);
                    Assert.Same(s.CoinCentres[i], coin.Transform.Parent);
                    Assert.Equal(RoadPickups.CoinTurnSpeed, coin.rotationSpeed);
                }

                Assert.NotNull(s.Gem!.GetComponent<GemsManager>());
                Assert.NotNull(s.CheckPoint!.GetComponent<CheckPoint>());
            }
        }

        // Found by kind, as the shown ones of the road in use.
        var shown = new List<CoinManager>();
        // The search fills the list it is given. It is run apart from the check above, which goes
        // through the sections and would pass even if the engine could not find the components by
        // kind.
        f.Engine.FindObjectsOfType(shown);
        Assert.NotEmpty(shown);
        var gates = new List<CheckPoint>();
        f.Engine.FindObjectsOfType(gates);
        Assert.NotEmpty(gates);
    }

    [Fact]
    public void A_shown_coin_circles_its_centre_at_its_speed_and_holds_still_while_paused()
    {
        using var f = RunFixture.Running();
        CrashTests.Hold(f);
        var coin = CoinAhead(f);
        var centre = coin.centerPoint!;
        var from = coin.Transform.Position - centre.Position;
        var facing = coin.Transform.Rotation;
        var since = f.Engine.Time.Time;

        f.Host.RunFor(0.5f);
        // The expected angle comes from the game time that really passed, not from the 0.5 seconds
        // asked for, since RunFor advances in whole frames.
        var turned = (float)(f.Engine.Time.Time - since) * RoadPickups.CoinTurnSpeed * MathUtil.Deg2Rad;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned);
        var now = coin.Transform.Position - centre.Position;
        // Guards the checks below: after a tiny turn, a coin that stood still would also pass
        // them.
        Assert.True(turned > MathF.PI / 3f);
        Assert.Equal(Radius, now.Length(), 0.001f);
        Assert.True(Vector3.Distance(Vector3.Transform(from, turn), now) < 0.002f, $"{now} is not {from} turned by {turned} rad");
        // A quaternion and its negative stand for the same rotation, so the sign of the dot
        // product is dropped; a value near 1 means the same facing.
        Assert.True(MathF.Abs(Quaternion.Dot(turn * facing, coin.Transform.Rotation)) > 0.9999f, "the face does not turn with the circle");

        f.Engine.Time.TimeScale = 0f;
        f.Host.Step(20);
        // Compared exactly: with no game time passing, the coin may not drift at all, even over 20
        // frames.
        Assert.Equal(now, coin.Transform.Position - centre.Position);
    }

    [Fact]
    public void Only_coins_within_reach_of_the_rider_circle_and_one_coming_into_reach_takes_the_shared_turn()
    {
        using var f = RunFixture.Running();
        CrashTests.Hold(f);
        var circles = f.Engine.FindObjectOfType<CoinCircles>()!;
        // The near coin is picked at least 10 inside the reach and the far one at least 30 beyond
        // it, so neither is close to the edge. The reach is read from the component and may change
        // without breaking the test.
        var near = CoinAhead(f, 20f, circles.Ahead - 10f);
        var far = CoinAhead(f, circles.Ahead + 30f, float.PositiveInfinity);
        var nearFrom = near.Transform.LocalPosition;
        var farFrom = far.Transform.LocalPosition;

        f.Host.RunFor(0.3f);
        Assert.NotEqual(nearFrom, near.Transform.LocalPosition);
        Assert.Equal(farFrom, far.Transform.LocalPosition);

        // Every road coin rests at the same place on its centre, so on the shared turn the two stand alike.
        circles.Ahead = float.PositiveInfinity;
        f.Host.Step(2);
        // Exact equality shows that coins share one angle. A coin counting from the moment it came
        // into reach would lag behind the near one by the 0.3 seconds it had rested.
        Assert.Equal(near.Transform.LocalPosition, far.Transform.LocalPosition);
        Assert.Equal(near.Transform.LocalRotation, far.Transform.LocalRotation);
        Assert.Equal(Radius, far.Transform.LocalPosition.Length(), 0.001f);
    }

    /// <summary>
    /// The ways a centre can relate to its coin. A scaled or tilted parent bends local coordinates,
    /// and Elsewhere has no parent at all, so a turn done in local space would fail for some of
    /// them.
    /// </summary>
    public enum Centre
    {
        UnturnedParent,
        ScaledParent,
        TurnedParent,
        Elsewhere,
    }

    [Theory]
    [InlineData(Centre.UnturnedParent)]
    [InlineData(Centre.ScaledParent)]
    [InlineData(Centre.TurnedParent)]
    [InlineData(Centre.Elsewhere)]
    public void A_coin_turns_about_the_world_vertical_through_its_centre_whatever_the_centre(Centre kind)
    {
        using var f = RunFixture.Empty();
        var e = f.Engine;
        var centre = e.CreateObject("Centre");
        centre.Transform.Position = new Vector3(10f, 0f, 5f);
        if (kind == Centre.TurnedParent)
        {
            centre.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        }
        else if (kind == Centre.ScaledParent)
        {
            centre.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        }

        var coin = e.CreateObject("Coin", kind == Centre.Elsewhere ? null : centre.Transform);
        // Set in world space after the centre has been tilted or scaled, so the coin starts at the
        // same offset of (2, 1, 0) in all four cases.
        coin.Transform.Position = new Vector3(12f, 1f, 5f);
        var c = coin.AddComponent<CoinManager>();
        c.centerPoint = centre.Transform;
        c.rotationSpeed = 90f;

        // A quarter turn: forward turns toward +X, so +X turns toward -Z; the height stays, and the face turns too.
        c.Circle(1f);
        var p = coin.Transform.Position;
        // The offset (2, 1, 0) turned by 90 degrees a second for one second becomes (0, 1, -2),
        // and added to the centre at (10, 0, 5) that is (10, 1, 3).
        Assert.True(Vector3.Distance(new Vector3(10f, 1f, 3f), p) < 0.001f, p.ToString());
        // The tilted parent leans about the X axis, which leaves the coin's right side along X, so
        // one expected direction serves all four cases.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), coin.Transform.Right) < 0.001f, coin.Transform.Right.ToString());
    }

    [Fact]
    public void Coins_circle_by_the_reach_of_the_holder_they_hang_from_however_their_rows_were_taken_in()
    {
        using var f = RunFixture.Empty();
        var e = f.Engine;
        var rider = e.CreateObject("Rider").Transform;
        var circles = e.CreateObject("Coin Circles").AddComponent<CoinCircles>();
        // The rider is handed over as a function and asked for when needed. It stands at the
        // origin, so a holder's z is also its distance ahead.
        circles.Rider = () => rider;
        circles.HolderLength = 50f;

        // Rows taken in near, far, near again, far again and one whose centre hangs from nothing: each row's first coin
        // follows a row passed over, so one coin too many or too few skipped shows.
        var coins = new List<(CoinManager Coin, bool Circles)>();
        // Each pair is the holder's z and its number of coins; NaN marks the row without a holder.
        // The rows at 0 and 30 are within reach and those at 400 and 900 are not. Different row
        // lengths make a wrong skip land on a coin of another row.
        foreach (var (z, holds) in new[] { (0f, 2), (400f, 3), (30f, 2), (900f, 1), (float.NaN, 2) })
        {
            var holder = float.IsNaN(z) ? null : e.CreateObject("Holder").Transform;
            // Does nothing when there is no holder. That row's centres get their own z of 60 and
            // 65 below, which is within reach.
            holder?.LocalPosition = new Vector3(0f, 0f, z);
            for (var i = 0; i < holds; i++)
            {
                var centre = e.CreateObject("Centre", holder).Transform;
                centre.LocalPosition = new Vector3(0f, 1f, (float.IsNaN(z) ? 60f : 0f) + (i * 5f));
                var coin = e.CreateObject("Coin", centre);
                coin.Transform.LocalPosition = new Vector3(Radius, 0f, 0f);
                var c = coin.AddComponent<CoinManager>();
                c.centerPoint = centre;
                c.rotationSpeed = RoadPickups.CoinTurnSpeed;
                circles.Add(c);
                // Keeps the expected answer with the coin. NaN is not equal to anything, itself
                // included, so that row needs its own test.
                coins.Add((c, z is 0f or 30f || float.IsNaN(z)));
            }
        }

        f.Host.Step(10);
        foreach (var (coin, circling) in coins)
        {
            // A coin that has circled has left its resting place, and one out of reach must still
            // be exactly on it, so the check works in both directions.
            Assert.Equal(circling, coin.Transform.LocalPosition != new Vector3(Radius, 0f, 0f));
        }
    }

    [Fact]
    public void A_coin_and_a_gem_count_the_player_going_through_them()
    {
        using var f = RunFixture.Running();
        CrashTests.Hold(f);
        var coin = Pickup(f, RoadPool.CoinTag).AddComponent<CoinManager>();
        var gem = Pickup(f, RoadPool.GemTag).AddComponent<GemsManager>();
        f.Host.Step(2);
        // The pickup still overlaps the player in the second step, so a count of 1 means that
        // entering is counted and staying is not.
        Assert.Equal(1, coin.coinscore);
        Assert.Equal(1, gem.gemsscore);
        Assert.Same(coin, CoinManager.instance);
        Assert.Same(gem, GemsManager.instance);
    }

    /// <summary>
    /// A shown road coin ahead of the bike, by default well ahead where it will not be taken while the test looks at it
    /// and still within the reach where coins circle.
    /// </summary>
    private static CoinManager CoinAhead(RunFixture f, float from = 100f, float to = 140f)
    {
        // Returns the first match in section order, which need not be the nearest. Both limits are
        // strict, and hidden coins are passed over because a taken or unused coin does not circle.
        var road = f.Controller.simpleLevel!.GetComponent<RoadPool>()!;
        var z = f.Player.Transform.Position.Z;
        foreach (var s in road.Sections)
        {
            foreach (var c in s.Coins)
            {
                var ahead = c.Transform.Position.Z - z;
                if (c.ActiveSelf && ahead > from && ahead < to)
                {
                    return c.GetComponent<CoinManager>()!;
                }
            }
        }

        // Failing here names the real cause, where a null would show up later as an unrelated
        // error in the test.
        throw new InvalidOperationException("no coin is shown ahead");
    }

    private static SceneObject Pickup(RunFixture f, string tag)
    {
        var o = f.Engine.CreateObject(tag + " Pickup");
        o.Tag = tag;
        o.Layer = Layers.Triggers;
        // Placed right on the player, with a box 3 units wide, so the two overlap from the first
        // physics step without the bike having to move.
        o.Transform.Position = f.Player.Transform.Position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        return o;
    }
}
