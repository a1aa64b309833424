/*
 * Checks what World.Raycast reports for boxes in known places: the nearest hit, its distance,
 * point and normal, and the filters for range, layers and triggers. Most tests cast without
 * stepping first, so colliders must be visible to rays as soon as they are added. Others run steps
 * and then change a box, to show that a ray uses its present state and not the one read in the
 * last step. Expected distances run from the ray's origin to the face it enters.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ReturnsTheNearestHitWithItsPointNormalDistanceAndObject()
    {
        _f.Box("far", new Vector3(0, 0, 20), Vector3.One);
        var near = _f.Box("near", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        _f.Box("behind", new Vector3(0, 0, -10), Vector3.One);

        // The direction is 3 long on purpose: the distance must come out as 9 m, not as 3 lengths
        // of the direction.
        Assert.True(_f.World.Raycast(Vector3.Zero, new Vector3(0, 0, 3), 100f, LayerMask.Everything, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal("near", hit.Name);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.False(hit.IsTrigger);
        Assert.Equal(9f, hit.Distance, 4);
        AssertClose(new Vector3(0, 0, 9), hit.Point);
        AssertClose(new Vector3(0, 0, -1), hit.Normal);
    }

    /// <summary>
    /// The near face is at 10 − 1 = 9, so the two limits lie just short of it and just beyond it.
    /// </summary>
    [Theory]
    [InlineData(8.9f, false)]
    [InlineData(9.1f, true)]
    public void StopsAtTheMaximumDistance(float maxDistance, bool hits)
    {
        _f.Box("wall", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.Equal(hits, _f.World.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, out _));
    }

    /// <summary>
    /// An expected value of −1 stands for a miss. Moved to z = 15 the face is at 14, and with the
    /// holder at −5 it is at 4. Moved to x = 3 the wall spans 2 to 4 and the ray passes it. Turned
    /// by 45°, a corner faces the ray, √2 from the centre: 10 − 1.414 = 8.586.
    /// </summary>
    [Theory]
    [InlineData("unchanged", 100f, 9f)]
    [InlineData("unchanged", 8.9f, -1f)]
    [InlineData("unchanged", 9.1f, 9f)]
    [InlineData("moved", 100f, 14f)]
    [InlineData("holder moved", 100f, 4f)]
    [InlineData("moved aside", 100f, -1f)]
    [InlineData("turned", 100f, 8.586f)]
    [InlineData("made a trigger", 100f, -1f)]
    [InlineData("on another layer", 100f, -1f)]
    public void ARayBetweenStepsMeetsAColliderAsItIsNow(string change, float maxDistance, float expected)
    {
        // Steps first, so the world has read the wall and, unless it changes, answers from what it read.
        var holder = _f.Engine.CreateObject("holder").Transform;
        var wall = _f.Box("wall", new Vector3(0, 0, 10), new Vector3(2, 2, 2), parent: holder);
        _f.Run(3);

        switch (change)
        {
            case "moved":
                wall.Transform.Position = new Vector3(0, 0, 15);
                break;
            case "holder moved":
                holder.Position = new Vector3(0, 0, -5);
                break;
            case "moved aside":
                wall.Transform.Position = new Vector3(3, 0, 10);
                break;
            case "turned":
                wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                break;
            case "made a trigger":
                wall.IsTrigger = true;
                break;
            case "on another layer":
                wall.SceneObject.Layer = 4;
                break;
        }

        // The mask for layer 0 and the ignored triggers are what make the last two cases miss; the
        // wall still stands in the ray's way.
        var hits = _f.World.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, LayerMask.Of(0), out var hit, QueryTriggers.Ignore);

        Assert.Equal(expected >= 0f, hits);
        if (hits)
        {
            Assert.Equal(expected, hit.Distance, 2);
        }
    }

    /// <summary>
    /// The volume spans x from 0.7 to 0.9 and the car starts at 1.0, so the trigger comes first. By
    /// default triggers count as hits; a caller looking for solid things has to ask for them to be
    /// ignored.
    /// </summary>
    [Fact]
    public void ATriggerNearerThanASolidIsTheHitUnlessTriggersAreIgnored()
    {
        var solid = _f.Box("car", new Vector3(1.5f, 0, 0), Vector3.One);
        var volume = _f.Box("volume", new Vector3(0.8f, 0, 0), new Vector3(0.2f, 1, 1), trigger: true);

        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitX, 2f, LayerMask.Everything, out var hit));
        Assert.Same(volume, hit.Collider);
        Assert.True(hit.IsTrigger);
        Assert.True(hit.Collider.IsTrigger);

        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitX, 2f, LayerMask.Everything, out hit, QueryTriggers.Ignore));
        Assert.Same(solid, hit.Collider);
        Assert.False(hit.IsTrigger);
    }

    /// <summary>
    /// A mask holds one bit per layer: 1 &lt;&lt; 8 sees only layer 8, and adding 1 lets layer 0 in
    /// as well, where the nearer rail wins. An empty mask sees nothing.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, "traffic")]
    [InlineData((1 << 8) | 1, "rail")]
    [InlineData(1, "rail")]
    [InlineData(1 << 3, null)]
    [InlineData(0, null)]
    public void SeesOnlyTheLayersOfTheMask(int mask, string? expected)
    {
        _f.Box("rail", new Vector3(0, 0, 5), Vector3.One, layer: 0);
        _f.Box("traffic", new Vector3(0, 0, 10), Vector3.One, layer: 8);

        var hits = _f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 40f, mask, out var hit);

        Assert.Equal(expected != null, hits);
        Assert.Equal(expected, hits ? hit.Name : null);
    }

    /// <summary>
    /// Unturned or turned by 180°, the box spans z from −2 to 2 and the ray at 1.5 meets its side
    /// at x = −0.5, 9.5 m from the start. At ±90° it spans only −0.5 to 0.5 in z and is missed.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(90f, false)]
    [InlineData(-90f, false)]
    [InlineData(180f, true)]
    public void ALongBoxTurnedAboutTheVerticalAxisIsHitWhereItLiesNow(float yaw, bool hits)
    {
        // 4 m long along its own forward axis, 1 m wide; the ray passes 1.5 m ahead of its centre.
        _f.Box("truck", Vector3.Zero, new Vector3(1, 1, 4), yaw);
        var hit = default(RaycastHit);
        Assert.Equal(hits, _f.World.Raycast(new Vector3(-10, 0, 1.5f), Vector3.UnitX, 20f, out hit));
        if (hits)
        {
            Assert.Equal(9.5f, hit.Distance, 3);
            AssertClose(-Vector3.UnitX, hit.Normal);
        }
    }

    [Fact]
    public void ABoxTurnedHalfwayIsHitOnItsSlantedFaceAndItsOffsetCentreTurnsWithIt()
    {
        var box = _f.Box("crate", new Vector3(0, 0, 0), new Vector3(2, 2, 2), 45f);
        box.Center = new Vector3(0, 0, 2);

        // Turned 45°, the offset centre sits at (√2, 0, √2). A ray along the box's own forward axis enters its back
        // face, whose normal is the turned -forward.
        var c = new Vector3(MathF.Sqrt(2f), 0, MathF.Sqrt(2f));
        Assert.True(_f.World.Raycast(c - new Vector3(5, 0, 5), new Vector3(1, 0, 1), 20f, out var hit));
        // The start is 5√2 ≈ 7.071 from the centre and the box is 1 m deep on that side, so the
        // hit is at about 6.071. Again the direction is not of unit length.
        Assert.Equal(Vector3.Distance(c - new Vector3(5, 0, 5), c) - 1f, hit.Distance, 3);
        AssertClose(Vector3.Normalize(new Vector3(-1, 0, -1)), hit.Normal);
    }

    [Fact]
    public void APartOfATurnedVehicleIsWhereTheTurnPutsIt()
    {
        var root = _f.Engine.CreateObject("truck");
        root.Transform.Position = new Vector3(0, 0, 10);
        root.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var cab = _f.Box("cab", new Vector3(0, 0, 3), new Vector3(2, 2, 1), parent: root.Transform);

        // Facing +X, the cab 3 m ahead of the centre sits at (3, 0, 10), 1 m deep along X and 2 m wide along Z.
        Assert.True(_f.World.Raycast(new Vector3(10, 0, 10.9f), -Vector3.UnitX, 20f, out var hit));
        Assert.Same(cab, hit.Collider);
        Assert.Equal(6.5f, hit.Distance, 3);
        Assert.False(_f.World.Raycast(new Vector3(10, 0, 11.1f), -Vector3.UnitX, 20f, out _));
    }

    /// <summary>
    /// Colliders follow the turn about the vertical axis but not the roll, so a leaning bike keeps
    /// an upright box of full width.
    /// </summary>
    [Fact]
    public void ALeanDoesNotTiltTheBox()
    {
        var box = _f.Box("bike", Vector3.Zero, new Vector3(1, 1, 2));
        box.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 0f, 40f);

        // Tilted, the top corner would reach past x = 0.5 at this height; upright, the face stays at 0.5.
        Assert.True(_f.World.Raycast(new Vector3(5, 0.45f, 0), -Vector3.UnitX, 10f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        AssertClose(Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void SeesBoxesWhereTheyAreNowEvenAfterTheyMovedSinceTheLastStep()
    {
        var box = _f.Box("car", new Vector3(0, 0, 10), Vector3.One);
        // The step lets the world read the box at z = 10; an answer from that reading would be 9.5
        // instead of 29.5.
        _f.Run(1);
        box.Transform.Position = new Vector3(0, 0, 30);

        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal(29.5f, hit.Distance, 3);
    }

    /// <summary>
    /// A box around the ray's origin is skipped, so a vehicle can cast from its own centre. Rays
    /// with a zero or NaN direction, an infinite origin, or a NaN or negative range return false
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void IgnoresTheBoxItStartsInAndBadRaysHitNothing()
    {
        _f.Box("self", Vector3.Zero, new Vector3(2, 2, 2));
        var other = _f.Box("other", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out var hit));
        Assert.Same(other, hit.Collider);

        Assert.False(_f.World.Raycast(Vector3.Zero, Vector3.Zero, 10f, out _));
        Assert.False(_f.World.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), 10f, out _));
        Assert.False(_f.World.Raycast(new Vector3(float.PositiveInfinity, 0, 0), Vector3.UnitZ, 10f, out _));
        Assert.False(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN, out _));
        Assert.False(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, -1f, out _));
    }

    /// <summary>
    /// One box is switched off through its object and the other through the collider itself, and
    /// both ways hide it from rays. Reactivating the object brings its collider back without a step
    /// in between.
    /// </summary>
    [Fact]
    public void InactiveAndDisabledCollidersAreNotSeen()
    {
        var near = _f.Box("near", new Vector3(0, 0, 5), Vector3.One);
        var far = _f.Box("far", new Vector3(0, 0, 10), Vector3.One);

        near.SceneObject.SetActive(false);
        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Same(far, hit.Collider);

        far.Enabled = false;
        Assert.False(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _));

        near.SceneObject.SetActive(true);
        Assert.True(_f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit));
        Assert.Same(near, hit.Collider);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
