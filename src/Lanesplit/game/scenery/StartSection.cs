using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Template;

namespace Lanesplit.Game.Scenery;

/// <summary>
/// The start of a level on the highway: a chequered line across the lanes under a gantry with its start lights,
/// chequered flags and cones on the shoulders and a run of sponsor boards beyond the rails. Built from primitives,
/// inactive; a <see cref="My_LevelGen"/> puts it in place when the scene starts. Local +Z runs along the road.
/// </summary>
public static class StartSection
{
    public const string SectionName = "Start Section";
    public const string PlacerName = "LevelGen";

    private const int Checks = 16;

    private static readonly Color Frame = new(38, 40, 46);
    private static readonly Color Banner = new(245, 150, 30);
    private static readonly Color Lamp = new(70, 230, 110);
    private static readonly Color Cone = new(250, 110, 30);
    private static readonly Color[] Boards = [new(230, 60, 50), new(40, 110, 220), new(250, 200, 40), new(240, 240, 236)];

    /// <summary>
    /// What a gameplay scene calls while it is built: a start section, and a placer standing at
    /// <paramref name="position"/> and <paramref name="rotation"/> that moves the section there on the first frame.
    /// </summary>
    public static My_LevelGen Create(GameEngine engine, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var placer = engine.CreateObject(PlacerName, parent);
        placer.Transform.SetPositionAndRotation(position, rotation);
        var gen = placer.AddComponent<My_LevelGen>();
        gen.startSection = Build(engine, parent);
        return gen;
    }

    /// <summary>The start section at the origin of <paramref name="parent"/>, inactive.</summary>
    public static SceneObject Build(GameEngine engine, Transform? parent = null)
    {
        var root = engine.CreateObject(SectionName, parent);
        Line(root);
        Gantry(root);
        for (var side = -1; side <= 1; side += 2)
        {
            Shoulder(root, side);
        }

        root.SetActive(false);
        return root;
    }

    private static void Line(SceneObject root)
    {
        var line = ModelKit.Group(root, "Start Line", Vector3.Zero);
        var width = RoadLanes.HalfWidth * 2f;
        var w = width / Checks;
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < Checks; i++)
            {
                var light = (i + row) % 2 == 0;
                ModelKit.Box(line, "Check", new Vector3(-RoadLanes.HalfWidth + ((i + 0.5f) * w), 0.01f, (row - 0.5f) * w), new Vector3(w, 0.02f, w), light ? Color.White : new Color(20, 20, 22));
            }
        }
    }

    private static void Gantry(SceneObject root)
    {
        var gantry = ModelKit.Group(root, "Gantry", Vector3.Zero);
        var px = RoadLanes.RailX + 1.2f;
        ModelKit.Box(gantry, "Pillar L", new Vector3(-px, 4.4f, 0), new Vector3(1f, 8.8f, 1f), Frame);
        ModelKit.Box(gantry, "Pillar R", new Vector3(px, 4.4f, 0), new Vector3(1f, 8.8f, 1f), Frame);
        ModelKit.Box(gantry, "Beam", new Vector3(0, 8.6f, 0), new Vector3((px * 2f) + 1f, 1.8f, 0.8f), Frame);
        ModelKit.Box(gantry, "Banner", new Vector3(0, 8.6f, -0.42f), new Vector3(px * 1.6f, 1.4f, 0.04f), Banner, unlit: true);

        // Chequered trim along the banner's lower edge, and the start lights showing green for go.
        const int trim = 14;
        var tw = (px * 1.6f) / trim;
        for (var i = 0; i < trim; i++)
        {
            ModelKit.Box(gantry, "Trim", new Vector3((-px * 0.8f) + ((i + 0.5f) * tw), 7.75f, -0.43f), new Vector3(tw, 0.3f, 0.04f), i % 2 == 0 ? Color.White : Color.Black, unlit: true);
        }

        for (var i = 0; i < 5; i++)
        {
            var x = (i - 2) * 1.6f;
            ModelKit.Box(gantry, "Lamp Housing", new Vector3(x, 9.9f, -0.2f), new Vector3(1.1f, 0.9f, 0.6f), new Color(18, 18, 20));
            ModelKit.Sphere(gantry, "Lamp", new Vector3(x, 9.9f, -0.52f), 0.6f, Lamp, unlit: true);
        }
    }

    private static void Shoulder(SceneObject root, int side)
    {
        var group = ModelKit.Group(root, side < 0 ? "Shoulder L" : "Shoulder R", Vector3.Zero);
        var flagX = side * (RoadLanes.HalfWidth + 1.4f);
        ModelKit.Box(group, "Flag Pole", new Vector3(flagX, 2.2f, -1.5f), new Vector3(0.12f, 4.4f, 0.12f), new Color(200, 200, 206));
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                var light = (row + col) % 2 == 0;
                ModelKit.Box(group, "Flag", new Vector3(flagX - (side * (0.2f + (col * 0.35f))), 3.9f - (row * 0.35f), -1.5f), new Vector3(0.35f, 0.35f, 0.03f), light ? Color.White : Color.Black);
            }
        }

        for (var i = 0; i < 4; i++)
        {
            ModelKit.Cone(group, "Cone", new Vector3(side * (RoadLanes.HalfWidth + 0.8f), 0.35f, -6f + (i * 4f)), 0.5f, 0.7f, Cone);
        }

        var boardX = side * (RoadLanes.RailX + 1.6f);
        for (var i = 0; i < 5; i++)
        {
            ModelKit.Box(group, "Board", new Vector3(boardX, 0.7f, -10f + (i * 6.5f)), new Vector3(0.2f, 1.2f, 6f), Boards[(i + (side > 0 ? 1 : 0)) % Boards.Length]);
        }
    }
}
