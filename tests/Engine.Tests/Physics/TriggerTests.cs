/*
 * Checks trigger volumes by stepping a small physics world and counting entries. Each test places
 * boxes and bodies through the fixture, attaches a Reports component to the objects whose
 * callbacks matter, runs a number of steps, then reads the recorded colliders. A step covers 0.02
 * s: a body at 10 units/s travels 30 units in 150 steps, and the distances and step counts below
 * depend on that. xUnit builds a new instance for each test case, so no world is shared.
 */
using System.Numerics;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ABodyPassingThroughATriggerEntersOnceOnBothSidesAndIsNotHeldBack()
    {
        // The gate spans z 8.5 to 11.5, so the bike overlaps it for many steps and a report per
        // step would fail Assert.Single.
        var gate = _f.Box("gate", new Vector3(0, 0, 10), new Vector3(6, 4, 3), trigger: true);
        var gateReports = gate.SceneObject.AddComponent<Reports>();
        var bike = _f.Body("bike", Vector3.Zero, Vector3.One, new Vector3(0, 0, 10));
        var bikeReports = bike.SceneObject.AddComponent<Reports>();

        _f.Run(150);

        Assert.Same(bike.GetComponent<Collider>(), Assert.Single(gateReports.Entries));
        Assert.Same(gate, Assert.Single(bikeReports.Entries));
        Assert.Empty(bikeReports.Collisions);
        // Position is compared to two decimals because it is summed over 150 steps; velocity must
        // be exactly 10, as any push from the gate would alter it.
        Assert.Equal(30f, bike.Position.Z, 2);
        Assert.Equal(10f, bike.Velocity.Z);
    }

    [Fact]
    public void LeavingAndComingBackIsANewEntryAndSoIsATriggerSwitchedBackOnAroundTheBody()
    {
        var coin = _f.Box("coin", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var coinReports = coin.SceneObject.AddComponent<Reports>();
        var bike = _f.Body("bike", Vector3.Zero, Vector3.One, new Vector3(0, 0, 10));

        // Fifty steps carry the bike from z 0 to 10, well clear of the coin, and fifty back return
        // it to 0: one entry in each direction.
        _f.Run(50);
        bike.Velocity = new Vector3(0, 0, -10);
        _f.Run(50);
        Assert.Equal(2, coinReports.Entries.Count);

        // Stopped inside, the trigger hidden and shown again (as a checkpoint re-arms): one more entry.
        bike.Velocity = Vector3.Zero;
        bike.Position = new Vector3(0, 0, 5);
        _f.Run(5);
        coin.SceneObject.SetActive(false);
        _f.Run(5);
        coin.SceneObject.SetActive(true);
        _f.Run(5);
        // Two passes, one entry for being placed inside, and one for the coin being shown again
        // make 4.
        Assert.Equal(4, coinReports.Entries.Count);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(100f)]
    public void AFastSmallBodyStillEntersAThinTrigger(float speed)
    {
        var line = _f.Box("line", new Vector3(0, 0, 10), new Vector3(6, 4, 0.1f), trigger: true);
        var reports = line.SceneObject.AddComponent<Reports>();
        // At speed 50 the body moves 1 unit a step, so it stands at z 9.3 and then 10.3, on either
        // side of the 0.1 thick line without overlapping it. At speed 100 it jumps from 8.3 to
        // 10.3. Testing only the end positions would miss both.
        _f.Body("bike", new Vector3(0, 0, 0.3f), new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, 0, speed));

        _f.Run(20);

        Assert.Single(reports.Entries);
    }

    [Fact]
    public void StaticCollidersInATriggerAreNotReportedAndTriggersPushNothing()
    {
        var zone = _f.Box("zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
        var reports = zone.SceneObject.AddComponent<Reports>();
        _f.Box("rail", Vector3.Zero, Vector3.One);
        _f.Box("other zone", Vector3.Zero, Vector3.One, trigger: true);

        _f.Run(10);
        Assert.Empty(reports.Entries);

        // The same zone does report a kinematic body, even one that never moves, so the empty list
        // above comes from the others having no body.
        var parked = _f.Body("parked", new Vector3(2, 0, 0), Vector3.One, Vector3.Zero, kinematic: true);
        _f.Run(10);
        Assert.Same(parked.GetComponent<Collider>(), Assert.Single(reports.Entries));
        Assert.Equal(new Vector3(2, 0, 0), parked.Position);
    }

    [Fact]
    public void AVehicleOfPartsEntersOnceAndTheTriggerSeesItsMainCollider()
    {
        var coin = _f.Box("coin", new Vector3(0, 0, 10), new Vector3(4, 2, 1), trigger: true);
        var coinReports = coin.SceneObject.AddComponent<Reports>();
        var root = _f.Engine.CreateObject("player");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var rootReports = root.AddComponent<Reports>();

        // The front wheel reaches the coin first; the coin is still told of the body's main collider.
        _f.Box("wheel", new Vector3(0, 0, 0.9f), new Vector3(0.3f, 0.6f, 0.6f), parent: root.Transform);
        _f.Box("handlebar", new Vector3(0, 0.5f, 0.6f), new Vector3(0.8f, 0.1f, 0.1f), parent: root.Transform);
        // The main collider is added last and its front is at z 0.8 against the wheel's 1.2, so
        // neither creation order nor first contact would pick it.
        var main = root.AddComponent<BoxCollider>();
        main.Size = new Vector3(0.6f, 1, 1.6f);
        body.Velocity = new Vector3(0, 0, 10);

        _f.Run(60);

        Assert.Same(main, Assert.Single(coinReports.Entries));
        Assert.Same(coin, Assert.Single(rootReports.Entries));
    }

    [Fact]
    public void AHookThatHidesTheTriggerOrTheBodyLeavesTheRestOfTheStepSound()
    {
        var first = _f.Box("checkpoint", new Vector3(-2, 0, 5), new Vector3(1, 2, 1), trigger: true);
        var second = _f.Box("coin", new Vector3(2, 0, 5), new Vector3(1, 2, 1), trigger: true);
        var secondReports = second.SceneObject.AddComponent<Reports>();
        first.SceneObject.AddComponent<HideOnEntry>();
        // Both bodies have the same z and speed, so they reach their triggers in the same step,
        // and the right-hand entry must survive the left pair being hidden.
        _f.Body("left", new Vector3(-2, 0, 0), Vector3.One, new Vector3(0, 0, 10));
        _f.Body("right", new Vector3(2, 0, 0), Vector3.One, new Vector3(0, 0, 10));

        _f.Run(60);

        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Single(secondReports.Entries);
        Assert.Equal(0, _f.Engine.Log.ExceptionCount);
    }

    /// <summary>
    /// Deactivates both sides of the pair from inside the callback, while the step is still
    /// delivering entries.
    /// </summary>
    private sealed class HideOnEntry : Lanesplit.Engine.Core.Component
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            SceneObject.SetActive(false);
            other.SceneObject.SetActive(false);
        }
    }
}
