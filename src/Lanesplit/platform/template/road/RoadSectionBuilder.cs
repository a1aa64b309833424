/*
 * Makes the meshes, trigger volumes and marker points of one road section, so that the pool can
 * later move and re-dress it instead of building anew. Build creates the root, runs the part
 * builders in turn and returns a RoadSection whose arrays and references they filled. Surface,
 * lamps, coins, gem and gate are common to both layouts; the rest depends on the layout. Dashes,
 * posts and lamps use spacings that divide the section length, which keeps their rhythm across the
 * joint. RoadPool dresses the section straight after Build.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>Builds the objects of one road section, in local coordinates: x across, z 0..length along the road.</summary>
internal static class RoadSectionBuilder
{
    /// <summary>
    /// Coins start 5 m apart from z = 5, so eight end at z = 40; a tenth would land on z = 50,
    /// where the next section begins.
    /// </summary>
    public const int CoinsPerSection = 8;
    public const float CoinHeight = 1.0f;

    /// <summary>How far a coin stands from the point it circles: small enough to keep it within its lane.</summary>
    public const float CoinCircleRadius = 0.35f;
    private const float L = RoadPool.SectionLength;
    private const float Mid = L / 2f;

    /// <summary>
    /// The scenery arrays of the layout not chosen stay empty: no trees, buildings or windows on
    /// the bridge, no hills in the fields. Gem, gate, checkpoint and generator must be made for
    /// both layouts, because RoadPool uses them on every section without a null check.
    /// </summary>
    public static RoadSection Build(GameEngine engine, Transform parent, RoadLayout layout, int index)
    {
        // The index only names the object; RoadPool sets the root's z from the section's slot.
        var root = engine.CreateObject($"Road Section {index:00}", parent);
        var s = new RoadSection(root);
        BuildSurface(root, s);
        if (layout == RoadLayout.Bridge)
        {
            BuildBridge(root, s);
        }
        else
        {
            BuildGuardRails(root);
            BuildFields(root, s);
        }

        BuildLamps(root, s);
        BuildCoins(root, s);
        BuildGem(root, s);
        BuildGate(root, s);
        RoadBodies.AddGround(root, layout);
        return s;
    }

    /// <summary>
    /// Surfaces are stacked by small height steps so that no two tops coincide: the asphalt's top
    /// is at y = 0, the shoulder's at -0.01 and the paint's at 0.015.
    /// </summary>
    private static void BuildSurface(SceneObject root, RoadSection s)
    {
        var surface = ModelKit.Group(root, "Surface", Vector3.Zero);
        ModelKit.Box(surface, "Asphalt", new Vector3(0, -0.05f, Mid), new Vector3(RoadLanes.HalfWidth * 2f, 0.1f, L), RoadPalette.Asphalt);
        // 9.6 - 7 + 0.2 gives 2.8 m, so the shoulder runs from the asphalt's edge at x = 7 to 9.8,
        // just past the rail.
        var shoulderW = RoadLanes.RailX - RoadLanes.HalfWidth + 0.2f;
        var shoulderX = RoadLanes.HalfWidth + (shoulderW / 2f);
        ModelKit.Box(surface, "Shoulder L", new Vector3(-shoulderX, -0.06f, Mid), new Vector3(shoulderW, 0.1f, L), RoadPalette.Shoulder);
        ModelKit.Box(surface, "Shoulder R", new Vector3(shoulderX, -0.06f, Mid), new Vector3(shoulderW, 0.1f, L), RoadPalette.Shoulder);
        var edge = RoadLanes.HalfWidth - 0.15f;
        ModelKit.Box(surface, "Edge Line L", new Vector3(-edge, 0.005f, Mid), new Vector3(0.18f, 0.02f, L), RoadPalette.LineWhite);
        ModelKit.Box(surface, "Edge Line R", new Vector3(edge, 0.005f, Mid), new Vector3(0.18f, 0.02f, L), RoadPalette.LineWhite);

        // Dashes between the lanes of each side: 3 m of paint every 10 m.
        for (var lane = 1; lane < RoadLanes.Count; lane++)
        {
            // The left edge of the lane is the line it shares with its neighbour: -3.5 for lane 1,
            // 0 for lane 2 and 3.5 for lane 3.
            var x = RoadLanes.LaneX(lane) - (RoadLanes.LaneWidth / 2f);
            // The line at x = 0 is left out here because the centre has its own markings, made
            // below; the tolerance absorbs float rounding.
            if (MathF.Abs(x) < 0.01f)
            {
                continue;
            }

            // Dash d covers z = 10d to 10d + 3. The fifth ends at 43, and the 7 m gap after it
            // runs exactly to the next section's first dash.
            for (var d = 0; d < 5; d++)
            {
                ModelKit.Box(surface, "Dash", new Vector3(x, 0.005f, 1.5f + (d * 10f)), new Vector3(0.15f, 0.02f, 3f), RoadPalette.LineWhite);
            }
        }

        // The centre: dashed like the other lanes when all traffic runs one way, a double yellow line in two-way.
        var dashes = new MeshRenderer[5];
        for (var d = 0; d < 5; d++)
        {
            dashes[d] = ModelKit.Box(surface, "Centre Dash", new Vector3(0, 0.005f, 1.5f + (d * 10f)), new Vector3(0.15f, 0.02f, 3f), RoadPalette.LineWhite);
        }

        // Both centre markings are made and kept, since RoadPool passes the traffic mode to the
        // dresser whenever it changes and for each section it moves.
        s.CentreDashes = dashes;
        s.CentreSolid =
        [
            ModelKit.Box(surface, "Centre Line L", new Vector3(-0.14f, 0.005f, Mid), new Vector3(0.12f, 0.02f, L), RoadPalette.LineYellow),
            ModelKit.Box(surface, "Centre Line R", new Vector3(0.14f, 0.005f, Mid), new Vector3(0.12f, 0.02f, L), RoadPalette.LineYellow),
        ];
    }

    /// <summary>
    /// Posts stand at z = 5, 15 up to 45, so the next section's first post again follows after 10
    /// m. Their 0.12 m outward offset puts them against the rail's outer face, clear of the road.
    /// </summary>
    private static void BuildGuardRails(SceneObject root)
    {
        var rails = ModelKit.Group(root, "Guard Rails", Vector3.Zero);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * RoadLanes.RailX;
            ModelKit.Box(rails, "Rail", new Vector3(x, 0.62f, Mid), new Vector3(0.1f, 0.32f, L), RoadPalette.Rail);
            for (var p = 0; p < 5; p++)
            {
                ModelKit.Box(rails, "Post", new Vector3(x + (side * 0.12f), 0.4f, 5f + (p * 10f)), new Vector3(0.14f, 0.8f, 0.14f), RoadPalette.RailPost);
            }
        }
    }

    private static void BuildFields(SceneObject root, RoadSection s)
    {
        var fields = ModelKit.Group(root, "Fields", Vector3.Zero);
        const float grassWidth = 260f;
        // Half the width is added because boxes are placed by their centre: 139.8 puts the inner
        // edge at 9.8, where the shoulder ends.
        var gx = RoadLanes.RailX + 0.2f + (grassWidth / 2f);
        ModelKit.Box(fields, "Grass L", new Vector3(-gx, -0.08f, Mid), new Vector3(grassWidth, 0.1f, L), RoadPalette.Grass);
        ModelKit.Box(fields, "Grass R", new Vector3(gx, -0.08f, Mid), new Vector3(grassWidth, 0.1f, L), RoadPalette.Grass);

        var trees = new RoadSection.Tree[12];
        // Even indices go left and odd ones right, six trees to a side. Side is fixed at creation,
        // while the position set here is only a starting one, as RoadPool has the scenery dressed
        // after the build.
        for (var i = 0; i < trees.Length; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var t = ModelKit.Group(fields, "Tree", new Vector3(side * 15f, 0, i * 4f));
            // Each tree owns all its crown shapes, so changing its kind or its level of detail
            // needs no new mesh. The far crown shares the round crown's centre and colour.
            trees[i] = new RoadSection.Tree
            {
                Root = t,
                Trunk = ModelKit.Cylinder(t, "Trunk", new Vector3(0, 1.2f, 0), 0.4f, 2.4f, RoadPalette.Trunk),
                Cone = ModelKit.Cone(t, "Crown Cone", new Vector3(0, 4.4f, 0), 3.2f, 5.5f, RoadPalette.Leaves[0]),
                Crown = ModelKit.Sphere(t, "Crown", new Vector3(0, 3.9f, 0), 3.8f, RoadPalette.Leaves[1]),
                FarCrown = ModelKit.Part(t, "Crown Far", PrimitiveMesh.Box, new Vector3(0, 3.9f, 0), new Vector3(2.9f, 2.9f, 2.9f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0.6f, 0f), RoadPalette.Leaves[1], false),
                Side = side,
            };
        }

        s.Trees = trees;

        var buildings = new RoadSection.Building[4];
        // Collects the strips of all four buildings, 16 in total, into one flat array for the
        // section; each building also keeps its own four.
        var windows = new List<MeshRenderer>();
        for (var i = 0; i < buildings.Length; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            // The integer division pairs the buildings: 0 and 1 stand at z = 12 on opposite sides,
            // 2 and 3 at z = 37.
            var b = ModelKit.Group(fields, "Building", new Vector3(side * 40f, 0, 12f + ((i / 2) * 25f)));
            var strips = new MeshRenderer[4];
            for (var k = 0; k < strips.Length; k++)
            {
                // Strip centres lie at heights 3, 8, 13 and 18, within the body's 0 to 20 m.
                strips[k] = ModelKit.Box(b, "Windows", new Vector3(0, 3f + (k * 5f), 0), new Vector3(1f, 1.4f, 1f), RoadPalette.WindowDay);
                windows.Add(strips[k]);
            }

            buildings[i] = new RoadSection.Building
            {
                Root = b,
                Body = ModelKit.Box(b, "Body", new Vector3(0, 10f, 0), new Vector3(14f, 20f, 12f), RoadPalette.Facades[0]),
                Roof = ModelKit.Box(b, "Roof", new Vector3(0, 20.2f, 0), new Vector3(14.4f, 0.4f, 12.4f), RoadPalette.Concrete),
                Strips = strips,
                Side = side,
            };
        }

        s.Buildings = buildings;
        s.Windows = [.. windows];
    }

    /// <summary>
    /// Heights here fit together: the deck spans y = -1.5 to -0.1, meeting the underside of the
    /// asphalt, and the pillars reach from the deck's underside down to -13.5, the level of the
    /// water. Moving one of them means moving the others.
    /// </summary>
    private static void BuildBridge(SceneObject root, RoadSection s)
    {
        var bridge = ModelKit.Group(root, "Bridge", Vector3.Zero);
        var deckW = (RoadLanes.RailX * 2f) + 0.8f;
        ModelKit.Box(bridge, "Deck", new Vector3(0, -0.8f, Mid), new Vector3(deckW, 1.4f, L), RoadPalette.Concrete);
        ModelKit.Box(bridge, "Kerb L", new Vector3(-RoadLanes.RailX - 0.2f, 0.15f, Mid), new Vector3(0.5f, 0.3f, L), RoadPalette.Concrete);
        ModelKit.Box(bridge, "Kerb R", new Vector3(RoadLanes.RailX + 0.2f, 0.15f, Mid), new Vector3(0.5f, 0.3f, L), RoadPalette.Concrete);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * RoadLanes.RailX;
            ModelKit.Box(bridge, "Railing Top", new Vector3(x, 1.15f, Mid), new Vector3(0.12f, 0.12f, L), RoadPalette.Rail);
            ModelKit.Box(bridge, "Railing Mid", new Vector3(x, 0.7f, Mid), new Vector3(0.08f, 0.08f, L), RoadPalette.Rail);
            // Posts stand every 5 m from 2.5 to 47.5, half a step in from each end, so the spacing
            // holds over the joint.
            for (var p = 0; p < 10; p++)
            {
                ModelKit.Box(bridge, "Railing Post", new Vector3(x, 0.6f, 2.5f + (p * 5f)), new Vector3(0.1f, 1.2f, 0.1f), RoadPalette.RailPost);
            }

            ModelKit.Cylinder(bridge, "Pillar", new Vector3(side * 6f, -7.5f, Mid), 2.4f, 12f, RoadPalette.Concrete);
        }

        ModelKit.Box(bridge, "Pier Cap", new Vector3(0, -2f, Mid), new Vector3(16f, 1.2f, 3f), RoadPalette.Concrete);
        ModelKit.Box(bridge, "Water", new Vector3(0, -13.5f, Mid), new Vector3(1400f, 0.1f, L), RoadPalette.Water);

        var hills = new RoadSection.Hill[2];
        for (var i = 0; i < hills.Length; i++)
        {
            var side = i == 0 ? -1 : 1;
            hills[i] = new RoadSection.Hill
            {
                Cone = ModelKit.Cone(bridge, "Hill", new Vector3(side * 300f, 10f, Mid), 160f, 50f, RoadPalette.HillGreen),
                Side = side,
            };
        }

        s.Hills = hills;
    }

    /// <summary>
    /// Four lamps 12.5 m apart fill the 50 m section, on alternating sides: z = 6, 18.5, 31 and
    /// 43.5, then 56, which is the next section's first lamp.
    /// </summary>
    private static void BuildLamps(SceneObject root, RoadSection s)
    {
        var lamps = ModelKit.Group(root, "Lamps", Vector3.Zero);
        var heads = new MeshRenderer[4];
        var pools = new MeshRenderer[4];
        for (var i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var z = 6f + (i * 12.5f);
            var poleX = side * (RoadLanes.RailX + 0.7f);
            ModelKit.Cylinder(lamps, "Lamp Pole", new Vector3(poleX, 4.5f, z), 0.22f, 9f, RoadPalette.LampPole);
            // The arm is centred half its 2.8 m length inward from the pole, so it reaches from x
            // = 10.3 to 7.5 and carries the head over the shoulder.
            ModelKit.Box(lamps, "Lamp Arm", new Vector3(poleX - (side * 1.4f), 8.95f, z), new Vector3(2.8f, 0.12f, 0.14f), RoadPalette.LampPole);
            heads[i] = ModelKit.Box(lamps, "Lamp Head", new Vector3(poleX - (side * 2.6f), 8.8f, z), new Vector3(1.1f, 0.22f, 0.45f), RoadPalette.LampDay);
            pools[i] = ModelKit.Part(lamps, "Light Pool", PrimitiveMesh.Cylinder, new Vector3(side * (RoadLanes.HalfWidth - 3.2f), 0.012f, z), new Vector3(7.5f, 0.01f, 7.5f), Quaternion.Identity, RoadPalette.LightPool, true);
            // Hidden to match the day colours of heads and windows. RoadPool sets the lights only
            // once it has read the session's state, so a new section keeps this look until then.
            pools[i].Visible = false;
        }

        s.LampHeads = heads;
        s.LightPools = pools;
    }

    /// <summary>
    /// Each coin hangs from its own centre object, and coins[i] always belongs to centres[i].
    /// Moving the centre places the coin, while the coin's own local position stays free for its
    /// circling.
    /// </summary>
    private static void BuildCoins(SceneObject root, RoadSection s)
    {
        var coins = new SceneObject[CoinsPerSection];
        var centres = new Transform[CoinsPerSection];
        for (var i = 0; i < coins.Length; i++)
        {
            var centre = root.Engine.CreateObject("Coin Centre", root.Transform);
            centre.Transform.LocalPosition = new Vector3(0, CoinHeight, 5f + (i * 5f));
            var c = root.Engine.CreateObject("Coin", centre.Transform);
            c.Tag = RoadPool.CoinTag;
            c.Layer = Layers.Triggers;
            c.Transform.LocalPosition = new Vector3(CoinCircleRadius, 0f, 0f);
            // The disc is tipped upright on this child, not on the coin, because RoadPool
            // overwrites the coin's local rotation on each physics step while it spins coins,
            // which would undo the tilt.
            ModelKit.Part(c, "Coin Disc", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), RoadPalette.Gold, false);
            // Narrower but thicker than the disc, so it stands out on both sides.
            ModelKit.Part(c, "Coin Face", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.55f, 0.14f, 0.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), new Color(255, 226, 110), false);
            RoadBodies.AddPickupTrigger(c, new Vector3(1.6f, 1.8f, 1.2f));
            c.SetActive(false);
            coins[i] = c;
            centres[i] = centre.Transform;
        }

        s.Coins = coins;
        s.CoinCentres = centres;
    }

    /// <summary>
    /// Starts inactive with GemShownByPool still false. RoadPool counts a gem as taken only if it
    /// had shown it itself, so this first inactive state does not end the gems for the scene.
    /// </summary>
    private static void BuildGem(SceneObject root, RoadSection s)
    {
        var g = root.Engine.CreateObject("Gem", root.Transform);
        g.Tag = RoadPool.GemTag;
        g.Layer = Layers.Triggers;
        g.Transform.LocalPosition = new Vector3(0, 1.3f, Mid);
        // The tilt that stands the cube on a corner sits on the child, since the pool turns the
        // gem object itself.
        ModelKit.Part(g, "Gem Stone", PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 4f, MathF.PI / 4f), RoadPalette.GemBlue, true);
        RoadBodies.AddPickupTrigger(g, new Vector3(1.8f, 2f, 1.4f));
        g.SetActive(false);
        s.Gem = g;
    }

    /// <summary>
    /// Makes three separately switched things: the visible arch, the checkpoint trigger beneath it
    /// and the generator volume. RoadPool activates arch and trigger together on slots 5, 15, 25
    /// and so on, and the generator on 2, 6, 10; the first are odd and the second even, so no
    /// section shows both.
    /// </summary>
    private static void BuildGate(SceneObject root, RoadSection s)
    {
        var gate = ModelKit.Group(root, "Checkpoint Gate", new Vector3(0, 0, Mid));
        // 10.5 sets the pillars' inner faces at 10.05, outside the rails.
        var px = RoadLanes.RailX + 0.9f;
        var red = new Color(210, 40, 40);
        ModelKit.Box(gate, "Pillar L", new Vector3(-px, 3.6f, 0), new Vector3(0.9f, 7.2f, 0.9f), red);
        ModelKit.Box(gate, "Pillar R", new Vector3(px, 3.6f, 0), new Vector3(0.9f, 7.2f, 0.9f), red);
        ModelKit.Box(gate, "Beam", new Vector3(0, 7.6f, 0), new Vector3((px * 2f) + 0.9f, 1.4f, 0.7f), new Color(30, 30, 34));
        const int squares = 12;
        // 21 m over 12 squares gives 1.75 m each, with centres from -9.625 to 9.625. The count
        // must stay a const of at least 1, as it divides here.
        var w = (px * 2f) / squares;
        for (var i = 0; i < squares; i++)
        {
            var x = -px + ((i + 0.5f) * w);
            var light = i % 2 == 0;
            // The squares lie on the beam's -Z face, which is the one seen by a vehicle driving
            // along +Z. The row below swaps the colours to make the chequer.
            ModelKit.Box(gate, "Check", new Vector3(x, 7.9f, -0.37f), new Vector3(w, 0.6f, 0.04f), light ? Color.White : Color.Black);
            ModelKit.Box(gate, "Check", new Vector3(x, 7.3f, -0.37f), new Vector3(w, 0.6f, 0.04f), light ? Color.Black : Color.White);
        }

        ModelKit.Box(gate, "Gate Lights", new Vector3(0, 6.8f, -0.3f), new Vector3(px * 2f, 0.12f, 0.12f), new Color(255, 220, 90), unlit: true);
        gate.SetActive(false);
        s.Gate = gate;

        var cp = root.Engine.CreateObject("CheckPoint", root.Transform);
        cp.Tag = RoadPool.CheckPointTag;
        cp.Layer = Layers.Triggers;
        cp.Transform.LocalPosition = new Vector3(0, 3f, Mid);
        // Spans rail to rail and from the ground to 6 m, so every lane passes through it.
        RoadBodies.AddVolume(cp, new Vector3(RoadLanes.RailX * 2f, 6f, 1.5f));
        cp.SetActive(false);
        s.CheckPoint = cp;

        var gen = root.Engine.CreateObject("Generator", root.Transform);
        gen.Tag = Generator.GeneratorTag;
        gen.Layer = Layers.Triggers;
        gen.Transform.LocalPosition = new Vector3(0, 3f, 10f);
        RoadBodies.AddVolume(gen, new Vector3(RoadLanes.RailX * 2f, 6f, 1.5f));
        var generator = gen.AddComponent<Generator>();
        // Both markers are children of the volume and so travel with the section. Their y of -3
        // cancels the volume's height of 3, and its z of 10 adds to theirs, which puts them at
        // ground level 330 and 250 m from the section's start.
        generator.iconicPos = ModelKit.Group(gen, "IconicPos", new Vector3(95f, -3f, 320f)).Transform;
        generator.continousSpaenPoint = ModelKit.Group(gen, "ContinousSpawnPoint", new Vector3(-17f, -3f, 240f)).Transform;
        gen.SetActive(false);
        s.GeneratorVolume = gen;
        // RoadPool still has to hand this generator its landmark and roadside pieces, and on the
        // bridge its bridge position, after Build returns.
        s.Generator = generator;
    }
}
