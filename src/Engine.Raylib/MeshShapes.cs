namespace Lanesplit.Engine.Raylib;

/// <summary>Vertex positions and normals (three floats each) and triangle indices of one shape.</summary>
internal sealed class MeshData(float[] positions, float[] normals, ushort[] indices)
{
    public float[] Positions { get; } = positions;

    public float[] Normals { get; } = normals;

    public ushort[] Indices { get; } = indices;

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// The engine's primitive shapes as lean indexed meshes. raylib's own generators repeat every vertex of every
/// triangle and stack cylinders and cones in rings nobody can see, and on a software renderer the frame is paid
/// per vertex; these draw the same picture from a tenth of the vertices.
/// <para>
/// Every shape is centred on the origin and one unit across, as the mesh renderer documents. Triangles wind
/// counter-clockwise seen from outside in the coordinates as written, as raylib's do, and normals point outwards:
/// smooth round the sides of cylinders, cones and spheres, flat on caps and box faces.
/// </para>
/// </summary>
internal static class MeshShapes
{
    private const float R = 0.5f;

    public static MeshData Box()
    {
        var b = new Builder(24, 36);
        Face(ref b, new(0, 0, 1), new(1, 0, 0), new(0, 1, 0));
        Face(ref b, new(0, 0, -1), new(-1, 0, 0), new(0, 1, 0));
        Face(ref b, new(1, 0, 0), new(0, 0, -1), new(0, 1, 0));
        Face(ref b, new(-1, 0, 0), new(0, 0, 1), new(0, 1, 0));
        Face(ref b, new(0, 1, 0), new(1, 0, 0), new(0, 0, -1));
        Face(ref b, new(0, -1, 0), new(1, 0, 0), new(0, 0, 1));
        return b.Build();

        // A face whose outward normal is n, spanned by u and v with u x v = n, so the quad winds outwards.
        static void Face(ref Builder b, V n, V u, V v)
        {
            var first = b.Vertex(Corner(n, u, v, -1, -1), n);
            b.Vertex(Corner(n, u, v, 1, -1), n);
            b.Vertex(Corner(n, u, v, 1, 1), n);
            b.Vertex(Corner(n, u, v, -1, 1), n);
            b.Quad(first, first + 1, first + 2, first + 3);
        }

        static V Corner(V n, V u, V v, float su, float sv) =>
            new((R * n.X) + (R * su * u.X) + (R * sv * v.X), (R * n.Y) + (R * su * u.Y) + (R * sv * v.Y), (R * n.Z) + (R * su * u.Z) + (R * sv * v.Z));
    }

    /// <summary>A 1x1 square at height 0 facing up.</summary>
    public static MeshData Plane()
    {
        var b = new Builder(4, 6);
        var up = new V(0, 1, 0);
        b.Vertex(new(-R, 0, R), up);
        b.Vertex(new(R, 0, R), up);
        b.Vertex(new(R, 0, -R), up);
        b.Vertex(new(-R, 0, -R), up);
        b.Quad(0, 1, 2, 3);
        return b.Build();
    }

    /// <summary>Diameter 1 and height 1 along Y, closed at both ends, round its side in <paramref name="slices"/> faces.</summary>
    public static MeshData Cylinder(int slices)
    {
        slices = Math.Max(3, slices);
        var b = new Builder((4 * slices) + 2, 12 * slices);
        for (var i = 0; i < slices; i++)
        {
            var (x, z) = Round(i, slices);
            var n = new V(x, 0, z);
            b.Vertex(new(R * x, -R, R * z), n);
            b.Vertex(new(R * x, R, R * z), n);
        }

        for (var i = 0; i < slices; i++)
        {
            var j = (i + 1) % slices;
            b.Quad(2 * i, 2 * j, (2 * j) + 1, (2 * i) + 1);
        }

        Cap(ref b, slices, R, 1);
        Cap(ref b, slices, -R, -1);
        return b.Build();
    }

