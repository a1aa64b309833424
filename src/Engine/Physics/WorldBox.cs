using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Physics;

/// <summary>
/// A box in world space that stands upright and is turned only about the vertical axis. Riders lean and cars pitch
/// a little, but contacts on a road read better with upright boxes, and the tests stay 2D in the ground plane.
/// </summary>
internal struct WorldBox
{
    public Vector3 Center;

    /// <summary>Half the size along the box's own right, up and forward axes.</summary>
    public Vector3 Half;

    /// <summary>Cosine and sine of the yaw: right is (Cos, 0, -Sin), forward is (Sin, 0, Cos).</summary>
    public float Cos;
    public float Sin;

    /// <summary>Half the size of the axis-aligned box around it, in world X and Z.</summary>
    public float ExtentX;
    public float ExtentZ;

    public bool Valid;

    /// <summary>The box of a collider on an object with this world matrix and scale.</summary>
    public static WorldBox From(in Matrix4x4 world, Vector3 lossyScale, Vector3 center, Vector3 size) =>
        From(world, lossyScale, center, size, out _);

    /// <summary>As <see cref="From(in Matrix4x4, Vector3, Vector3, Vector3)"/>; <paramref name="turnedOffset"/> is
    /// what was added to the object's position to give the centre.</summary>
    public static WorldBox From(in Matrix4x4 world, Vector3 lossyScale, Vector3 center, Vector3 size, out Vector3 turnedOffset)
    {
        Heading(world, lossyScale, out var sin, out var cos);
        return From(world, lossyScale, center, size, sin, cos, out turnedOffset);
    }

    /// <summary>The heading a box on an object with this world matrix and scale takes: it reads only the matrix's
    /// M11, M13, M31 and M33 and the scale's X and Z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Heading(in Matrix4x4 world, Vector3 lossyScale, out float sin, out float cos)
    {
        // Heading from the object's forward axis (the matrix's third row, scaled); an object turned straight up or
        // down takes it from its right axis instead.
        sin = world.M31;
        cos = world.M33;
        var flip = lossyScale.Z < 0f ? -1f : 1f;
        var len = MathF.Sqrt((sin * sin) + (cos * cos));
        if (len < 1e-4f * MathF.Abs(lossyScale.Z) || len == 0f)
        {
            sin = -world.M13;
            cos = world.M11;
            flip = lossyScale.X < 0f ? -1f : 1f;
            len = MathF.Sqrt((sin * sin) + (cos * cos));
        }

        if (len < 1e-12f || !float.IsFinite(len))
        {
            sin = 0f;
            cos = 1f;
        }
        else
        {
            sin *= flip / len;
            cos *= flip / len;
        }
    }

    /// <summary>As <see cref="From(in Matrix4x4, Vector3, Vector3, Vector3, out Vector3)"/>, on the heading that
    /// <see cref="Heading"/> gives for the same matrix and scale.</summary>
    public static WorldBox From(in Matrix4x4 world, Vector3 lossyScale, Vector3 center, Vector3 size, float sin, float cos, out Vector3 turnedOffset)
    {
        var box = default(WorldBox);
        Set(ref box, world, lossyScale, center, size, sin, cos, out turnedOffset);
        return box;
    }

    /// <summary>As <see cref="From(in Matrix4x4, Vector3, Vector3, Vector3, float, float, out Vector3)"/>, into
    /// <paramref name="box"/> in place: a box built aside is stored a field at a time and then copied out whole, and the
    /// copy waits for every one of those stores.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Set(ref WorldBox box, in Matrix4x4 world, Vector3 lossyScale, Vector3 center, Vector3 size, float sin, float cos, out Vector3 turnedOffset)
    {
        var position = world.Translation;
        var offset = center * lossyScale;
        turnedOffset = new Vector3((offset.X * cos) + (offset.Z * sin), offset.Y, (offset.Z * cos) - (offset.X * sin));
        var half = Vector3.Abs(size * lossyScale) * 0.5f;
        box.Center = position + turnedOffset;
        box.Half = half;
        box.Cos = cos;
        box.Sin = sin;
        box.ExtentX = (half.X * MathF.Abs(cos)) + (half.Z * MathF.Abs(sin));
        box.ExtentZ = (half.X * MathF.Abs(sin)) + (half.Z * MathF.Abs(cos));
        box.Valid = IsFinite(box.Center) && IsFinite(half);
    }

    /// <summary>Copies a box a field at a time, as a box just worked out was stored: copied whole, it would be read back
    /// in wider pieces than were written, which waits for the stores to land.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static void Copy(in WorldBox from, ref WorldBox to)
    {
        to.Center = from.Center;
        to.Half = from.Half;
        to.Cos = from.Cos;
        to.Sin = from.Sin;
        to.ExtentX = from.ExtentX;
        to.ExtentZ = from.ExtentZ;
        to.Valid = from.Valid;
    }

    /// <summary>Moves the box with its object to <paramref name="position"/>, turned and scaled as before.</summary>
    public void MoveTo(Vector3 position, Vector3 turnedOffset)
    {
        Center = position + turnedOffset;
        Valid = IsFinite(Center) && IsFinite(Half);
    }

