using System.Numerics;
using Lanesplit.Engine.Raylib;

namespace Lanesplit.Tests.Rendering;

public sealed class MeshShapesTests
{
    public static TheoryData<string, int, int, float, float> Shapes => new()
    {
        // name, vertices, triangles, the volume the closed shape must enclose (0 for the open plane, -1 for a
        // sphere's), and how far in from the unit bounds a coarse shape's outline may lie
        { "box", 24, 12, 1f, 0f },
        { "cylinder24", 98, 96, PrismVolume(24), 0f },
        { "cylinder6", 26, 24, PrismVolume(6), 0.07f },
        { "cone20", 61, 40, PrismVolume(20) / 3f, 0.005f },
        { "sphere14x20", 262, 520, -1f, 0.005f },
        { "sphere5x8", 34, 64, -1f, 0.03f },
        { "plane", 4, 2, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_lean_centred_unit_sized_closed_and_wound_outwards(string name, int vertices, int triangles, float volume, float inset)
    {
        var mesh = Build(name);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));

        // The same bounds as the engine's unit shapes: one unit across in X and Z, one high (a plane is flat).
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var p = Position(mesh, v);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            var n = Normal(mesh, v);
            Assert.Equal(1f, n.Length(), 4);

            // Normals point away from the centre (a cap's rim and a box's corner lean away too).
            Assert.True(Vector3.Dot(n, p) > 0f || name == "plane", $"{name} vertex {v} normal {n} faces in at {p}");
        }

        foreach (var extent in new[] { -min.X, max.X, -min.Z, max.Z })
        {
            Assert.InRange(extent, 0.5f - inset - 1e-4f, 0.5f + 1e-4f);
        }

        Assert.Equal(name == "plane" ? 0f : -0.5f, min.Y, 4);
        Assert.Equal(name == "plane" ? 0f : 0.5f, max.Y, 4);

        // Counter-clockwise seen from outside, as raylib's generators wind: every face's normal by the right-hand
        // rule leans the same way as its vertex normals.
        double signedVolume = 0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (ia, ib, ic) = (mesh.Indices[3 * t], mesh.Indices[(3 * t) + 1], mesh.Indices[(3 * t) + 2]);
            var (a, b, c) = (Position(mesh, ia), Position(mesh, ib), Position(mesh, ic));
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{name} triangle {t} is degenerate");
            Assert.True(Vector3.Dot(face, Normal(mesh, ia) + Normal(mesh, ib) + Normal(mesh, ic)) > 0f, $"{name} triangle {t} winds inwards");
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        // A closed surface wound outwards encloses a positive volume; a hole or a flipped face would change it.
        if (volume > 0f)
        {
            Assert.Equal(volume, signedVolume, 3);
        }
        else if (volume < 0f)
        {
            Assert.InRange(signedVolume, 0.8 * Math.PI / 6.0, Math.PI / 6.0);
        }
    }

    private static MeshData Build(string name) => name switch
    {
        "box" => MeshShapes.Box(),
        "cylinder24" => MeshShapes.Cylinder(24),
        "cylinder6" => MeshShapes.Cylinder(6),
        "cone20" => MeshShapes.Cone(20),
        "sphere14x20" => MeshShapes.Sphere(14, 20),
        "sphere5x8" => MeshShapes.Sphere(5, 8),
        _ => MeshShapes.Plane(),
    };

    /// <summary>A regular polygon of radius 0.5 with n sides, one unit high.</summary>
    private static float PrismVolume(int n) => 0.5f * n * 0.25f * MathF.Sin(2f * MathF.PI / n);

    private static Vector3 Position(MeshData m, int v) => new(m.Positions[3 * v], m.Positions[(3 * v) + 1], m.Positions[(3 * v) + 2]);

    private static Vector3 Normal(MeshData m, int v) => new(m.Normals[3 * v], m.Normals[(3 * v) + 1], m.Normals[(3 * v) + 2]);
}
