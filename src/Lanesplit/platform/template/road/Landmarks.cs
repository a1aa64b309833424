/*
 * Builds roadside scenery out of simple coloured shapes, each piece under its own root object with
 * its foot near local height zero. Every root is returned inactive, and Generator.PlaceNext later
 * moves it to a spawn point and switches it on, so part positions here are relative to the root
 * alone. BuildIconic runs one private shape method per level and keeps the results in level order,
 * while BuildContinuous makes the single billboard that is moved again and again. Nothing is
 * random, so a given level looks the same in each run.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>
/// The roadside pieces a generator volume places: one landmark per level, seen once in a run, and the repeating
/// roadside piece (a lit billboard) that keeps turning up ahead. All are built inactive; placing one activates it.
/// </summary>
public static class Landmarks
{
    /// <summary>
    /// Sets both the loop length and the list size in BuildIconic. Raising it without adding cases
    /// gives the extra levels the default big wheel; lowering it leaves higher levels with no
    /// entry, and Generator.PlaceNext then places nothing for them.
    /// </summary>
    public const int LevelCount = 10;

    /// <summary>Builds the ten landmarks, index = level number - 1.</summary>
    public static List<SceneObject> BuildIconic(GameEngine engine, Transform parent)
    {
        var list = new List<SceneObject>(LevelCount);
        for (var level = 0; level < LevelCount; level++)
        {
            // The object name counts from 1 but the list from 0, matching Generator.levelNo: saved
            // level 5 becomes index 4 and gets the root named "Landmark 5".
            var root = engine.CreateObject($"Landmark {level + 1}", parent);
            // The order of the cases decides which level shows which landmark. Indexes 4 and 6
            // share a shape but still get separate roots, and index 9 reaches the default.
            switch (level)
            {
                case 0: RadioMast(root); break;
                case 1: Windmill(root); break;
                case 2: WaterTower(root); break;
                case 3: SnowPeak(root); break;
                case 4: Lighthouse(root); break;
                case 5: Stadium(root); break;
                case 6: Lighthouse(root); break;
                case 7: Skyline(root); break;
                case 8: Pyramid(root); break;
                default: BigWheel(root); break;
            }

            // Switched off only after its parts are attached, so the whole landmark stays hidden
            // until it is placed.
            root.SetActive(false);
            list.Add(root);
        }

        return list;
    }

    /// <summary>The repeating roadside piece: a billboard on two legs, lit at night.</summary>
    public static SceneObject BuildContinuous(GameEngine engine, Transform parent)
    {
        var root = engine.CreateObject("Roadside Billboard", parent);
        var leg = new Color(80, 84, 90);
        // Ten high and centred at 5, the legs run from 0 to 10 and overlap the board, which starts
        // at 9, so no gap shows.
        ModelKit.Box(root, "Leg L", new Vector3(-4f, 5f, 0), new Vector3(0.5f, 10f, 0.5f), leg);
        ModelKit.Box(root, "Leg R", new Vector3(4f, 5f, 0), new Vector3(0.5f, 10f, 0.5f), leg);
        ModelKit.Box(root, "Board", new Vector3(0, 11.5f, 0), new Vector3(14f, 5f, 0.4f), new Color(245, 245, 240));
        // Layers step towards negative Z to avoid flickering against each other: the board's face
        // is at -0.2, the panel's at -0.245 and the artwork's at -0.28. The decorated side is
        // therefore the -Z side, which the spawn point's rotation must turn to the rider.
        ModelKit.Box(root, "Panel", new Vector3(0, 11.5f, -0.22f), new Vector3(13f, 4.2f, 0.05f), new Color(230, 70, 40), unlit: true);
        ModelKit.Box(root, "Stripe", new Vector3(0, 10.6f, -0.26f), new Vector3(11f, 0.6f, 0.04f), new Color(255, 220, 60), unlit: true);
        ModelKit.Box(root, "Bike Shape", new Vector3(-3.5f, 12.3f, -0.26f), new Vector3(3.2f, 1.2f, 0.04f), new Color(30, 30, 36), unlit: true);
        ModelKit.Box(root, "Text Bar 1", new Vector3(2.2f, 12.6f, -0.26f), new Vector3(6f, 0.5f, 0.04f), Color.White, unlit: true);
        ModelKit.Box(root, "Text Bar 2", new Vector3(1.6f, 11.8f, -0.26f), new Vector3(4.8f, 0.5f, 0.04f), Color.White, unlit: true);
        root.SetActive(false);
        return root;
    }

    private static void RadioMast(SceneObject r)
    {
        var steel = new Color(200, 60, 50);
        var white = new Color(235, 235, 235);
        for (var i = 0; i < 8; i++)
        {
            // Eight segments, each 10 high, are centred at 5, 15 and so on to 75, so they meet
            // exactly and end at 80, just under the beacon.
            ModelKit.Box(r, "Mast", new Vector3(0, 5f + (i * 10f), 0), new Vector3(1.6f, 10f, 1.6f), i % 2 == 0 ? steel : white);
        }

        ModelKit.Sphere(r, "Beacon", new Vector3(0, 81f, 0), 1.4f, new Color(255, 40, 30), unlit: true);
        ModelKit.Box(r, "Hut", new Vector3(5f, 2f, 0), new Vector3(5f, 4f, 4f), RoadPalette.Concrete);
    }

    private static void Windmill(SceneObject r)
    {
        var white = new Color(236, 236, 232);
        ModelKit.Cylinder(r, "Tower", new Vector3(0, 30f, 0), 3f, 60f, white);
        ModelKit.Box(r, "Nacelle", new Vector3(0, 60.5f, -1f), new Vector3(2.6f, 2.6f, 6f), white);
        for (var b = 0; b < 3; b++)
        {
            var angle = b * MathF.Tau / 3f;
            // Measured from straight up, so blade 0 points upwards and blade 1, at 120 degrees,
            // points along about (0.87, -0.5).
            var dir = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0);
            // The centre lies 12 out from the hub, half the blade's length of 24, so the inner end
            // meets the hub. Turning by the negative angle aligns the box's long Y axis with dir;
            // a positive one would mirror the tilt.
            ModelKit.Part(r, "Blade", PrimitiveMesh.Box, new Vector3(0, 60.5f, -4.2f) + (dir * 12f), new Vector3(1.6f, 24f, 0.4f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle), white, false);
        }
    }

    private static void WaterTower(SceneObject r)
    {
        var leg = new Color(110, 116, 124);
        for (var i = 0; i < 4; i++)
        {
            // The 45 degree offset puts the legs at the corners of a square, about 3.5 from the
            // centre on both axes.
            var a = (i * MathF.PI / 2f) + (MathF.PI / 4f);
            ModelKit.Box(r, "Leg", new Vector3(MathF.Cos(a) * 5f, 12f, MathF.Sin(a) * 5f), new Vector3(0.8f, 24f, 0.8f), leg);
        }

        // The tank spans 23.5 to 32.5, so it sinks half a unit over the leg tops at 24 and the cap
        // starts where it ends.
        ModelKit.Cylinder(r, "Tank", new Vector3(0, 28f, 0), 14f, 9f, new Color(90, 150, 200));
        ModelKit.Cone(r, "Cap", new Vector3(0, 35f, 0), 14.5f, 5f, new Color(70, 120, 170));
    }

    private static void SnowPeak(SceneObject r)
    {
        ModelKit.Cone(r, "Mountain", new Vector3(0, 40f, 0), 150f, 80f, new Color(110, 112, 118));
        ModelKit.Cone(r, "Snow", new Vector3(0, 66f, 0), 52f, 28f, new Color(245, 248, 252));
        ModelKit.Cone(r, "Shoulder", new Vector3(-60f, 25f, 30f), 100f, 50f, new Color(96, 104, 100));
    }

    private static void Lighthouse(SceneObject r)
    {
        ModelKit.Cylinder(r, "Rock", new Vector3(0, 1f, 0), 22f, 6f, new Color(100, 96, 90));
        for (var i = 0; i < 6; i++)
        {
            // Each ring is 0.35 narrower than the one below, from 5.5 down to 3.75, and the
            // colours alternate. The last ring ends at 34.5, where the lamp room begins.
            ModelKit.Cylinder(r, "Tower", new Vector3(0, 7f + (i * 5f), 0), 5.5f - (i * 0.35f), 5f, i % 2 == 0 ? new Color(220, 40, 40) : Color.White);
        }

        ModelKit.Cylinder(r, "Lamp Room", new Vector3(0, 36.5f, 0), 4f, 4f, new Color(255, 236, 160), unlit: true);
        ModelKit.Cone(r, "Roof", new Vector3(0, 40f, 0), 5f, 3f, new Color(40, 40, 44));
    }

    private static void Stadium(SceneObject r)
    {
        var wall = new Color(200, 200, 206);
        ModelKit.Cylinder(r, "Bowl", new Vector3(0, 9f, 0), 90f, 18f, wall);
        // The bowl is a plain cylinder with its top at 18, so the pitch is a thin disc laid across
        // that top rather than down inside.
        ModelKit.Cylinder(r, "Pitch", new Vector3(0, 18.1f, 0), 70f, 0.3f, new Color(60, 150, 60));
        for (var i = 0; i < 4; i++)
        {
            var a = (i * MathF.PI / 2f) + (MathF.PI / 4f);
            var p = new Vector3(MathF.Cos(a) * 44f, 0, MathF.Sin(a) * 44f);
            ModelKit.Box(r, "Flood Mast", p + new Vector3(0, 20f, 0), new Vector3(1f, 40f, 1f), new Color(90, 90, 96));
            ModelKit.Box(r, "Flood Light", p + new Vector3(0, 40.5f, 0), new Vector3(5f, 3f, 1f), new Color(255, 250, 220), unlit: true);
        }
    }

    private static void Skyline(SceneObject r)
    {
        for (var i = 0; i < 7; i++)
        {
            // The remainder gives uneven but repeatable heights: 40, 77, 44, 81, 48, 85 and 52.
            var h = 40f + ((i * 37) % 70);
            var x = (i - 3) * 22f;
            ModelKit.Box(r, "Tower", new Vector3(x, h / 2f, (i % 3) * 14f), new Vector3(16f, h, 16f), RoadPalette.Facades[i % RoadPalette.Facades.Length]);
            // The tower's front is 8 from its centre, so glass 0.2 thick at 8.05 stands 0.15 proud
            // of the wall. Being 6 shorter than the tower, it leaves a border of 3 above and
            // below.
            ModelKit.Box(r, "Glass", new Vector3(x, h / 2f, ((i % 3) * 14f) - 8.05f), new Vector3(13f, h - 6f, 0.2f), RoadPalette.WindowDay);
        }
    }

    private static void Pyramid(SceneObject r)
    {
        var sand = new Color(214, 186, 130);
        for (var i = 0; i < 8; i++)
        {
            // Widths fall from 80 to 10, so each step is set in by 5 on every side; eight steps of
            // 6 reach a height of 48.
            var w = 80f - (i * 10f);
            ModelKit.Box(r, "Step", new Vector3(0, 3f + (i * 6f), 0), new Vector3(w, 6f, w), sand.Scaled(1f - (i * 0.03f)));
        }
    }

    private static void BigWheel(SceneObject r)
    {
        var frame = new Color(235, 235, 240);
        ModelKit.Box(r, "Leg A", new Vector3(-6f, 18f, 0), new Vector3(1.2f, 38f, 1.2f), frame);
        ModelKit.Box(r, "Leg B", new Vector3(6f, 18f, 0), new Vector3(1.2f, 38f, 1.2f), frame);
        const int cars = 16;
        for (var i = 0; i < cars; i++)
        {
            var a = i * MathF.Tau / cars;
            var p = new Vector3(MathF.Sin(a) * 28f, 36f + (MathF.Cos(a) * 28f), 0);
            // The spoke is centred midway between the hub at height 36 and the gondola, and is as
            // long as the wheel's radius of 28. Change the radius and both the length and the
            // gondola offset must follow.
            ModelKit.Part(r, "Spoke", PrimitiveMesh.Box, new Vector3(0, 36f, 0) + ((p - new Vector3(0, 36f, 0)) / 2f), new Vector3(0.4f, 28f, 0.4f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a), frame, false);
            ModelKit.Box(r, "Gondola", p, new Vector3(3f, 3f, 3f), TrafficModels.CarColours[i % TrafficModels.CarColours.Length], unlit: i % 2 == 0);
        }
    }
}
