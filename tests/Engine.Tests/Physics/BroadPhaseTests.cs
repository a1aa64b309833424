using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

/// <summary>
/// A road's long static pieces overlap one another all along, with static triggers between them; moving bodies must
/// meet every trigger they reach in the very step they reach it, whichever side they come from and whatever lies
/// between in the sorted list.
/// </summary>
public sealed class BroadPhaseTests : IDisposable
{
    private const int Steps = 100;

    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void BodiesAmongOverlappingStaticPiecesEnterEachTriggerOnTheirPathInTheStepTheyReachIt()
    {
        // Road pieces 30 m long every 10 m, so each overlaps the next two, level with the cars but off to the side, so
        // that they only crowd the sorted list.
        for (var i = 0; i < 12; i++)
        {
            _f.Box($"piece {i}", new Vector3(50f, 0f, (i * 10f) + 15f), new Vector3(4f, 1f, 30f));
        }

        // Coins 1 m wide in two lanes (x = 0 and x = 4), one every 8 m.
        var coins = new List<(Vector3 At, EntrySteps Entries)>();
        for (var i = 0; i < 14; i++)
        {
            var coin = _f.Box($"coin {i}", new Vector3((i % 2) * 4f, 0f, 6.3f + (i * 8f)), Vector3.One, trigger: true);
            coins.Add((coin.Transform.Position, coin.SceneObject.AddComponent<EntrySteps>()));
        }

        // Cars 1 m long, forward and back, faster and slower; two pairs side by side meet the same coins together.
        // No car ever comes exactly 1 m from a coin's centre at the end of a step, so each entry has one right step.
        (float X, float Z, float Speed)[] cars =
        [
            (0f, 0f, 30f), (0.5f, 0f, 30f), (4f, 120f, -25f), (3.6f, 120f, -25f), (0f, 60f, -12f), (4f, 20f, 8f), (0f, 118f, 0f),
        ];
        foreach (var (x, z, speed) in cars)
        {
            _f.Body($"car {x} {z}", new Vector3(x, 0f, z), Vector3.One, new Vector3(0f, 0f, speed), kinematic: true);
        }

        var first = _f.Engine.Time.FrameCount + 1;
        _f.Run(Steps);

        foreach (var (at, entries) in coins)
        {
            var expected = new List<string>();
            foreach (var (x, z, speed) in cars)
            {
                for (var k = 1; k <= Steps && MathF.Abs(x - at.X) < 1f; k++)
                {
                    if (MathF.Abs(z + (speed * PhysicsFixture.Step * k) - at.Z) < 1f)
                    {
                        expected.Add($"car {x} {z} at {first + k - 1}");
                        break;
                    }
                }
            }

            expected.Sort(StringComparer.Ordinal);
            entries.Seen.Sort(StringComparer.Ordinal);
            Assert.Equal(expected, entries.Seen);
        }
    }

    private sealed class EntrySteps : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Seen.Add($"{other.SceneObject.Name} at {Engine.Time.FrameCount}");
    }
}
