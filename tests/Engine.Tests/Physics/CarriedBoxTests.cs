/*
 * Steps a small scene with a sliding kinematic car and compares the box the world holds for each
 * of its two colliders with one computed afresh from the collider. The constructor builds the car;
 * the theory steps, lets Apply make one kind of change, steps again and calls AssertAsFullRead.
 * Two further tests check that a ray and a trigger entry meet the sensor where it really is.
 * Looking at a box can bring transforms up to date, so where a check stands between steps matters.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

/// <summary>
/// A kinematic body that only slides by its velocity has its boxes moved along without its objects' transforms being
/// worked out. Whatever else changes on the way, the boxes the world reads are the ones a full read gives, bit for bit.
/// </summary>
public sealed class CarriedBoxTests : IDisposable
{
    private readonly PhysicsFixture _f = new();
    private readonly Transform _holder;
    private readonly Rigidbody _car;
    private readonly BoxCollider _body;
    private readonly BoxCollider _sensor;

    public CarriedBoxTests()
    {
        // A car as the traffic builds one: a solid box on a kinematic body under a holder, a trigger on a child.
        _holder = _f.Engine.CreateObject("holder").Transform;
        // Most of these numbers have no exact float form, so adding them up in another order can
        // show in the last bits, which the checks compare.
        _holder.Position = new Vector3(3.1f, 0f, 7.3f);
        var root = _f.Engine.CreateObject("car", _holder);
        root.Transform.LocalPosition = new Vector3(1.7f, 0f, 2.9f);
        _body = root.AddComponent<BoxCollider>();
        _body.Center = new Vector3(0f, 0.75f, 0.1f);
        _body.Size = new Vector3(1.8f, 1.5f, 4.4f);
        _car = root.AddComponent<Rigidbody>();
        _car.IsKinematic = true;
        _car.UseGravity = false;
        _car.Velocity = new Vector3(0.37f, 0f, 13.1f);
        var child = _f.Engine.CreateObject("sensor", root.Transform);
        child.Layer = 3;
        child.Transform.LocalPosition = new Vector3(0.05f, 0.2f, 0.31f);
        _sensor = child.AddComponent<BoxCollider>();
        _sensor.IsTrigger = true;
        _sensor.Center = new Vector3(0f, 0.95f, 0f);
        _sensor.Size = new Vector3(3f, 1.9f, 6.4f);
        // A child without a collider: a transform under the car that has no box to carry.
        _f.Engine.CreateObject("trim", root.Transform).Transform.LocalPosition = new Vector3(0f, 1f, -2f);
    }

    /// <summary>
    /// What Apply alters between steps, one kind per run; None leaves the car sliding undisturbed.
    /// </summary>
    public enum Change
    {
        None,
        Turned,
        Spinning,
        Stopped,
        SensorMoved,
        SensorTurned,
        SensorScaled,
        HolderMoved,
        HolderTurned,
        SensorReparented,
        CarReparented,
        SensorLayer,
        SensorSolid,
        SensorResized,
        SensorDisabled,
        CarDisabled,
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.Turned)]
    [InlineData(Change.Spinning)]
    [InlineData(Change.Stopped)]
    [InlineData(Change.SensorMoved)]
    [InlineData(Change.SensorTurned)]
    [InlineData(Change.SensorScaled)]
    [InlineData(Change.HolderMoved)]
    [InlineData(Change.HolderTurned)]
    [InlineData(Change.SensorReparented)]
    [InlineData(Change.CarReparented)]
    [InlineData(Change.SensorLayer)]
    [InlineData(Change.SensorSolid)]
    [InlineData(Change.SensorResized)]
    [InlineData(Change.SensorDisabled)]
    [InlineData(Change.CarDisabled)]
    public void TheBoxesReadAreThoseAFullReadGivesThroughEveryChange(Change change)
    {
        // Looking works the transforms out, so each change comes a few steps after a look, once the steps have
        // carried boxes whose transforms were left out of date.
        for (var round = 0; round < 4; round++)
        {
            _f.Run(2);
            // Cases that switch something do it in rounds 0 and 2 and switch back in 1 and 3, so
            // both directions are followed by steps and a check.
            Apply(change, round);
            _f.Run(2);
            AssertAsFullRead();
        }
    }

    [Fact]
    public void ARayBetweenStepsMeetsTheSensorWhereItsOwnMoveLeftIt()
    {
        _f.Run(4);
        _sensor.Transform.LocalPosition += new Vector3(0f, 0f, 5f);

        // The world still holds the box of the last step, so the 5 m move is added by hand. The
        // sensor reaches only 3.2 m from its centre and the car's solid box less, so a ray here
        // would miss both at their old places.
        var ahead = _f.World.GetReadBox(_sensor).Center + new Vector3(0f, 0f, 5f);
        Assert.True(_f.World.Raycast(ahead + new Vector3(10f, 0f, 0f), -Vector3.UnitX, 20f, out var hit));
        Assert.Same(_sensor, hit.Collider);
        _f.Run(3);
        AssertAsFullRead();
    }

    [Fact]
    public void ACarriedSensorEntersATriggerGateOnTheStepItsBoxReachesIt()
    {
        var gate = _f.Box("gate", new Vector3(4.8f, 1f, 30f), new Vector3(8f, 2f, 0.5f));
        var reports = gate.SceneObject.AddComponent<Reports>();
        var steps = 0;
        // The sensor's front starts at z = 13.71 (7.3 + 2.9 + 0.31 + 3.2), about 16 m short of the
        // gate, or some 1.2 s at 13.1 m/s. The cap ends the loop if no entry comes, and
        // Assert.Single then fails.
        while (reports.Entries.Count == 0 && steps < 200)
        {
            _f.Run(1);
            steps++;
        }

        // The sensor's front (its centre plus half its 6.4 m) reaches the gate's near face at z = 29.75.
        var front = _f.World.GetReadBox(_sensor).Center.Z + 3.2f;
        Assert.Same(_sensor, Assert.Single(reports.Entries));
        // On the first step that reaches the gate, the front can be past the face by one step's
        // travel at most; a report one step late falls outside. The last millimetre allows for
        // rounding.
        Assert.InRange(front, 29.75f, 29.75f + (13.1f * PhysicsFixture.Step) + 1e-3f);
    }

    /// <summary>
    /// Makes the change for one round (0 to 3). Some cases build on the round before, others set a
    /// value worked out from the round number.
    /// </summary>
    private void Apply(Change change, int round)
    {
        var sensor = _sensor.Transform;
        var car = _car.Transform;
        switch (change)
        {
            case Change.Turned:
                car.Rotation = MathUtil.FromEulerDegrees(0f, 7f * (round + 1), 0f);
                break;
            case Change.Spinning:
                // Stopping the spin keeps the angle reached, so odd rounds slide a box that is
                // already turned.
                _car.AngularVelocity = round % 2 == 0 ? new Vector3(0f, 0.4f, 0f) : Vector3.Zero;
                break;
            case Change.Stopped:
                // Odd rounds start again at a different velocity, so a step's move kept from
                // before the stop would show.
                _car.Velocity = round % 2 == 0 ? Vector3.Zero : new Vector3(-0.2f, 0f, 11f);
                break;
            case Change.SensorMoved:
                sensor.LocalPosition += new Vector3(0.3f, 0f, -0.7f);
                break;
            case Change.SensorTurned:
                sensor.LocalRotation = MathUtil.FromEulerDegrees(0f, 15f * (round + 1), 0f);
                break;
            case Change.SensorScaled:
                sensor.LocalScale = new Vector3(1f + (0.2f * round), 1f, 1.1f);
                break;
            case Change.HolderMoved:
                // Only the parent changes here; the car's own local position is left alone, yet
                // both boxes must follow.
                _holder.Position += new Vector3(0.5f, 0f, 1.25f);
                break;
            case Change.HolderTurned:
                _holder.Rotation = MathUtil.FromEulerDegrees(0f, -4f * (round + 1), 0f);
                break;
            case Change.SensorReparented:
                // Under the holder the sensor has no rigidbody above it, so the car's slide must
                // no longer carry it.
                sensor.SetParent(round % 2 == 0 ? _holder : car);
                break;
            case Change.CarReparented:
                car.SetParent(round % 2 == 0 ? null : _holder);
                break;
            case Change.SensorLayer:
                sensor.SceneObject.Layer = round % 2 == 0 ? 4 : 3;
                break;
            case Change.SensorSolid:
                _sensor.IsTrigger = round % 2 != 0;
                break;
            case Change.SensorResized:
                // Changes the collider and no transform. Half the growth in length equals the
                // shift of the centre, so the back face stays and the front moves 0.4 m.
                _sensor.Size += new Vector3(0.1f, 0f, 0.4f);
                _sensor.Center += new Vector3(0f, 0f, 0.2f);
                break;
            case Change.SensorDisabled:
                // Even rounds take the sensor out, leaving only the car's body to compare; odd
                // rounds bring it back and its box must be right again.
                sensor.SceneObject.SetActive(round % 2 != 0);
                break;
            case Change.CarDisabled:
                car.SceneObject.SetActive(round % 2 != 0);
                break;
        }
    }

    private void AssertAsFullRead()
    {
        foreach (var c in new[] { _body, _sensor })
        {
            // A collider out of the world has a negative slot and no box to compare, as after a
            // round that disabled it.
            if (c.Slot < 0)
            {
                continue;
            }

            // Taken before ComputeBox, which looks at the transforms, so the comparison is with
            // what the steps left behind.
            var read = _f.World.GetReadBox(c);
            var full = c.ComputeBox();
            Assert.Equal(Bits(full.Center), Bits(read.Center));
            Assert.Equal(Bits(full.Half), Bits(read.Half));
            Assert.Equal((Bits(full.Cos), Bits(full.Sin)), (Bits(read.Cos), Bits(read.Sin)));
            Assert.Equal((Bits(full.ExtentX), Bits(full.ExtentZ), full.Valid), (Bits(read.ExtentX), Bits(read.ExtentZ), read.Valid));
        }
    }

    /// <summary>
    /// Comparing bits allows no tolerance and even tells 0 from -0, which compare equal as floats.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static (int, int, int) Bits(Vector3 v) => (Bits(v.X), Bits(v.Y), Bits(v.Z));
}
