using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

/// <summary>Boxes read one after another in a step are each what they would be if read alone.</summary>
public sealed class TurnedBoxTests
{
    public static TheoryData<float, Vector3, float, Vector3> Seconds => new()
    {
        // The same turn as the first box, with another centre and size: a carried volume, or the next coin.
        { 30f, Vector3.One, 30f, new Vector3(0.3f, 0.5f, -2f) },

        // Mirrored, turned otherwise or scaled: nothing of the first box's heading may stay.
        { 180f, new Vector3(-1f, 1f, -1f), 0f, Vector3.Zero },
        { 0f, Vector3.One, 180f, Vector3.Zero },
        { 30f, new Vector3(2f, 1f, 2f), 30f, new Vector3(0.3f, 0.5f, -2f) },
    };

    [Theory]
    [MemberData(nameof(Seconds))]
    public void ABoxReadAfterAnotherIsWhatItIsAlone(float firstYaw, Vector3 scale, float yaw, Vector3 centre)
    {
        using var together = new PhysicsFixture();
        Add(together, "first", Vector3.One, firstYaw, Vector3.Zero);
        var second = Add(together, "second", scale, yaw, centre);
        together.Run(1);

        using var alone = new PhysicsFixture();
        var lone = Add(alone, "second", scale, yaw, centre);
        alone.Run(1);

        second.GetWorldBox(out var c, out var size, out var heading);
        lone.GetWorldBox(out var loneC, out var loneSize, out var loneHeading);
        Assert.Equal(loneC, c);
        Assert.Equal(loneSize, size);
        Assert.Equal(BitConverter.SingleToInt32Bits(loneHeading), BitConverter.SingleToInt32Bits(heading));
    }

    private static BoxCollider Add(PhysicsFixture f, string name, Vector3 scale, float yaw, Vector3 centre)
    {
        var box = f.Box(name, new Vector3(1f, 0f, 2f), new Vector3(1f, 2f, 3f), yawDegrees: yaw);
        box.Transform.LocalScale = scale;

        box.Center = centre;
        return box;
    }
}
