/*
 * Checks that the world doesn't answer from outdated data once a collider has changed. Most tests
 * follow the same order: build the scene, run a few steps so the world reads the static boxes,
 * change something, then step again or cast a ray and compare with where the box is now. Without
 * those first steps nothing would have been read yet, and the tests would pass even if changes
 * went unnoticed. The last test takes no steps and compares ComputeBox directly with a box worked
 * out from the transform.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

/// <summary>
/// Static colliders keep what was read of them between steps; one that is moved, resized, re-parented, put on another
/// layer or made a trigger is met as it is now.
/// </summary>
public sealed class MovedStaticTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Ways to bring the same wall across the bike's path; the theory below turns them into one
    /// line of code each, apart from re-parenting, which also sets the local position.
    /// </summary>
    public enum Change
    {
        MovedItself,
        ParentMoved,
        Resized,
        Reparented,
    }

    /// <summary>
    /// Whichever way the wall changes, it ends up across x = 0 with its near face at z = 9.75, so
    /// one set of expectations serves the four cases: the bike rests at 9.25 and a ray meets the
    /// face.
    /// </summary>
    [Theory]
    [InlineData(Change.MovedItself)]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.Resized)]
    [InlineData(Change.Reparented)]
    public void AWallChangedAfterItsBoxWasReadStopsABodyWhereItIsNow(Change change)
    {
        // The wall starts off the bike's path (x = 10) under a holder at the origin, and is read by a few steps first.
        var holder = _f.Engine.CreateObject("holder").Transform;
        var elsewhere = _f.Engine.CreateObject("elsewhere").Transform;
        elsewhere.Position = new Vector3(-10f, 0f, 0f);
        var wall = _f.Box("wall", new Vector3(10f, 0f, 10f), new Vector3(4f, 2f, 0.5f), parent: holder);
        _f.Run(5);
        // Confirms the starting point: the wall spans x from 8 to 12, so a ray along x = 0 misses
        // it. A later hit can only come from the change.
        Assert.False(_f.World.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 20f, out _));

        switch (change)
        {
            case Change.MovedItself:
                wall.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
                break;
            case Change.ParentMoved:
                // The wall's own local position stays at x = 10; only the holder's −10 brings it
                // to world x = 0. Watching the collider's own transform values alone would miss
                // this.
                holder.Position = new Vector3(-10f, 0f, 0f);
                break;
            case Change.Resized:
                // A width of 24 around x = 10 spans −2 to 22, so the wall reaches the path without
                // its centre moving.
                wall.Size = new Vector3(24f, 2f, 0.5f);
                break;
            case Change.Reparented:
                wall.Transform.SetParent(elsewhere, keepWorldPose: false);
                // The same local position as before, now counted from a parent at x = −10, which
                // puts the wall at world x = 0.
                wall.Transform.LocalPosition = new Vector3(10f, 0f, 10f);
                break;
        }

        var bike = _f.Body("bike", Vector3.Zero, Vector3.One, new Vector3(0f, 0f, 20f));
        var reports = bike.SceneObject.AddComponent<Reports>();
        _f.Run(40);

        Assert.Equal("wall", Assert.Single(reports.Collisions).OtherName);
        Assert.Equal(9.25f, bike.Transform.Position.Z, 3);
        // The ray runs at x = 1.5 to pass beside the bike, which fills −0.5 to 0.5 and now rests
        // against the wall.
        Assert.True(_f.World.Raycast(new Vector3(1.5f, 0f, 5f), Vector3.UnitZ, 20f, out var hit));
        Assert.Equal(9.75f, hit.Point.Z, 3);
    }

    /// <summary>
    /// The bike is at z = −8 when the change is made, far short of the wall. If it passes, 65 steps
    /// of 0.4 m take it from −10 to 16; if it is stopped, it rests at 9.25. A wall on an ignored
    /// layer gives neither a collision nor a trigger entry.
    /// </summary>
    [Theory]
    [InlineData("on an ignored layer", false, false)]
    [InlineData("made a trigger", false, true)]
    [InlineData("made solid again", true, false)]
    public void AWallWhoseLayerOrKindChangesAfterItsBoxWasReadIsMetAsItIsNow(string change, bool stopped, bool entered)
    {
        _f.World.IgnoreLayerCollision(0, 5);
        // The last case has to start as a trigger, so that turning solid is a real change after
        // the box was read.
        var wall = _f.Box("wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 2f, 0.5f), trigger: change == "made solid again");
        var bike = _f.Body("bike", new Vector3(0f, 0f, -10f), Vector3.One, new Vector3(0f, 0f, 20f));
        var reports = bike.SceneObject.AddComponent<Reports>();
        _f.Run(5);

        switch (change)
        {
            case "on an ignored layer":
                wall.SceneObject.Layer = 5;
                break;
            case "made a trigger":
                wall.IsTrigger = true;
                break;
            case "made solid again":
                wall.IsTrigger = false;
                break;
        }

        _f.Run(60);

        Assert.Equal(stopped, reports.Collisions.Count == 1);
        Assert.Equal(stopped ? 9.25f : 16f, bike.Transform.Position.Z, 3);
        Assert.Equal(entered, reports.Entries.Count == 1);
    }

    /// <summary>
    /// Disabling the part and destroying its object are two ways for its collider to leave the
    /// world, and both are tried. If the post were taken for part of the bike afterwards, it would
    /// be carried along Z.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APartLeavingAMovingBodyLeavesTheStaticBoxThatTakesItsSlotWhereItIs(bool destroyed)
    {
        // A bike rides along with a part of its own; a post made last takes the part's slot when the part leaves.
        var bike = _f.Body("bike", Vector3.Zero, Vector3.One, new Vector3(0f, 0f, 5f));
        var part = _f.Box("part", new Vector3(0f, 0f, 0.8f), new Vector3(0.4f, 0.4f, 0.6f), parent: bike.Transform);
        _f.Box("post", new Vector3(5f, 1f, 0f), Vector3.One);
        _f.Run(10);

        if (destroyed)
        {
            _f.Engine.Destroy(part.SceneObject);
        }
        else
        {
            part.Enabled = false;
        }

        _f.Run(30);

        // A ray straight down over the post's starting place: its top is at 1 + 0.5 = 1.5, so from
        // y = 5 the distance is 3.5. Carried along for the remaining 30 steps, the post would be 3
        // m away and missed.
        Assert.True(_f.World.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("post", hit.Name);
        Assert.Equal(3.5f, hit.Distance, 4);
        // Both runs together make 40 steps of 0.1 m, so the bike must be at z = 4, unaffected by
        // losing its part.
        Assert.Equal(40 * 5f * PhysicsFixture.Step, bike.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The bumper sits at the car's own position, so the car stops where a 1 m box would: 9.75 −
    /// 0.5 = 9.25. The wall's report names the bumper, the collider that touched, and not the car.
    /// </summary>
    [Fact]
    public void AStaticBoxThatGainsABodyAboveItMovesWithThatBody()
    {
        var car = _f.Engine.CreateObject("car");
        var part = _f.Box("bumper", new Vector3(0f, 0f, 0f), Vector3.One, parent: car.Transform);
        var wall = _f.Box("wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 2f, 0.5f));
        var wallReports = wall.SceneObject.AddComponent<Reports>();
        _f.Run(5);

        // The bumper was static; once its parent has a body it is part of that body and is stopped by the wall.
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 20f);
        _f.Run(40);

        var hit = Assert.Single(wallReports.Collisions);
        Assert.Same(part, hit.Other);
        Assert.Equal(9.25f, car.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The truck stands still 30 m away and the crate keeps its place in the world when
    /// re-parented, so nothing moves. The entry comes only from the crate now belonging to a body.
    /// </summary>
    [Fact]
    public void AStaticBoxPutUnderAMovingBodyBelongsToItFromTheNextStep()
    {
        // A crate on a gate: two static colliders, which never meet.
        var gate = _f.Box("gate", new Vector3(0f, 0f, 10f), new Vector3(4f, 2f, 1f), trigger: true);
        var gateReports = gate.SceneObject.AddComponent<Reports>();
        var crate = _f.Box("crate", new Vector3(0f, 0f, 10f), Vector3.One);
        var truck = _f.Body("truck", new Vector3(30f, 0f, 10f), Vector3.One, Vector3.Zero, kinematic: true);
        _f.Run(5);
        Assert.Empty(gateReports.Entries);

        // Loaded onto the truck where it stands, it is part of the truck's body: the gate sees it enter.
        crate.Transform.SetParent(truck.Transform);
        _f.Run(1);

        Assert.Same(truck, Assert.Single(gateReports.Entries).AttachedRigidbody);
    }

    /// <summary>A box that only moved keeps its turn and size; every other change works them out anew.</summary>
    [Fact]
    public void ABoxReadAfterEachChangeIsTheBoxWorkedOutFromScratch()
    {
        // The car starts moved and turned and the box has a yaw of its own, so an error in
        // combining parent and child shows in the numbers.
        var car = _f.Engine.CreateObject("car").Transform;
        car.Position = new Vector3(1.3f, 0.2f, 7.1f);
        car.Rotation = MathUtil.FromEulerDegrees(0f, 33f, 0f);
        var box = _f.Box("bumper", new Vector3(0.4f, 0.3f, 2.2f), new Vector3(1.7f, 0.5f, 0.6f), yawDegrees: 10f, parent: car);
        // The changes build on each other, as the same box is used throughout. A plain move
        // follows the turn, the mirroring scale, the new centre and the local turn, to show that
        // what is kept from the last reading includes the latest of these changes.
        Action[] changes =
        [
            () => car.Position += new Vector3(0f, 0f, 0.61f),
            () => car.Position += new Vector3(0.37f, 0f, 0.61f),
            () => car.Rotation = MathUtil.FromEulerDegrees(0f, 35f, 0f),
            () => car.Position += new Vector3(-0.2f, 0.1f, 0.5f),
            () => car.LocalScale = new Vector3(1f, 1.5f, 1f),
            () => car.LocalScale = new Vector3(1f, 1.5f, -1f),
            () => car.Position += new Vector3(0f, 0f, 0.5f),
            () => box.Center = new Vector3(0f, 0f, -1f),
            () => car.Position += new Vector3(0f, 0f, 0.5f),
            () => box.Transform.LocalRotation = Quaternion.Identity,
            () => car.Position += new Vector3(0f, 0f, 0.5f),
        ];

        foreach (var change in changes)
        {
            change();
            var t = box.Transform;
            var fresh = WorldBox.From(t.WorldMatrix, t.LossyScale, box.Center, box.Size);
            var read = box.ComputeBox();
            // The values are compared exactly, without tolerance: a reading that reuses turn and
            // size must give the same floats as a full calculation.
            Assert.Equal((fresh.Center, fresh.Half, fresh.Cos, fresh.Sin, fresh.ExtentX, fresh.ExtentZ, fresh.Valid), (read.Center, read.Half, read.Cos, read.Sin, read.ExtentX, read.ExtentZ, read.Valid));
        }
    }
}
