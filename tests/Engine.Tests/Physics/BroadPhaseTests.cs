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

    private static string Name(float x, float z) => $"car {x} {z}";

    private sealed class EntrySteps : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Seen.Add($"{other.SceneObject.Name} at {Engine.Time.FrameCount}");
    }
}
