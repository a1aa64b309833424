using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

/// <summary>
/// A road's long static pieces overlap one another all along, with static triggers and posts between them; moving
/// bodies must meet every trigger they reach, and every trigger must meet every post it reaches, in the very step it
/// happens, whichever side they come from and whatever lies between in the sorted list.
/// </summary>
public sealed class BroadPhaseTests : IDisposable
{
    private const int Steps = 100;

    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void MovingBodiesAmongOverlappingStaticPiecesMeetWhatTheyReachInTheStepTheyReachIt()
    {
        // Decoys far off to both sides, static and moving, made first and gone after a few steps: as they leave,
        // the others' places in the sweep shift and their slots change hands.
        var decoys = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -30f : 30f;
            decoys.Add(i % 3 == 0
                ? _f.Body($"decoy {i}", new Vector3(side, 0f, i * 9f), Vector3.One, new Vector3(0f, 0f, 10f), kinematic: true).SceneObject
                : _f.Box($"decoy {i}", new Vector3(side, 0f, i * 9f), new Vector3(1f, 1f, 12f)).SceneObject);
        }

        // Road pieces 30 m long every 10 m, so each overlaps the next two, level with the cars but off to the side, so
        // that they only crowd the sorted list.
        for (var i = 0; i < 12; i++)
        {
            _f.Box($"piece {i}", new Vector3(50f, 0f, (i * 10f) + 15f), new Vector3(4f, 1f, 30f));
        }

        // Markers 1 m wide in three lanes (x = 0, 4 and 8), a row every 16 m: coins (triggers) in the first two, posts
        // (solid) in the third.
        var markers = new List<(Vector3 At, bool Trigger, EntrySteps Entries)>();
        for (var i = 0; i < 21; i++)
        {
            var trigger = i % 3 != 2;
            var marker = _f.Box($"marker {i}", new Vector3((i % 3) * 4f, 0f, 5.1f + (i / 3 * 16f)), Vector3.One, trigger: trigger);
            markers.Add((marker.Transform.Position, trigger, marker.SceneObject.AddComponent<EntrySteps>()));
        }

        // Cars 1 m long, forward and back, faster and slower, solid or sensing only; two pairs side by side meet the
        // same markers together. No car ever comes exactly 1 m from a marker's centre at the end of a step, so each
        // meeting has one right step.
        (float X, float Z, float Speed, bool Trigger)[] cars =
        [
            (0f, 0f, 30f, false), (0.5f, 0f, 30f, false), (4f, 120f, -25f, false), (3.6f, 120f, -25f, false),
            (0f, 60f, -12f, false), (4f, 20f, 8f, true), (0f, 118f, 0f, false), (8f, 0f, 45f, true), (8f, 110f, -30f, false), (8.4f, 110f, -30f, true),
        ];
        foreach (var (x, z, speed, trigger) in cars)
        {
            var car = _f.Body(Name(x, z), new Vector3(x, 0f, z), Vector3.One, new Vector3(0f, 0f, speed), kinematic: true);
            car.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        }

        var first = _f.Engine.Time.FrameCount + 1;
        _f.Run(3);
        foreach (var decoy in decoys)
        {
            _f.Engine.Destroy(decoy);
        }

        _f.Run(Steps - 3);

