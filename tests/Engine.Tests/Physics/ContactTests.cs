/*
 * Runs small scenes through the physics world and checks where bodies end up, what speed they keep
 * and what both sides of a contact are told. A test places boxes and bodies through
 * PhysicsFixture, attaches Reports to the objects it wants to listen on, calls Run for a number of
 * 0.02 s steps, then reads positions, velocities and recorded hits. Reports has to be attached
 * before the steps in which the contact happens, since it records only what is delivered to it.
 * Expected resting places follow from box faces: the centre of the obstacle, less half its depth,
 * less half the body's depth.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case has its own engine,
    /// and layer rules, colliders and logged exceptions don't carry over to the next.
    /// </summary>
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The wall's near face is at 10 − 0.25 = 9.75 and the bike reaches 0.5 ahead of its centre, so
    /// it must rest at 9.25. Unhindered, 40 steps (0.8 s) at 20 m/s would take it to 16, well
    /// beyond the wall.
    /// </summary>
    [Fact]
    public void ABodyHittingAStaticWallStopsAtItsFaceAndBothSidesHearOfItOnce()
    {
        var wall = _f.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 2, 0.5f));
        var wallReports = wall.SceneObject.AddComponent<Reports>();
        var bike = _f.Body("bike", Vector3.Zero, Vector3.One, new Vector3(1, 0, 20));
        var bikeReports = bike.SceneObject.AddComponent<Reports>();

        _f.Run(40);

        var hit = Assert.Single(bikeReports.Collisions);
        Assert.Equal("wall", hit.OtherName);
        // Relative velocity is the listener's own velocity minus the other's, taken before the
        // contact stops the body: (1, 0, 20) for the bike, and the negated value for the wall
        // further down.
        Assert.Equal(new Vector3(1, 0, 20), hit.RelativeVelocity);
        var contact = Assert.Single(hit.Contacts);
        // The normal points from the other collider towards the listener, so the bike gets −Z and
        // the wall gets +Z for the same contact.
        AssertClose(new Vector3(0, 0, -1), contact.Normal);
        Assert.Equal(9.75f, contact.Point.Z, 3);

        var seen = Assert.Single(wallReports.Collisions);
        Assert.Equal("bike", seen.OtherName);
        Assert.Equal(new Vector3(-1, 0, -20), seen.RelativeVelocity);
        AssertClose(new Vector3(0, 0, 1), Assert.Single(seen.Contacts).Normal);

        // Resting against the face, it keeps the speed along it and loses the speed into it.
        Assert.Equal(9.25f, bike.Position.Z, 3);
        Assert.Equal(new Vector3(1, 0, 0), bike.Velocity);
        Assert.Equal(new Vector3(0, 0, 10), wall.Transform.Position);
    }

    /// <summary>
    /// At 50 m/s a step covers 1 m and at 120 m/s 2.4 m, more than the 0.5 m wall and the smaller
    /// bodies together. Testing for overlap only at the end of a step could therefore miss the
    /// wall; the path in between has to count. The negative speed repeats this from the far side.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(50f, 0.1f)]
    [InlineData(120f, 0.3f)]
    [InlineData(-50f, 1f)]
    public void AFastBodyDoesNotPassThroughAThinWall(float speed, float bodySize)
    {
        _f.Box("wall", new Vector3(0, 0, 10), new Vector3(6, 2, 0.5f));
        var start = speed > 0 ? 0f : 20f;
        var bike = _f.Body("bike", new Vector3(0, 0, start), new Vector3(bodySize, bodySize, bodySize), new Vector3(0, 0, speed));
        var reports = bike.SceneObject.AddComponent<Reports>();

        _f.Run(30);

        // The body's centre rests half its size short of the face it meets: speed 50 and size 1
        // give 9.75 − 0.5 = 9.25, speed −50 gives 10.25 + 0.5 = 10.75.
        var face = speed > 0 ? 9.75f - (bodySize / 2) : 10.25f + (bodySize / 2);
        Assert.Equal(face, bike.Position.Z, 3);
        Assert.Equal(0f, bike.Velocity.Z);
        var hit = Assert.Single(reports.Collisions);
        Assert.Equal(speed, hit.RelativeVelocity.Z);
        Assert.Equal(MathF.Sign(-speed), Assert.Single(hit.Contacts).Normal.Z);
    }

    /// <summary>
    /// With a yaw of 30° the barrier's forward is (0.5, 0, 0.866). Of the 50 m/s along Z, 43.3 m/s
    /// goes into the face and must vanish, while 25 m/s along the face remains.
    /// </summary>
    [Fact]
    public void AFastBodyMeetsAThinWallTurnedAcrossItsPathOnItsFaceAndSlidesAlongIt()
    {
        var barrier = _f.Box("barrier", new Vector3(0, 0, 10), new Vector3(6, 2, 0.5f), yawDegrees: 30f);
        var bike = _f.Body("bike", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0, 0, 50));
        var reports = bike.SceneObject.AddComponent<Reports>();

        _f.Run(30);

        // Still on the near side of the barrier's face, moving along it, never across.
        var forward = barrier.Transform.Forward;
        // The dot product is the signed distance from the barrier's middle plane, and −0.25 is its
        // near face. The plane goes on past the barrier's ends, so the check still holds after the
        // body has slid off the end, which it does within the 30 steps.
        Assert.True(Vector3.Dot(bike.Position - barrier.Transform.Position, forward) < -0.25f, $"passed through to {bike.Position}");
        Assert.Equal(0f, Vector3.Dot(bike.Velocity, forward), 3);
        var normal = Assert.Single(Assert.Single(reports.Collisions).Contacts).Normal;
        AssertClose(-forward, normal);
    }

    /// <summary>
    /// A lasting contact counts as one report, even if the body is pushed into the rail again in
    /// later steps. A second report needs a separation in between.
    /// </summary>
    [Fact]
    public void ContactIsReportedAgainOnlyAfterTheBodiesCameApart()
    {
        _f.Box("rail", new Vector3(1, 0, 0), new Vector3(0.2f, 2, 100));
        var bike = _f.Body("bike", Vector3.Zero, new Vector3(0.8f, 1, 2), new Vector3(2, 0, 10));
        var reports = bike.SceneObject.AddComponent<Reports>();

        // Pressed against the rail and sliding along it for a while: one contact.
        _f.Run(10);
        // The rail's face is at x = 0.9 and the bike is 0.4 wide on that side, so they touch at x
        // = 0.5. The first run covers 0.4 m; this loop adds 0.02 m a step, touches after about
        // five, and presses on for the rest. The velocity is set anew in each pass because the
        // contact removes the part going into the rail.
        for (var i = 0; i < 20; i++)
        {
            bike.Velocity = new Vector3(1, 0, 10);
            _f.Run(1);
        }

        Assert.Single(reports.Collisions);

        // Five steps at 5 m/s take the bike 0.5 m away from the rail and the next five bring it
        // the same distance back, just enough to touch again.
        bike.Velocity = new Vector3(-5, 0, 10);
        _f.Run(5);
        bike.Velocity = new Vector3(5, 0, 10);
        _f.Run(5);
        Assert.Equal(2, reports.Collisions.Count);
    }

    /// <summary>
    /// At 30 m/s a step is 0.6 m long, so the slightly different starts make steps end at different
    /// distances from a seam. The last four cases mirror the first four, driving from 40 towards 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.19f, 30f)]
    [InlineData(0.44f, 30f)]
    [InlineData(0.1005f, 30f)]
    [InlineData(40f, -30f)]
    [InlineData(39.81f, -30f)]
    [InlineData(39.56f, -30f)]
    [InlineData(39.8995f, -30f)]
    public void AFallingBodyRestsOnTheGroundAndRidesOverTheSeamsBetweenRoadPieces(float startZ, float speed)
    {
        // Five slabs of 10 m, centred at 0, 10, 20, 30 and 40, have their tops at y = 0 and meet
        // at z = 5, 15, 25 and 35. A body 1 m high therefore rests at y = 0.5.
        for (var i = 0; i < 5; i++)
        {
            _f.Box("road" + i, new Vector3(0, -0.5f, i * 10f), new Vector3(8, 1, 10));
        }

        var bike = _f.Body("bike", new Vector3(0, 0.6f, startZ), new Vector3(0.8f, 1, 2), Vector3.Zero, gravity: true);
        _f.Run(50);
        Assert.Equal(0.5f, bike.Position.Y, 2);
        Assert.True(MathF.Abs(bike.Velocity.Y) < 0.5f);

        for (var i = 0; i < 40; i++)
        {
            // Only the forward speed is forced. The vertical speed is passed through, so gravity
            // and the ground contact go on acting as they would on a freely moving body.
            bike.Velocity = new Vector3(0, bike.Velocity.Y, speed);
            _f.Run(1);
        }

        // 40 steps at 30 m/s cover 24 m: across two seams without being held back at either.
        Assert.Equal(startZ + (speed * 0.8f), bike.Position.Z, 1);
        Assert.Equal(0.5f, bike.Position.Y, 2);
    }

    /// <summary>
    /// The truck's front starts at z = 3 and is at 13 after one second, so a bike pushed ahead of
    /// it has its centre at 13.5. The bike spans x from 0 to 1, clear of both the wall and the
    /// parked vehicle, which only the truck overlaps.
    /// </summary>
    [Fact]
    public void KinematicBodiesAreNeverMovedByContactsAndPushDynamicBodiesAside()
    {
        var truck = _f.Body("truck", new Vector3(0, 0, 0), new Vector3(2, 2, 6), new Vector3(0, 0, 10), kinematic: true);
        var truckReports = truck.SceneObject.AddComponent<Reports>();
        var bike = _f.Body("bike", new Vector3(0.5f, 0, 6), Vector3.One, Vector3.Zero);
        var bikeReports = bike.SceneObject.AddComponent<Reports>();

        // In the truck's path but clear of the bike's.
        _f.Box("wall", new Vector3(-0.7f, 0, 8), new Vector3(0.5f, 2, 1));
        var parked = _f.Body("parked", new Vector3(-1.5f, 0, 20), new Vector3(2, 2, 4), Vector3.Zero, kinematic: true);
        var parkedReports = parked.SceneObject.AddComponent<Reports>();

        _f.Run(50);

        // The truck kept its path through the wall and the bike; the bike was pushed ahead at the truck's speed.
        Assert.Equal(10f, truck.Position.Z, 3);
        Assert.Equal(13.5f, bike.Position.Z, 2);
        Assert.Equal(10f, bike.Velocity.Z, 3);
        Assert.Equal("truck", Assert.Single(bikeReports.Collisions).OtherName);
        // A single report also shows that driving a kinematic body through a static wall is not
        // reported to that body.
        Assert.Equal("bike", Assert.Single(truckReports.Collisions).OtherName);

        // Two kinematic bodies pass through each other, each told once.
        _f.Run(50);
        Assert.Equal(20f, truck.Position.Z, 3);
        Assert.Equal(new Vector3(-1.5f, 0, 20), parked.Position);
        Assert.Equal("truck", Assert.Single(parkedReports.Collisions).OtherName);
        Assert.Contains(truckReports.Collisions, h => h.OtherName == "parked");
    }

    /// <summary>
    /// Switching to kinematic clears the velocity at once, before any step. The car then closes a 4
    /// m gap at 20 m/s and stops one metre from the bike's centre, half a metre for each box.
    /// </summary>
    [Fact]
    public void MakingABodyKinematicFreezesItAndAFrozenBodyIsNotPushed()
    {
        var bike = _f.Body("bike", Vector3.Zero, Vector3.One, new Vector3(0, 0, 20));
        _f.Run(5);
        bike.IsKinematic = true;
        Assert.Equal(Vector3.Zero, bike.Velocity);
        var frozenAt = bike.Position;
        var car = _f.Body("car", bike.Position + new Vector3(0, 0, 5), Vector3.One, new Vector3(0, 0, -20));

        _f.Run(20);

        Assert.Equal(frozenAt, bike.Position);
        Assert.Equal(frozenAt.Z + 1f, car.Position.Z, 3);
    }

    /// <summary>
    /// The boxes start with a 4 m gap and close at 20 m/s, so they meet after about ten steps and
    /// spend the others moving together. The expected result is a collision without bounce: both
    /// end with the same speed.
    /// </summary>
    [Fact]
    public void TwoDynamicBodiesShareThePushAndKeepTheirMomentum()
    {
        var heavy = _f.Body("heavy", new Vector3(0, 0, 0), Vector3.One, new Vector3(0, 0, 10));
        heavy.Mass = 3f;
        var light = _f.Body("light", new Vector3(0, 0, 5), Vector3.One, new Vector3(0, 0, -10));

        _f.Run(20);

        // Momentum 3·10 − 1·10 = 20 over 4 kg: both move on at 5 m/s, touching.
        Assert.Equal(5f, heavy.Velocity.Z, 3);
        Assert.Equal(5f, light.Velocity.Z, 3);
        Assert.Equal(1f, light.Position.Z - heavy.Position.Z, 2);
    }

    /// <summary>
    /// The root has a body but no collider of its own; the boxes on its children act for it. The
    /// front part reaches 0.8 + 0.2 = 1 m ahead of the root, so the root must stop at 9.75 − 1 =
    /// 8.75.
    /// </summary>
    [Fact]
    public void AVehicleBuiltOfPartsMovesAndReportsAsOneBody()
    {
        var root = _f.Engine.CreateObject("bike");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var rootReports = root.AddComponent<Reports>();
        _f.Box("front", new Vector3(-0.3f, 0, 0.8f), new Vector3(0.4f, 1, 0.4f), parent: root.Transform);
        _f.Box("rear", new Vector3(0.3f, 0, -0.8f), new Vector3(0.4f, 1, 0.4f), parent: root.Transform);
        var wall = _f.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 2, 0.5f), yawDegrees: 90f);
        // Turned by 90°, a box 4 m long on its own Z lies 4 m across the path and is 0.5 m deep
        // along it, which puts the near face at 9.75 again.
        wall.Size = new Vector3(0.5f, 2, 4);
        var wallReports = wall.SceneObject.AddComponent<Reports>();
        body.Velocity = new Vector3(0, 0, 10);

        _f.Run(60);

        // The front part meets the wall first; parts never collide with each other; the root hears of it once.
        var hit = Assert.Single(rootReports.Collisions);
        // The report is delivered to the root, yet its own collider is the part that touched. From
        // the wall's side the part leads back to the root's body through AttachedRigidbody.
        Assert.Equal("front", hit.Own.SceneObject.Name);
        Assert.Equal("wall", hit.OtherName);
        Assert.Equal(9.75f - 1f, root.Transform.Position.Z, 3);
        Assert.Equal(0f, body.Velocity.Z);
        Assert.Same(body, Assert.Single(wallReports.Collisions).Other.AttachedRigidbody);
    }

    /// <summary>
    /// Both parts reach the wall in the same step. That makes one collision for the pair of bodies,
    /// holding two contact points, not one collision for each part.
    /// </summary>
    [Fact]
    public void OnePairOfBodiesGivesOneCollisionWithAContactPointForEachTouchingPart()
    {
        var root = _f.Engine.CreateObject("bike");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var reports = root.AddComponent<Reports>();
        _f.Box("left", new Vector3(-1, 0, 0), new Vector3(0.5f, 1, 1), parent: root.Transform);
        _f.Box("right", new Vector3(1, 0, 0), new Vector3(0.5f, 1, 1), parent: root.Transform);
        _f.Box("wall", new Vector3(0, 0, 5), new Vector3(6, 2, 0.5f));
        body.Velocity = new Vector3(0, 0, 10);

        _f.Run(30);

        var hit = Assert.Single(reports.Collisions);
        Assert.Equal(2, hit.Contacts.Length);
        Assert.All(hit.Contacts, c => AssertClose(new Vector3(0, 0, -1), c.Normal));
    }

    /// <summary>
    /// Both bodies cover the same 4.25 m gap, so their contacts fall in the same step and are
    /// reported together. A hook that changes the scene or throws in the middle must not cost the
    /// second body its report.
    /// </summary>
    [Fact]
    public void AHookThatDeactivatesOrThrowsDoesNotStopTheOtherReports()
    {
        var wall = _f.Box("wall", new Vector3(0, 0, 5), new Vector3(10, 2, 0.5f));
        var wallReports = wall.SceneObject.AddComponent<Reports>();
        var a = _f.Body("a", new Vector3(-2, 0, 0), Vector3.One, new Vector3(0, 0, 20));
        var b = _f.Body("b", new Vector3(2, 0, 0), Vector3.One, new Vector3(0, 0, 20));
        var aReports = a.SceneObject.AddComponent<Reports>();
        var bReports = b.SceneObject.AddComponent<Reports>();
        a.SceneObject.AddComponent<Thrower>();
        // Runs inside the first body's report. It switches off the wall, which then hears nothing
        // itself, and adds a collider while reports are still being handed out.
        aReports.OnHit = _ =>
        {
            wall.SceneObject.SetActive(false);
            _f.Engine.CreateObject("spawned").AddComponent<BoxCollider>();
        };

        _f.Run(20);

        Assert.Single(aReports.Collisions);
        Assert.Single(bReports.Collisions);
        // The exception thrown by Thrower is caught and counted in the engine's log instead of
        // escaping from Run.
        Assert.True(_f.Engine.Log.ExceptionCount >= 1);
        Assert.Empty(wallReports.Collisions);
    }

    /// <summary>
    /// The pair is set as (8, 9) and read back as (9, 8), so the rule has no direction. It governs
    /// contacts only: the ray still hits the wall that the bike went through.
    /// </summary>
    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        _f.World.IgnoreLayerCollision(8, 9);
        var wall = _f.Box("ghost", new Vector3(0, 0, 5), new Vector3(4, 2, 0.5f), layer: 9);
        var bike = _f.Body("bike", Vector3.Zero, Vector3.One, new Vector3(0, 0, 10));
        bike.SceneObject.Layer = 8;

        _f.Run(50);

        Assert.Equal(10f, bike.Position.Z, 2);
        Assert.True(_f.World.GetIgnoreLayerCollision(9, 8));
        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void RemovingSomeCollidersLeavesTheOthersWorking()
    {
        // Walls removed in an order that moves the survivors around in the world's lists.
        var walls = new List<BoxCollider>();
        var bikes = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            walls.Add(_f.Box("wall" + i, new Vector3(i * 3, 0, 5), new Vector3(1, 1, 0.5f)));
            bikes.Add(_f.Body("bike" + i, new Vector3(i * 3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), Vector3.Zero));
        }

        // One step with the bikes at rest lets the world take in the colliders before some are
        // removed.
        _f.Run(1);
        foreach (var i in new[] { 0, 11, 5, 3, 7 })
        {
            walls[i].SceneObject.SetActive(false);
        }

        foreach (var b in bikes)
        {
            b.Velocity = new Vector3(0, 0, 10);
        }

        _f.Run(50);

        for (var i = 0; i < 12; i++)
        {
            var removed = i is 0 or 11 or 5 or 3 or 7;
            // A bike whose wall is gone covers the full 10 m; the others stop at 4.75 − 0.25 =
            // 4.5. The walls stand 3 m apart and are 1 m wide, so a bike can meet only its own.
            Assert.True(removed ? bikes[i].Position.Z > 9f : MathF.Abs(bikes[i].Position.Z - 4.5f) < 1e-3f, $"bike {i} at {bikes[i].Position}");
        }
    }

    [Fact]
    public void GravityForcesAndDragMoveABody()
    {
        var ball = _f.Body("ball", new Vector3(0, 100, 0), Vector3.One, Vector3.Zero, gravity: true);
        _f.Run(50);
        Assert.Equal(-9.81f, ball.Velocity.Y, 2);

        ball.UseGravity = false;
        ball.Velocity = Vector3.Zero;
        ball.Mass = 2f;
        // An impulse acts at once: 4 divided by 2 kg gives 2 m/s before any step runs. The force
        // added next, in the default mode, waits for the step and gives 100 / 2 × 0.02 = 1 m/s
        // more.
        ball.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        Assert.Equal(2f, ball.Velocity.Z);
        ball.AddForce(new Vector3(0, 0, 100));
        _f.Run(1);
        Assert.Equal(3f, ball.Velocity.Z, 4);

        ball.Drag = 1f;
        _f.Run(50);
        // Drag of 1 for one second takes 3 m/s to about 3/e ≈ 1.1. The range leaves room for the
        // way a step applies it.
        Assert.InRange(ball.Velocity.Z, 0.8f, 1.3f);

        // A quarter turn per second for one second brings forward from +Z to +X.
        ball.AngularVelocity = new Vector3(0, MathF.PI / 2, 0);
        ball.Drag = 0f;
        _f.Run(50);
        AssertClose(Vector3.UnitX, ball.Transform.Forward);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollision(Collision collision) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Compares by distance, so small errors on the axes add up. A NaN in either vector fails the
    /// check, because the comparison is then false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
