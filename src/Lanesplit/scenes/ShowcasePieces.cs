/*
 * Builds a small interactive demo: a runner box, a trigger gate and a wall in line along z, and a
 * panel that steers the runner. The physics part comes first because it returns the
 * ShowcaseCrashTest that the panel works on. That component then links the two: the panel gives it
 * a status label, sets its speed from the slider and calls its Launch.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Audio;
using Lanesplit.Ui;

namespace Lanesplit.Scenes;

/// <summary>
/// The working pieces of the showcase: a box that crosses the road through a trigger gate and hits a wall, and a
/// panel with a label, a button, a slider and a scroll view that drive it.
/// </summary>
public static class ShowcasePieces
{
    public static void Build(GameEngine engine)
    {
        var demo = BuildPhysics(engine);
        BuildPanel(engine, demo);
    }

    private static ShowcaseCrashTest BuildPhysics(GameEngine engine)
    {
        // The box runs up the middle lane, away from the camera, through the gate and into the wall.
        var wall = engine.CreateObject("Wall");
        // The centre is half the wall's height above the road, so its foot is at y 0; its near
        // face is at z 26.7.
        wall.Transform.Position = new Vector3(0f, 1f, 27f);
        wall.Transform.LocalScale = new Vector3(3f, 2f, 0.6f);
        wall.Add(new MeshRenderer { Mesh = PrimitiveMesh.Box, Color = new Color(200, 60, 50) });
        wall.Add(new BoxCollider());

        var gate = engine.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0f, 0f, 13f);
        // As a trigger it lets the runner pass through. At 3 wide it fits between the posts, whose
        // inner faces are at x -1.62 and 1.62.
        gate.Add(new BoxCollider { Center = new Vector3(0f, 1f, 0f), Size = new Vector3(3f, 2f, 0.4f), IsTrigger = true });
        var frame = gate.Add(new ShowcaseGate());
        (Vector3 At, Vector3 Size)[] bars =
        [
            (new Vector3(-1.7f, 1.1f, 0f), new Vector3(0.16f, 2.2f, 0.16f)),
            (new Vector3(1.7f, 1.1f, 0f), new Vector3(0.16f, 2.2f, 0.16f)),
            (new Vector3(0f, 2.25f, 0f), new Vector3(3.56f, 0.16f, 0.16f)),
        ];
        foreach (var (at, size) in bars)
        {
            // The bars hang from the unscaled gate, so their sizes are plain units. The top one is
            // 2 x 1.7 + 0.16 = 3.56 long, to end flush with the posts' outer faces.
            var bar = engine.CreateObject("Gate Bar", gate.Transform);
            bar.Transform.LocalPosition = at;
            bar.Transform.LocalScale = size;
            frame.Bars.Add(bar.Add(new MeshRenderer { Mesh = PrimitiveMesh.Box, Color = ShowcaseGate.Idle, Unlit = true }));
        }

        var runner = engine.CreateObject("Runner");
        runner.Add(new MeshRenderer { Mesh = PrimitiveMesh.Box, Color = new Color(250, 250, 250) });
        runner.Add(new BoxCollider());
        // Gravity is off because the showcase road has no collider to rest on; at its start height
        // of 0.5 the unit box just touches y 0.
        runner.Add(new Rigidbody { UseGravity = false });
        return runner.Add(new ShowcaseCrashTest { Start = new Vector3(0f, 0.5f, 2f) });
    }

    private static void BuildPanel(GameEngine engine, ShowcaseCrashTest demo)
    {
        var canvas = UiBuilder.Canvas(engine, "Showcase Canvas", 1);
        var panel = UiBuilder.Panel(canvas, "Panel", new Color(14, 18, 28, 210), 24f).At(40, 220, 520, 600);
        UiBuilder.Label(panel, "Heading", "Try the pieces", 40f, bold: true).At(30, 20, 460, 56);
        var status = UiBuilder.Label(panel, "Status", "", 28f, new Color(220, 230, 240), TextAlign.Left).At(30, 86, 460, 120);
        status.Wrap = true;
        demo.Status = status;

        // Captured by the listener below, so the count lasts as long as the button and starts from
        // zero with each build.
        var clicks = 0;
        var honk = UiBuilder.Button(panel, "Honk", "Honk", fontSize: 34f).At(30, 220, 220, 72);
        honk.OnClick.AddListener(() =>
        {
            clicks++;
            // With no AudioSource on the runner the horn is skipped, but the count still goes up.
            demo.SceneObject.GetComponent<AudioSource>()?.PlayOneShot(GameSounds.Horn, 0.6f);
            var caption = UiBuilder.Caption(honk);
            if (caption != null)
            {
                caption.Text = "Honk \u00d7" + clicks.ToString(CultureInfo.InvariantCulture);
            }
        });
        var again = UiBuilder.Button(panel, "Again", "Launch", demo.Launch, 34f, new Color(60, 160, 240)).At(270, 220, 220, 72);
        _ = again;

        UiBuilder.Label(panel, "Speed Label", "Launch speed", 28f, align: TextAlign.Left).At(30, 312, 300, 40);
        // Fixed text until the slider's callback first runs, so keep it in step with the starting
        // value of demo.Speed.
        var speedValue = UiBuilder.Label(panel, "Speed Value", "8 m/s", 28f, align: TextAlign.Right).At(330, 312, 160, 40);
        UiBuilder.Slider(panel, "Speed", 2f, 40f, demo.Speed, v =>
        {
            demo.Speed = v;
            // Only the text is rounded: at 12.4 it reads "12 m/s" while the demo keeps 12.4.
            speedValue.Text = v.ToString("F0", CultureInfo.InvariantCulture) + " m/s";
        }).At(30, 356, 460, 40);

        UiBuilder.Label(panel, "Garage Label", "Scroll the garage", 28f, align: TextAlign.Left).At(30, 416, 460, 40);
        var scroll = UiBuilder.ScrollView(panel, "Garage").At(30, 462, 460, 116);
        // Eight tiles of 110 and seven gaps of 14 come to 978, wider than the 460 view, so there
        // is something to scroll.
        UiBuilder.Stack(scroll.Content!, LayoutAxis.Horizontal, 14f).FitContent = true;
        Color[] paints = [new(240, 190, 30), new(40, 90, 200), new(200, 40, 40), new(230, 232, 236), new(40, 130, 90), new(150, 70, 200), new(250, 120, 40), new(90, 200, 200)];
        for (var i = 0; i < paints.Length; i++)
        {
            // The stack lays the tiles out in a row, so the size is what matters here, not the
            // zero position.
            var tile = UiBuilder.Panel(scroll.Content!, "Bike " + (i + 1).ToString(CultureInfo.InvariantCulture), new Color(40, 46, 60), 14f).At(0, 0, 110, 84);
            UiBuilder.Icon(tile, "Icon", GameIcons.Bike, paints[i]).Fill(14, 10, 14, 10);
        }
    }
}