        foreach (var (at, markerIsTrigger, entries) in markers)
        {
            var expected = new List<string>();
            foreach (var (x, z, speed, trigger) in cars)
            {
                // A trigger meets a solid box; two triggers or two solid boxes without a moving body never meet.
                for (var k = 1; k <= Steps && MathF.Abs(x - at.X) < 1f && trigger != markerIsTrigger; k++)
                {
                    if (MathF.Abs(z + (speed * PhysicsFixture.Step * k) - at.Z) < 1f)
                    {
                        expected.Add($"{Name(x, z)} at {first + k - 1}");
                        break;
                    }
                }
            }

            expected.Sort(StringComparer.Ordinal);
            entries.Seen.Sort(StringComparer.Ordinal);
            Assert.Equal(expected, entries.Seen);
        }
    }

    [Fact]
    public void PairsAreThoseOfAWalkOverEveryLaterEntryAndComeInTheSameOrder()
    {
        // A crowd of every kind on four layers, some kept apart, driving among long overlapping static pieces; some
        // change kind or layer or leave on the way.
        var rng = new Random(11);
        float R(float lo, float hi) => lo + ((hi - lo) * rng.NextSingle());
        _f.World.IgnoreLayerCollision(1, 2);
        _f.World.IgnoreLayerCollision(3, 3);
        _f.World.IgnoreLayerCollision(0, 3);
        var all = new List<BoxCollider>();
        for (var i = 0; i < 40; i++)
        {
            all.Add(_f.Box($"piece {i}", new Vector3(R(-6, 6), R(-1, 1), R(0, 150)), new Vector3(R(1, 4), 1, R(5, 40)), layer: rng.Next(4), trigger: i % 4 == 0));
        }

        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 30; i++)
        {
            var body = _f.Body($"body {i}", new Vector3(R(-6, 6), R(-1, 1), R(0, 150)), new Vector3(R(1, 2), 1, R(2, 6)), new Vector3(R(-2, 2), 0, R(-30, 30)), kinematic: i % 3 != 0);
            body.SceneObject.Layer = rng.Next(4);
            all.Add(body.GetComponent<BoxCollider>()!);
            if (i % 2 == 0)
            {
                all.Add(_f.Box($"sense {i}", new Vector3(0, 0.2f, 0), new Vector3(3, 1.4f, 7), trigger: true, layer: rng.Next(4), parent: body.Transform));
            }

            bodies.Add(body);
        }

        var pairs = new List<(Collider A, Collider B)>();
        for (var step = 0; step < 60; step++)
        {
            switch (step)
            {
                case 20:
                    all[5].IsTrigger = !all[5].IsTrigger;
                    bodies[1].IsKinematic = false;
                    bodies[1].Velocity = new Vector3(0, 0, 12);
                    bodies[4].SceneObject.Layer = 2;
                    break;
                case 30:
                    _f.Engine.Destroy(bodies[7].SceneObject);
                    _f.Engine.Destroy(all[3].SceneObject);
                    all[12].Transform.Position += new Vector3(0, 0, 30);
                    break;
            }

            _f.Run(1);
            var live = all.Where(c => c.Slot >= 0).ToList();
            _f.World.GetPairs(pairs);
            Assert.Equal(Expected(live), pairs.Select(p => Places(p.A, p.B)).ToList());
        }
    }

    /// <summary>Every later entry each entry meets, walked in sweep order, with the pairing rules written out.</summary>
    private List<(int, int)> Expected(List<BoxCollider> live)
    {
        var entries = live.Select(c => (Collider: c, Place: _f.World.GetSweepEntry(c, out var min, out var max), Min: min, Max: max))
            .OrderBy(e => e.Place).ToList();
        var expected = new List<(int, int)>();
        for (var i = 0; i < entries.Count; i++)
        {
            var a = entries[i];
            for (var j = i + 1; j < entries.Count && entries[j].Min.Z <= a.Max.Z; j++)
            {
                var b = entries[j];
                if (b.Min.X > a.Max.X || a.Min.X > b.Max.X || b.Min.Y > a.Max.Y || a.Min.Y > b.Max.Y)
                {
                    continue;
                }

                Rigidbody? bodyA = a.Collider.AttachedRigidbody, bodyB = b.Collider.AttachedRigidbody;
                bool triggerA = a.Collider.IsTrigger, triggerB = b.Collider.IsTrigger;
                var kinematicSolid = (bodyA != null && bodyA.IsKinematic && !triggerA) || (bodyB != null && bodyB.IsKinematic && !triggerB);
                var staticSolid = (bodyA == null && !triggerA) || (bodyB == null && !triggerB);
                if ((bodyA == null && bodyB == null) || (triggerA && triggerB) || (bodyA != null && bodyA == bodyB) ||
                    (staticSolid && kinematicSolid && !triggerA && !triggerB) ||
                    _f.World.GetIgnoreLayerCollision(a.Collider.Layer, b.Collider.Layer))
                {
                    continue;
                }

                expected.Add((a.Place, b.Place));
            }
        }

        return expected;
    }

    private (int, int) Places(Collider a, Collider b)
    {
        var pa = _f.World.GetSweepEntry(a, out _, out _);
        var pb = _f.World.GetSweepEntry(b, out _, out _);
        return (Math.Min(pa, pb), Math.Max(pa, pb));
    }

    private static string Name(float x, float z) => $"car {x} {z}";

    private sealed class EntrySteps : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Seen.Add($"{other.SceneObject.Name} at {Engine.Time.FrameCount}");
    }
}