    public readonly float MinHalf => MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    /// <summary>
    /// Separating-axis test of box <paramref name="a"/> centred at <paramref name="ca"/> against box
    /// <paramref name="b"/> centred at <paramref name="cb"/>, counting a gap below <paramref name="margin"/> as touching.
    /// On overlap gives the normal pointing from b towards a and the depth a must move along it to separate. When a
    /// came from <paramref name="caBefore"/>, the axes on which it was still apart there win, so a fast body is sent
    /// back the way it came rather than through.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Overlap(in WorldBox a, Vector3 ca, Vector3 caBefore, in WorldBox b, Vector3 cb, float margin, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var d = ca - cb;
        var dBefore = caBefore - cb;
        var bestAxis = Vector3.Zero;
        var bestDepth = float.MaxValue;
        var bestWasApart = false;

        // Y first: the vertical axis, then the four ground-plane axes of both boxes.
        var ry = a.Half.Y + b.Half.Y + margin;
        if (!Consider(Vector3.UnitY, ry, d.Y, dBefore.Y, ref bestAxis, ref bestDepth, ref bestWasApart))
        {
            return false;
        }

        var upAxis = bestAxis;
        var upDepth = bestDepth;

        for (var i = 0; i < 4; i++)
        {
            float lx, lz;
            switch (i)
            {
                case 0:
                    lx = a.Cos;
                    lz = -a.Sin;
                    break;
                case 1:
                    lx = a.Sin;
                    lz = a.Cos;
                    break;
                case 2:
                    lx = b.Cos;
                    lz = -b.Sin;
                    break;
                default:
                    lx = b.Sin;
                    lz = b.Cos;
                    break;
            }

            var r = a.Radius(lx, lz) + b.Radius(lx, lz) + margin;
            var axis = new Vector3(lx, 0f, lz);
            if (!Consider(axis, r, (d.X * lx) + (d.Z * lz), (dBefore.X * lx) + (dBefore.Z * lz), ref bestAxis, ref bestDepth, ref bestWasApart))
            {
                return false;
            }
        }

        // A body that sinks only a little into the top of a box is lifted onto it, whatever the other axes say: a
        // bike running from one road piece onto the next must not catch on the seam, nor on a low kerb.
        if (upAxis.Y > 0f && upDepth <= MathF.Min(StepHeight, a.Half.Y * 0.5f))
        {
            bestAxis = upAxis;
            bestDepth = upDepth;
        }

        normal = bestAxis;
        depth = bestDepth;
        return true;
    }

    /// <summary>The point of this box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var q = p - Center;
        var x = Math.Clamp((q.X * Cos) - (q.Z * Sin), -Half.X, Half.X);
        var y = Math.Clamp(q.Y, -Half.Y, Half.Y);
        var z = Math.Clamp((q.X * Sin) + (q.Z * Cos), -Half.Z, Half.Z);
        return Center + new Vector3((x * Cos) + (z * Sin), y, (z * Cos) - (x * Sin));
    }

    /// <summary>
    /// Where a ray first enters this box, within <paramref name="maxDistance"/>. A ray that starts inside the box does
    /// not hit it: a body casting from its own centre should not see itself.
    /// </summary>
    public readonly bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var q = origin - Center;

        // Into the box's own frame: x along right, z along forward.
        Span<float> o = [(q.X * Cos) - (q.Z * Sin), q.Y, (q.X * Sin) + (q.Z * Cos)];
        Span<float> v = [(dir.X * Cos) - (dir.Z * Sin), dir.Y, (dir.X * Sin) + (dir.Z * Cos)];
        Span<float> h = [Half.X, Half.Y, Half.Z];
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(v[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i])
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / v[i];
            var t1 = (-h[i] - o[i]) * inv;
            var t2 = (h[i] - o[i]) * inv;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = i;
                enterSign = sign;
            }

            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance)
        {
            return false;
        }

        distance = tEnter;
        normal = enterAxis switch
        {
            0 => new Vector3(Cos, 0f, -Sin) * enterSign,
            1 => new Vector3(0f, enterSign, 0f),
            _ => new Vector3(Sin, 0f, Cos) * enterSign,
        };
        return true;
    }

    /// <summary>Half the length of this box's shadow on a ground-plane axis.</summary>
    private readonly float Radius(float lx, float lz) =>
        (Half.X * MathF.Abs((Cos * lx) - (Sin * lz))) + (Half.Z * MathF.Abs((Sin * lx) + (Cos * lz)));

    private static bool Consider(Vector3 axis, float radii, float dist, float distBefore, ref Vector3 bestAxis, ref float bestDepth, ref bool bestWasApart)
    {
        var overlap = radii - MathF.Abs(dist);
        if (overlap <= 0f)
        {
            return false;
        }

        // Touching counts as apart, so a body resting on one box is still "apart" from its neighbour's top.
        var wasApart = radii - MathF.Abs(distBefore) <= ApartTolerance;

        // Push out towards the side it came from when it was apart on this axis (it may already be past the middle).
        var side = wasApart ? distBefore : dist;
        var sign = side >= 0f ? 1f : -1f;
        var depth = radii - (dist * sign);
        if (bestWasApart && !wasApart)
        {
            return true;
        }

        if ((wasApart && !bestWasApart) || depth < bestDepth)
        {
            bestAxis = axis * sign;
            bestDepth = depth;
            bestWasApart = wasApart;
        }

        return true;
    }

    private const float ApartTolerance = 1e-4f;

    /// <summary>The most a body is lifted onto a box it runs into rather than stopped by it.</summary>
    private const float StepHeight = 0.05f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
