using System.Numerics;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

public sealed class BatchedRaycastTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public BatchedRaycastTests()
    {
        // Read by a step: two cars either side, one behind the right one, a turned truck ahead, twins at one spot,
        // a trigger behind and a car on the traffic layer further back.
        var left = _f.Box("left", new Vector3(-1.5f, 0, 0), Vector3.One);
        _f.Box("right", new Vector3(1.5f, 0, 0.3f), Vector3.One);
        _f.Box("beyond right", new Vector3(4f, 0, 0), Vector3.One);
        _f.Box("truck", new Vector3(0, 0, 6), new Vector3(2, 2, 5), yawDegrees: 30f);
        _f.Box("twin a", new Vector3(0, 0, -10), Vector3.One);
        _f.Box("twin b", new Vector3(0, 0, -10), Vector3.One);
        _f.Box("volume", new Vector3(0, 0, -2), new Vector3(2, 1, 0.5f), trigger: true);
        var moved = _f.Box("traffic", new Vector3(0.2f, 0, -6), Vector3.One, layer: 8);
        _f.Run(2);

        // Changed since: one moved, one on a new layer, one made after the step.
        left.Transform.Position = new Vector3(-1.2f, 0, 0.1f);
        moved.Transform.Position = new Vector3(0, 0, -7);
        _f.Engine.Find("beyond right")!.Layer = 3;
        _f.Box("new", new Vector3(-3, 0, 3), Vector3.One);
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("sides", 2f, -1, QueryTriggers.Include)]
    [InlineData("sides", 10f, -1, QueryTriggers.Include)]
    [InlineData("sides", 10f, 1 << 3, QueryTriggers.Include)]
    [InlineData("sides", float.PositiveInfinity, -1, QueryTriggers.Include)]
    [InlineData("same twice", 10f, -1, QueryTriggers.Include)]
    [InlineData("with a bad one", 20f, -1, QueryTriggers.Include)]
    [InlineData("round", 20f, -1, QueryTriggers.Include)]
    [InlineData("round", 20f, -1, QueryTriggers.Ignore)]
    [InlineData("round", 20f, 1 << 8, QueryTriggers.Include)]
    [InlineData("round", 0.2f, -1, QueryTriggers.Include)]
    [InlineData("ahead and behind", 30f, 1, QueryTriggers.Include)]
    [InlineData("ahead and behind", 30f, 1, QueryTriggers.Ignore)]
    public void EachRayOfABatchGetsWhatItWouldAlone(string rays, float maxDistance, int mask, QueryTriggers triggers)
    {
        Vector3[] directions = rays switch
        {
            "sides" => [-Vector3.UnitX, Vector3.UnitX],
            "same twice" => [Vector3.UnitX, Vector3.UnitX * 3f],
            "with a bad one" => [Vector3.Zero, Vector3.UnitZ, new Vector3(float.NaN, 0, 1), -Vector3.UnitX],
            "round" => [.. Enumerable.Range(0, 12).Select(k => new Vector3(MathF.Sin(k * MathF.PI / 6f), 0.01f * k, MathF.Cos(k * MathF.PI / 6f)))],
            _ => [Vector3.UnitZ, -Vector3.UnitZ],
        };
        var origin = new Vector3(0, 0.1f, 0);
        var hits = new RaycastHit[directions.Length];

        var answer = _f.World.Raycast(origin, directions, maxDistance, mask, hits, triggers);

        for (var k = 0; k < directions.Length; k++)
        {
            var alone = _f.World.Raycast(origin, directions[k], maxDistance, mask, out var hit, triggers);
            Assert.Equal(alone, (answer & (1u << k)) != 0);
            Assert.Equal(hit, hits[k]);
        }

        // The moved car on the left, the one read by the last step on the right, however far the rays reach.
        if (rays == "sides" && mask == -1)
        {
            Assert.Equal("left", hits[0].Name);
            Assert.Equal("right", hits[1].Name);
            Assert.Equal(1f, hits[1].Distance, 4);
        }

        // Twins at one spot: the first made is the hit, as for a single ray.
        if (rays == "ahead and behind" && triggers == QueryTriggers.Ignore)
        {
            Assert.Equal("twin a", hits[1].Name);
        }
    }

    [Fact]
    public void TooManyRaysOrTooFewHitsAreRefusedAndBadNumbersHitNothing()
    {
        Assert.Throws<ArgumentException>(() => _f.World.Raycast(Vector3.Zero, new Vector3[33], 1f, -1, new RaycastHit[33]));
        Assert.Throws<ArgumentException>(() => _f.World.Raycast(Vector3.Zero, new Vector3[2], 1f, -1, new RaycastHit[1]));

        var hits = new RaycastHit[2];
        Vector3[] sides = [-Vector3.UnitX, Vector3.UnitX];
        Assert.Equal(0u, _f.World.Raycast(new Vector3(float.NaN, 0, 0), sides, 5f, -1, hits));
        Assert.Equal(0u, _f.World.Raycast(Vector3.Zero, sides, float.NaN, -1, hits));
        Assert.Equal(0u, _f.World.Raycast(Vector3.Zero, [], 5f, -1, []));
        Assert.Null(hits[0].Collider);
    }

    [Fact]
    public void ACastOnOneLayerHitsWhatALookAtEveryColliderHits()
    {
        // Layer 9 holds nothing, so a mask with it looks at every collider in slot order: the answer to match.
        var origin = new Vector3(0, 0.1f, 0);
        Vector3[] round = [.. Enumerable.Range(0, 16).Select(k => new Vector3(MathF.Sin(k * MathF.PI / 8f), 0f, MathF.Cos(k * MathF.PI / 8f)))];
        var hits = new RaycastHit[round.Length];
        var everything = new RaycastHit[round.Length];
        void Same(string when)
        {
            foreach (var layer in (int[])[0, 3, 8])
            {
                var answer = _f.World.Raycast(origin, round, 30f, LayerMask.Of(layer), hits);
                Assert.Equal(_f.World.Raycast(origin, round, 30f, LayerMask.Of(layer, 9), everything), answer);
                Assert.True(hits.AsSpan().SequenceEqual(everything), $"{when}, layer {layer}");
            }
        }

        Same("changed since the step");
        _f.Run(1);
        Same("read by a step");
        Assert.Equal("twin a", _f.World.Raycast(origin, -Vector3.UnitZ, 30f, LayerMask.Of(0), out var twin, QueryTriggers.Ignore) ? twin.Name : null);

        // A collider goes: the last one, on another layer, takes its slot.
        _f.Engine.Find("beyond right")!.Destroy();
        _f.Run(1);
        Same("after a removal");
        _f.Engine.Find("truck")!.Layer = 8;
        Same("a layer changed since the step");
        _f.Run(1);
        Same("a layer changed and read");
        Assert.Equal("truck", _f.World.Raycast(origin, Vector3.UnitZ, 30f, LayerMask.Of(8), out var truck) ? truck.Name : null);
    }
}