    /// <summary>A base of diameter 1 at y = -0.5 and its tip at y = 0.5, closed underneath.</summary>
    public static MeshData Cone(int slices)
    {
        slices = Math.Max(3, slices);
        var b = new Builder((3 * slices) + 1, 6 * slices);

        // The side leans back by its radius over its height; its normal rises by the same ratio.
        for (var i = 0; i < slices; i++)
        {
            var (x, z) = Round(i, slices);
            b.Vertex(new(R * x, -R, R * z), SideNormal(x, z));
        }

        // One tip per face, each with the normal of the middle of its face, so the side shades smoothly round.
        for (var i = 0; i < slices; i++)
        {
            var (x, z) = Round(i + 0.5f, slices);
            b.Vertex(new(0, R, 0), SideNormal(x, z));
        }

        for (var i = 0; i < slices; i++)
        {
            b.Triangle(i, (i + 1) % slices, slices + i);
        }

        Cap(ref b, slices, -R, -1);
        return b.Build();

        static V SideNormal(float x, float z)
        {
            var len = MathF.Sqrt(1f + (R * R));
            return new(x / len, R / len, z / len);
        }
    }

    /// <summary>Diameter 1, with <paramref name="rings"/> bands from pole to pole and <paramref name="slices"/> round.</summary>
    public static MeshData Sphere(int rings, int slices)
    {
        rings = Math.Max(2, rings);
        slices = Math.Max(3, slices);
        var b = new Builder(2 + ((rings - 1) * slices), 6 * slices * (rings - 1));
        var top = b.Vertex(new(0, R, 0), new(0, 1, 0));
        for (var ring = 1; ring < rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            var y = MathF.Cos(polar);
            var s = MathF.Sin(polar);
            for (var i = 0; i < slices; i++)
            {
                var (x, z) = Round(i, slices);
                var n = new V(s * x, y, s * z);
                b.Vertex(new(R * n.X, R * n.Y, R * n.Z), n);
            }
        }

        var bottom = b.Vertex(new(0, -R, 0), new(0, -1, 0));
        for (var i = 0; i < slices; i++)
        {
            var j = (i + 1) % slices;
            b.Triangle(top, Ring(1, i), Ring(1, j));
            for (var ring = 1; ring < rings - 1; ring++)
            {
                b.Quad(Ring(ring + 1, i), Ring(ring + 1, j), Ring(ring, j), Ring(ring, i));
            }

            b.Triangle(bottom, Ring(rings - 1, j), Ring(rings - 1, i));
        }

        return b.Build();

        int Ring(int ring, int i) => 1 + ((ring - 1) * slices) + i;
    }

    /// <summary>
    /// The point of a circle of radius 1 at step <paramref name="i"/> of <paramref name="slices"/>, going round
    /// from +X towards -Z, the way that makes quads up the side wind outwards.
    /// </summary>
    private static (float X, float Z) Round(float i, int slices)
    {
        var a = 2f * MathF.PI * i / slices;
        return (MathF.Cos(a), -MathF.Sin(a));
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing <paramref name="facing"/> (+1 up, -1 down).</summary>
    private static void Cap(ref Builder b, int slices, float y, int facing)
    {
        var n = new V(0, facing, 0);
        var centre = b.Vertex(new(0, y, 0), n);
        for (var i = 0; i < slices; i++)
        {
            var (x, z) = Round(i, slices);
            b.Vertex(new(R * x, y, R * z), n);
        }

        for (var i = 0; i < slices; i++)
        {
            var j = (i + 1) % slices;
            if (facing > 0)
            {
                b.Triangle(centre, centre + 1 + i, centre + 1 + j);
            }
            else
            {
                b.Triangle(centre, centre + 1 + j, centre + 1 + i);
            }
        }
    }

    private readonly record struct V(float X, float Y, float Z);

    private struct Builder(int vertices, int indices)
    {
        private readonly float[] _positions = new float[vertices * 3];
        private readonly float[] _normals = new float[vertices * 3];
        private readonly ushort[] _indices = new ushort[indices];
        private int _vertexCount;
        private int _indexCount;

        public int Vertex(V p, V n)
        {
            var at = _vertexCount * 3;
            _positions[at] = p.X;
            _positions[at + 1] = p.Y;
            _positions[at + 2] = p.Z;
            _normals[at] = n.X;
            _normals[at + 1] = n.Y;
            _normals[at + 2] = n.Z;
            return _vertexCount++;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices[_indexCount++] = (ushort)a;
            _indices[_indexCount++] = (ushort)b;
            _indices[_indexCount++] = (ushort)c;
        }

        /// <summary>Two triangles of a quad whose corners are given counter-clockwise seen from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public readonly MeshData Build()
        {
            if (_vertexCount * 3 != _positions.Length || _indexCount != _indices.Length)
            {
                throw new InvalidOperationException($"shape sized for {_positions.Length / 3} vertices and {_indices.Length} indices, built {_vertexCount} and {_indexCount}");
            }

            return new MeshData(_positions, _normals, _indices);
        }
    }
}
