/*
 * Drives a spawned bike through a hosted game and checks how it moves, shifts, leans and obeys its
 * controls. A test holds keys on the host's input, advances the simulation with Step or RunFor,
 * and then reads the controller, its body or its model. Held keys stay down until released, so
 * later phases of a test often depend on keys pressed earlier. The catalogue test needs no host,
 * as it only compares the entries with each other.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Tests.Vehicles;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because Spawn is not
/// handed the host it belongs to.
/// </summary>
[Collection("Game")]
public sealed class VehicleControllerTests
{
    /// <summary>
    /// The factor is 3.6, so 20 / 1.75 = 11.428571 m/s reads as 41.142857 km/h. The value is read
    /// without a step, so neither drag nor drive can alter it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 36f)]
    [InlineData(20f / 1.75f, 41.142857f)]
    [InlineData(25f, 90f)]
    public void SpeedIsReportedInKilometresPerHour(float metresPerSecond, float kmh)
    {
        using var host = RiderFixture.Host();
        var bike = RiderFixture.Spawn(controllable: false, engineRunning: false);
        bike.SetForwardSpeed(metresPerSecond);

        Assert.Equal(kmh, bike.Speed, 3);
    }

    [Fact]
    public void FullThrottleSettlesAtTheTopSpeedAndTheBikeReallyMovesThatFast()
    {
        using var host = RiderFixture.Host();
        var bike = RiderFixture.Spawn();
        host.Input.Hold(Key.Up);
        host.RunFor(45f);

        Assert.InRange(bike.Speed, bike.TopSpeedKmh * 0.97f, bike.TopSpeedKmh * 1.001f);
        var z = bike.Transform.Position.Z;
        host.RunFor(1f);
        // One second at Speed / 3.6 m/s covers that many metres. Precision 0 rounds both sides to
        // whole metres, which leaves room for small changes during that second.
        Assert.Equal(bike.Speed / 3.6f, bike.Transform.Position.Z - z, 0);
    }

    [Fact]
    public void GearsGoUpOneAtATimeToTheTopGearAndComeDownUnderBraking()
    {
        using var host = RiderFixture.Host();
        var bike = RiderFixture.Spawn(catalogueIndex: 4);
        var gears = new List<int>();
        // Records the gear after each shift. With five gears, climbing must give 2, 3, 4, 5 and
        // braking 4, 3, 2, 1, so a skipped or repeated gear fails the comparison.
        bike.GearShifted += c => gears.Add(c.CurrentGear);
        var hands = VehicleCatalogue.HandsAnimator(bike)!;
        // The shift reaches the hand animation only through this subscription, so without it the
        // hand check below would fail.
        bike.GearShifted += _ => hands.SetTrigger("GearShifted");
        var handRest = bike.Model!.LeftHand.LocalPosition;
        host.Input.Hold(Key.Up);
        host.Step(20);
        var idlePitch = bike.EngineSound!.Pitch;
        var moved = false;
        // Steps singly because the clutch hand is back at rest by the end, and one check after the
        // run would miss its movement.
        for (var i = 0; i < 40 * 60; i++)
        {
            host.Step();
            moved |= bike.Model.LeftHand.LocalPosition != handRest;
        }

        Assert.Equal(Enumerable.Range(2, bike.GearCount - 1), gears);
        Assert.Equal(bike.GearCount, bike.CurrentGear);
        Assert.True(moved, "the clutch hand moves at a gear change");
        Assert.Equal(handRest, bike.Model.LeftHand.LocalPosition);
        Assert.True(bike.EngineSound.IsPlaying);
        Assert.True(bike.EngineSound.Pitch > idlePitch + 0.3f, $"pitch {idlePitch} -> {bike.EngineSound.Pitch}");

        // Drops the upshifts, so that the list compared below holds only the shifts made while
        // braking.
        gears.Clear();
        host.Input.Release(Key.Up);
        host.Input.Hold(Key.Down);
        host.RunFor(15f);
        Assert.Equal(0f, bike.Speed, 1);
        Assert.Equal(1, bike.CurrentGear);
        Assert.Equal(Enumerable.Range(1, bike.GearCount - 1).Reverse(), gears);
    }

    [Fact]
    public void WithoutControlNoInputIsTakenAndTheBikeRollsOn()
    {
        using var host = RiderFixture.Host();
        var bike = RiderFixture.Spawn(controllable: false, speed: 20f);
        host.Input.Hold(Key.Up);
        host.Input.Hold(Key.Right);
        host.Input.Hold(Key.H);
        // Steering set directly has to be ignored as well as the held keys, hence the check that X
        // stays at 0.
        bike.SetSteerInput(1f);
        host.RunFor(2f);

        Assert.Equal(BikeInput.None, bike.LastInput);
        // 20 m/s is 72 km/h. The bike may lose speed while rolling but must not gain any, and
        // falling under 40 would mean it was being braked.
        Assert.InRange(bike.Speed, 40f, 72f);
        Assert.Equal(0f, bike.Transform.Position.X, 3);
        Assert.False(bike.HighBeamHeadlightsOn);

        // The keys are still held, so handing over control is enough to bring throttle, steering
        // and high beam to life.
        bike.SetCanControl(true);
        host.RunFor(1f);
        Assert.True(bike.Transform.Position.X > 1f);
        Assert.True(bike.HighBeamHeadlightsOn);
        Assert.True(bike.LastInput.Throttle > 0f);
    }

    [Fact]
    public void AStoppedEngineGivesNoDriveAndTheBrakeStillWorks()
    {
        using var host = RiderFixture.Host();
        var bike = RiderFixture.Spawn(engineRunning: false, speed: 15f);
        host.Input.Hold(Key.W);
        host.RunFor(2f);
        // The start is 54 km/h, and with the throttle held but the engine stopped the speed has to
        // fall.
        Assert.True(bike.Speed < 15f * 3.6f);

        bike.StartEngine();
        var before = bike.Speed;
        host.RunFor(1f);
        Assert.True(bike.Speed > before + 10f);
    }

    [Fact]
    public void SteeringLeansTheModelButNotTheBodyAndTheBikeStaysOnTheRoad()
    {
        using var host = RiderFixture.Host();
        var bike = RiderFixture.Spawn(speed: 25f);
        host.Input.Hold(Key.Up);
        host.Input.Hold(Key.D);
        host.RunFor(0.5f);

        Assert.True(bike.Lean < -10f, $"lean {bike.Lean}");
        // Only the model's lean pivot turns, and the body keeps its identity rotation. Steering
        // right gives a negative lean and a growing X.
        Assert.Equal(System.Numerics.Quaternion.Identity, bike.Transform.Rotation);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, bike.Model!.LeanPivot.LocalRotation);

        host.RunFor(5f);
        // The bike's centre can come no closer to the road edge than half its own width, with 5 cm
        // of tolerance. The left side mirrors this.
        Assert.InRange(bike.Transform.Position.X, 6f, bike.RoadHalfWidth - bike.HalfWidth + 0.05f);

        host.Input.Release(Key.D);
        host.Input.Hold(Key.A);
        host.RunFor(5f);
        Assert.InRange(bike.Transform.Position.X, -bike.RoadHalfWidth + bike.HalfWidth - 0.05f, -6f);
    }

    [Fact]
    public void CatalogueRisesInPriceAndPerformanceAndTheFirstIsFree()
    {
        var v = VehicleCatalogue.Vehicles;
        Assert.True(v.Count >= 7);
        Assert.True(v[0].unlocked);
        Assert.Equal(0, v[0].price);
        Assert.Contains(v, e => e.look.Style == BikeStyle.Scooter);
        for (var i = 1; i < v.Count; i++)
        {
            Assert.True(v[i].price > v[i - 1].price, v[i].vehicleName);
            Assert.True(v[i].tuning.TopSpeedKmh > v[i - 1].tuning.TopSpeedKmh, v[i].vehicleName);
            Assert.True(v[i].tuning.Acceleration > v[i - 1].tuning.Acceleration, v[i].vehicleName);
            Assert.False(v[i].unlocked);
        }

        Assert.Equal(v.Count, v.Select(e => e.look.Style).Distinct().Count());
        // Saved upgrade levels are keyed by this name, so two bikes sharing one would also share
        // their upgrades.
        Assert.Equal(v.Count, v.Select(e => e.playerVehicle.Name).Distinct().Count());
    }

    [Fact]
    public void AFrozenBodyReadsAsStoppedAndARecoveryLaunchSettlesOnTheRoad()
    {
        using var host = RiderFixture.Host();
        var bike = RiderFixture.Spawn(speed: 30f);
        host.Input.Hold(Key.Up);
        host.Step(10);

        bike.Body!.IsKinematic = true;
        var z = bike.Transform.Position.Z;
        host.RunFor(1f);
        // The throttle is still held, yet a kinematic body must read exactly zero and stay where
        // it is.
        Assert.Equal(0f, bike.Speed);
        Assert.Equal(z, bike.Transform.Position.Z, 3);

        // What the player handler does to a stopped bike: 10 m on, 2 m up, launched at 20 m/s.
        bike.Body.IsKinematic = false;
        bike.Transform.Position = new System.Numerics.Vector3(0f, 2f, z + 10f);
        bike.Body.Velocity = new System.Numerics.Vector3(0f, 0f, 20f);
        host.RunFor(1f);
        Assert.Equal(0f, bike.Transform.Position.Y, 2);
        Assert.True(bike.Speed > 72f);
        // Starting at z + 10, one second at 20 m/s reaches z + 30. The held throttle has to carry
        // the bike beyond that, and above 72 km/h.
        Assert.True(bike.Transform.Position.Z > z + 30f);
    }
}
