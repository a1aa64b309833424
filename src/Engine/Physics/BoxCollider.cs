using System.Numerics;

namespace Lanesplit.Engine.Physics;

/// <summary>
/// A box on its object: <see cref="Center"/> and <see cref="Size"/> are in the object's own units, scaled with it.
/// The box follows the object's position, scale and heading; any lean or pitch of the object is left out, so a
/// leaning bike keeps an upright box.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The box as physics sees it now: world centre, world size and heading in degrees (turn about +Y).</summary>
    public void GetWorldBox(out Vector3 center, out Vector3 size, out float yawDegrees)
    {
        var box = ComputeBox();
        center = box.Center;
        size = box.Half * 2f;
        yawDegrees = MathF.Atan2(box.Sin, box.Cos) * (180f / MathF.PI);
    }

    internal override float BoundingRadius(Vector3 lossyScale) =>
        ((Size * lossyScale).Length() * 0.5f) + (Center * lossyScale).Length();

    internal override WorldBox ComputeBox()
    {
        var t = Transform;
        return WorldBox.From(t.WorldMatrix, t.LossyScale, Center, Size);
    }
}
