/*
 * Builds a static highway scene out of scaled primitive meshes, then adds the title overlay and
 * the interactive pieces from ShowcasePieces. Build sets the camera and calls the road, roadside
 * and vehicle builders, which all place their parts through the Shape helper under a parent
 * transform. The road runs along +Z with its middle lane on x 0 and its surface at y 0, and the
 * other positions are worked out from that and the three road constants. ShowcaseTitle needs
 * nothing from the scene: it redraws the title and icon strip from the screen size in each GUI
 * pass.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Game.Input;
using Lanesplit.Ui;

namespace Lanesplit.Scenes;

/// <summary>
/// Build index 12: the engine's pieces side by side. A lit stretch of three-lane highway with markings, shoulders,
/// guard rails, lamp posts, trees, far buildings and a few vehicles, seen from behind and above, with the title and
/// the interface icons drawn over it.
/// </summary>
public static class ShowcaseScene
{
    public const float LaneWidth = 3.5f;
    public const float RoadLength = 520f;
    /// <summary>
    /// The road begins behind the camera, which stands at z -9, so its near end is out of view; it
    /// ends at -20 + 520 = 500.
    /// </summary>
    public const float RoadStart = -20f;

    private static readonly Color _asphalt = new(62, 64, 70);
    private static readonly Color _marking = new(235, 235, 225);
    private static readonly Color _shoulder = new(150, 140, 118);
    private static readonly Color _grass = new(92, 138, 64);
    private static readonly Color _steel = new(180, 186, 192);
    private static readonly Color _bark = new(96, 68, 44);
    private static readonly Color _lamp = new(255, 236, 180);

    public static void Build(GameEngine engine)
    {
        GameControls.Of(engine);
        // A new settings object drops whatever an earlier scene wrote into the old one, such as
        // the menu showroom's dark sky and fog.
        engine.Rendering.Settings = new RenderSettings();

        var camera = engine.CreateObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 4.2f, -9f);
        camera.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
        // The far plane has to reach beyond the road's end, about 509 units from the camera.
        camera.Add(new Camera { FieldOfView = 60f, Near = 0.1f, Far = 600f });

        var road = engine.CreateObject("Road");
        BuildRoad(engine, road.Transform);
        BuildRoadside(engine, road.Transform);

        var traffic = engine.CreateObject("Traffic");
        // Vehicles stand on lane centres, which are x -3.5, 0 and 3.5, with their origin on the
        // road surface.
        Car(engine, traffic.Transform, "Yellow Car", new Vector3(LaneWidth, 0f, 12f), new Color(240, 190, 30));
        Car(engine, traffic.Transform, "Blue Car", new Vector3(-LaneWidth, 0f, 22f), new Color(40, 90, 200));
        Car(engine, traffic.Transform, "Red Car", new Vector3(0f, 0f, 42f), new Color(200, 40, 40));
        Car(engine, traffic.Transform, "White Car", new Vector3(LaneWidth, 0f, 60f), new Color(230, 232, 236));
        Truck(engine, traffic.Transform, "Truck", new Vector3(-LaneWidth, 0f, 75f), new Color(40, 130, 90));
        Car(engine, traffic.Transform, "Grey Car", new Vector3(0f, 0f, 95f), new Color(120, 124, 130));

        var title = engine.CreateObject("Title");
        title.AddComponent<ShowcaseTitle>();
        ShowcasePieces.Build(engine);
    }

    private static void BuildRoad(GameEngine engine, Transform parent)
    {
        // Shapes are placed by their centre, so the full-length ones sit at -20 + 260 = 240.
        var middle = RoadStart + (RoadLength / 2f);
        // Half of three lanes plus a 1.2 margin: 5.25 + 1.2 = 6.45.
        var halfRoad = (1.5f * LaneWidth) + 1.2f;
        // Grass at -0.03, shoulders at -0.01 and asphalt at 0 are kept on separate heights, since
        // planes that overlap at the same height would flicker.
        Shape(engine, parent, "Grass", PrimitiveMesh.Plane, new Vector3(0f, -0.03f, middle), new Vector3(600f, 1f, RoadLength + 200f), _grass);
        Shape(engine, parent, "Asphalt", PrimitiveMesh.Plane, new Vector3(0f, 0f, middle), new Vector3(halfRoad * 2f, 1f, RoadLength), _asphalt);
        for (var side = -1; side <= 1; side += 2)
        {
            // The strip is 1.8 wide and centred 0.9 outside the asphalt, so it runs from x 6.45 to
            // 8.25 without a gap.
            Shape(engine, parent, "Shoulder", PrimitiveMesh.Plane, new Vector3(side * (halfRoad + 0.9f), -0.01f, middle), new Vector3(1.8f, 1f, RoadLength), _shoulder);
            Shape(engine, parent, "Edge Line", PrimitiveMesh.Box, new Vector3(side * (halfRoad - 0.5f), 0.01f, middle), new Vector3(0.18f, 0.02f, RoadLength), _marking);
        }

        // Dashes between the lanes: 3 m painted, 9 m gap.
        for (var z = RoadStart; z < RoadStart + RoadLength; z += 12f)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                // Half a lane width from the middle, x -1.75 and 1.75, is where the centre lane
                // meets its neighbours. The dash is centred on z, so the first one spans -21.5 to
                // -18.5.
                Shape(engine, parent, "Lane Dash", PrimitiveMesh.Box, new Vector3(side * LaneWidth / 2f, 0.01f, z), new Vector3(0.15f, 0.02f, 3f), _marking);
            }
        }
    }

    private static void BuildRoadside(GameEngine engine, Transform parent)
    {
        var middle = RoadStart + (RoadLength / 2f);
        // Comes to 5.25 + 3.3 = 8.55, which is 0.3 outside the shoulder's outer edge. The lamp
        // posts and trees are measured from it too, so moving the rail moves them along.
        var railX = (1.5f * LaneWidth) + 3.3f;
        for (var side = -1; side <= 1; side += 2)
        {
            Shape(engine, parent, "Guard Rail", PrimitiveMesh.Box, new Vector3(side * railX, 0.7f, middle), new Vector3(0.1f, 0.32f, RoadLength), _steel);
            for (var z = RoadStart; z < RoadStart + RoadLength; z += 4f)
            {
                Shape(engine, parent, "Rail Post", PrimitiveMesh.Box, new Vector3(side * railX, 0.4f, z), new Vector3(0.14f, 0.8f, 0.14f), _steel.Scaled(0.8f));
            }
        }

        // Lamp posts stand outside the rails on alternate sides, their arms reaching over the road.
        var i = 0;
        // Gives eleven posts, at z 10, 55 and so on up to 460; i only serves to alternate the
        // sides.
        for (var z = 10f; z < RoadStart + RoadLength; z += 45f, i++)
        {
            var side = (i % 2 == 0) ? 1f : -1f;
            var post = engine.CreateObject("Lamp Post", parent);
            post.Transform.LocalPosition = new Vector3(side * (railX + 0.8f), 0f, z);
            Shape(engine, post.Transform, "Pole", PrimitiveMesh.Cylinder, new Vector3(0f, 4.5f, 0f), new Vector3(0.22f, 9f, 0.22f), _steel.Scaled(0.7f));
            // Local x is measured from the post, so -side points towards the road on both sides.
            // The post stands at x 9.35 and its lamp hangs 2.3 further in, at 7.05.
            Shape(engine, post.Transform, "Arm", PrimitiveMesh.Box, new Vector3(-side * 1.2f, 8.9f, 0f), new Vector3(2.6f, 0.14f, 0.14f), _steel.Scaled(0.7f));
            Shape(engine, post.Transform, "Lamp", PrimitiveMesh.Box, new Vector3(-side * 2.3f, 8.75f, 0f), new Vector3(0.8f, 0.18f, 0.4f), _lamp, unlit: true);
        }

        // A fixed seed keeps the trees where they are from one run to the next.
        var random = new Random(20260105);
        // Each tree takes four numbers from the generator, in the order x, z, size, kind, and the
        // buildings go on with the same generator. Adding a tree or another draw therefore shifts
        // everything placed after it.
        for (var t = 0; t < 90; t++)
        {
            var side = t % 2 == 0 ? 1f : -1f;
            // Trees start 3 units outside the rail and spread over 26 more, so x lies between
            // 11.55 and 37.55 on either side.
            var x = side * (railX + 3f + (float)(random.NextDouble() * 26.0));
            var z = RoadStart + (float)(random.NextDouble() * RoadLength);
            Tree(engine, parent, new Vector3(x, 0f, z), 0.8f + (float)(random.NextDouble() * 0.7), random.Next(3));
        }

        // Sides alternate, so neighbours on one side are 2 x 19 = 38 apart in z. The greatest
        // depth is 24 x 0.8 = 19.2, which keeps them from overlapping.
        for (var b = 0; b < 24; b++)
        {
            var side = b % 2 == 0 ? 1f : -1f;
            var height = 8f + (float)(random.NextDouble() * 26.0);
            var width = 10f + (float)(random.NextDouble() * 14.0);
            // The grey lies between 150 and 219, so taking off 8 and 20 below leaves at least 130
            // and the byte casts cannot wrap.
            var grey = (byte)(150 + random.Next(70));
            Shape(
                engine,
                parent,
                "Building",
                PrimitiveMesh.Box,
                new Vector3(side * (48f + (float)(random.NextDouble() * 40.0)), height / 2f, 40f + (b * 19f)),
                new Vector3(width, height, width * 0.8f),
                new Color(grey, (byte)(grey - 8), (byte)(grey - 20)));
        }
    }

    private static void Tree(GameEngine engine, Transform parent, Vector3 at, float size, int kind)
    {
        var tree = engine.CreateObject("Tree", parent);
        tree.Transform.LocalPosition = at;
        // Scaling the parent sizes the trunk and crown together, so the offsets below are those of
        // a tree of size 1. The origin is at the trunk's foot, which keeps every size standing on
        // the ground.
        tree.Transform.LocalScale = new Vector3(size);
        Shape(engine, tree.Transform, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.35f, 2f, 0.35f), _bark);
        var leaves = kind switch
        {
            0 => new Color(46, 110, 52),
            1 => new Color(64, 128, 50),
            _ => new Color(38, 96, 60),
        };
        // Kind 1 is a round tree with a single sphere; the others get two stacked cones, the upper
        // one slightly lighter.
        if (kind == 1)
        {
            Shape(engine, tree.Transform, "Crown", PrimitiveMesh.Sphere, new Vector3(0f, 3.2f, 0f), new Vector3(2.8f, 2.6f, 2.8f), leaves);
        }
        else
        {
            Shape(engine, tree.Transform, "Crown", PrimitiveMesh.Cone, new Vector3(0f, 3.6f, 0f), new Vector3(2.6f, 3.6f, 2.6f), leaves);
            Shape(engine, tree.Transform, "Top", PrimitiveMesh.Cone, new Vector3(0f, 5.2f, 0f), new Vector3(1.8f, 2.4f, 1.8f), leaves.Scaled(1.1f));
        }
    }

    /// <summary>
    /// Builds a car facing away from the camera, its rear at negative z. Only tail lights are
    /// added, since the rear is the side in view.
    /// </summary>
    private static void Car(GameEngine engine, Transform parent, string name, Vector3 at, Color paint)
    {
        var car = engine.CreateObject(name, parent);
        car.Transform.LocalPosition = at;
        Shape(engine, car.Transform, "Body", PrimitiveMesh.Box, new Vector3(0f, 0.62f, 0f), new Vector3(1.8f, 0.62f, 4.3f), paint);
        Shape(engine, car.Transform, "Cabin", PrimitiveMesh.Box, new Vector3(0f, 1.18f, -0.25f), new Vector3(1.56f, 0.52f, 2.2f), paint.Scaled(0.9f));
        // The cabin's rear face is at -0.25 - 1.1 = -1.35 and the pane spans -1.37 to -1.35, so it
        // shows on the outside.
        Shape(engine, car.Transform, "Rear Window", PrimitiveMesh.Box, new Vector3(0f, 1.18f, -1.36f), new Vector3(1.4f, 0.4f, 0.02f), new Color(40, 52, 66));
        Wheels(engine, car.Transform, 0.86f, 1.4f, 0.34f);
        Wheels(engine, car.Transform, 0.86f, -1.4f, 0.34f);
        Lights(engine, car.Transform, 0.72f, 2.16f, 0.62f);
    }

    /// <summary>
    /// Cargo box and cab meet at z 2.6, with the chassis running beneath both. The box ends at z
    /// -5, which is why the tail lights are placed at 5.02.
    /// </summary>
    private static void Truck(GameEngine engine, Transform parent, string name, Vector3 at, Color paint)
    {
        var truck = engine.CreateObject(name, parent);
        truck.Transform.LocalPosition = at;
        Shape(engine, truck.Transform, "Cargo", PrimitiveMesh.Box, new Vector3(0f, 2.1f, -1.2f), new Vector3(2.5f, 3f, 7.6f), new Color(225, 225, 220));
        Shape(engine, truck.Transform, "Cab", PrimitiveMesh.Box, new Vector3(0f, 1.6f, 3.6f), new Vector3(2.4f, 2.2f, 2f), paint);
        Shape(engine, truck.Transform, "Chassis", PrimitiveMesh.Box, new Vector3(0f, 0.5f, 0.4f), new Vector3(2.2f, 0.3f, 10.6f), new Color(40, 40, 44));
        Wheels(engine, truck.Transform, 1.1f, 3.6f, 0.5f);
        Wheels(engine, truck.Transform, 1.1f, -3.4f, 0.5f);
        Lights(engine, truck.Transform, 1.05f, 5.02f, 0.7f);
    }

    /// <summary>An axle's two wheels: cylinders turned on their side.</summary>
    private static void Wheels(GameEngine engine, Transform parent, float x, float z, float radius)
    {
        var tyre = new Color(28, 28, 30);
        for (var side = -1; side <= 1; side += 2)
        {
            // The centre is one radius up, so the tyre touches the road. The cylinder's length is
            // its y scale, and the quarter turn about z below lays that 0.3 across the car as the
            // tyre's width.
            var w = Shape(engine, parent, "Wheel", PrimitiveMesh.Cylinder, new Vector3(side * x, radius, z), new Vector3(radius * 2f, 0.3f, radius * 2f), tyre);
            w.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
    }

    /// <summary>
    /// Takes rearZ as a positive distance behind the vehicle's origin and negates it. It should be
    /// a little more than the distance to the rear face, as 2.16 is to the car's 2.15, or the lamps
    /// vanish inside the body.
    /// </summary>
    private static void Lights(GameEngine engine, Transform parent, float x, float rearZ, float y)
    {
        var tail = new Color(255, 40, 30);
        for (var side = -1; side <= 1; side += 2)
        {
            Shape(engine, parent, "Tail Light", PrimitiveMesh.Box, new Vector3(side * x, y, -rearZ), new Vector3(0.3f, 0.14f, 0.04f), tail, unlit: true);
        }
    }

    /// <summary>
    /// Position and scale are local, so a part follows its parent's place and size. It gets a
    /// renderer but no collider, so physics objects pass through it. The object is returned for
    /// callers that still have to turn it, as Wheels does.
    /// </summary>
    private static SceneObject Shape(GameEngine engine, Transform parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 scale, Color color, bool unlit = false)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer { Mesh = mesh, Color = color, Unlit = unlit });
        return o;
    }
}

/// <summary>The showcase's title and a strip of every interface icon, drawn in the immediate-mode pass.</summary>
public sealed class ShowcaseTitle : Component
{
    private const string Title = "Lanesplit";
    private const string Subtitle = "engine showcase";

    protected override void OnGui()
    {
        var p = Engine.Ui.Painter;
        // With no painter there is nothing to draw on, so the pass is skipped.
        if (p == null)
        {
            return;
        }

        var screen = p.ScreenSize;
        // Sizes are written for a screen 1080 high and scaled by k: at 720, k is 0.667 and the 120
        // title becomes 80.
        var k = screen.Y / 1080f;
        var size = 120f * k;
        var title = p.MeasureText(Title, size, bold: true);
        var at = new Vector2((screen.X - title.X) / 2f, 48f * k);
        // The shadow is drawn first so that the white title lands on top of it.
        p.DrawText(Title, at + new Vector2(4f * k, 5f * k), size, new Color(0, 0, 0, 90), bold: true);
        p.DrawText(Title, at, size, Color.White, bold: true);
        var subSize = 40f * k;
        var sub = p.MeasureText(Subtitle, subSize);
        p.DrawText(Subtitle, new Vector2((screen.X - sub.X) / 2f, at.Y + size + (4f * k)), subSize, new Color(255, 255, 255, 220));

        var icons = GameIcons.All;
        var count = icons.Count;
        var cell = 56f * k;
        var gap = 12f * k;
        // There is one gap fewer than there are cells: ten icons at k = 1 take 560 + 108 = 668.
        // The strip then adds a gap on each side, making 692.
        var stripWidth = (count * cell) + ((count - 1) * gap);
        var strip = new Rect((screen.X - stripWidth) / 2f - gap, screen.Y - cell - (56f * k), stripWidth + (2f * gap), cell + (2f * gap));
        p.FillRoundedRect(strip, 18f * k, new Color(12, 16, 24, 150));
        for (var i = 1; i <= count; i++)
        {
            // i counts from 1, so both the cell offset and the list index use i - 1.
            var box = new Rect(strip.X + gap + ((i - 1) * (cell + gap)), strip.Y + gap, cell, cell);
            var icon = icons[i - 1];
            // Coins, gems, awards and the bomb have colours of their own; other icons stay white.
            var tint = icon == GameIcons.Coin || icon == GameIcons.AdBadge ? new Color(250, 200, 40)
                : icon == GameIcons.Gem ? new Color(70, 200, 255)
                : icon == Icon.Star || icon == Icon.Trophy ? new Color(255, 215, 70)
                : icon == GameIcons.Bomb ? new Color(60, 60, 66)
                : Color.White;
            // The ad badge is drawn half as high as its cell and moved down a quarter to stay
            // centred: in a cell of 56 it starts 14 down and is 28 high.
            p.DrawIcon(icon, icon == GameIcons.AdBadge ? new Rect(box.X, box.Y + (cell * 0.25f), cell, cell * 0.5f) : box, tint);
        }
    }
}
