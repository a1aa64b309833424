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
        wall.Transform.Position = new Vector3(0f, 1f, 27f);
        wall.Transform.LocalScale = new Vector3(3f, 2f, 0.6f);
        wall.Add(new MeshRenderer { Mesh = PrimitiveMesh.Box, Color = new Color(200, 60, 50) });
        wall.Add(new BoxCollider());

        var gate = engine.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0f, 0f, 13f);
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
            var bar = engine.CreateObject("Gate Bar", gate.Transform);
            bar.Transform.LocalPosition = at;
            bar.Transform.LocalScale = size;
            frame.Bars.Add(bar.Add(new MeshRenderer { Mesh = PrimitiveMesh.Box, Color = ShowcaseGate.Idle, Unlit = true }));
        }

        var runner = engine.CreateObject("Runner");
        runner.Add(new MeshRenderer { Mesh = PrimitiveMesh.Box, Color = new Color(250, 250, 250) });
        runner.Add(new BoxCollider());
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

        var clicks = 0;
        var honk = UiBuilder.Button(panel, "Honk", "Honk", fontSize: 34f).At(30, 220, 220, 72);
        honk.OnClick.AddListener(() =>
        {
            clicks++;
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
        var speedValue = UiBuilder.Label(panel, "Speed Value", "8 m/s", 28f, align: TextAlign.Right).At(330, 312, 160, 40);
        UiBuilder.Slider(panel, "Speed", 2f, 40f, demo.Speed, v =>
        {
            demo.Speed = v;
            speedValue.Text = v.ToString("F0", CultureInfo.InvariantCulture) + " m/s";
        }).At(30, 356, 460, 40);

        UiBuilder.Label(panel, "Garage Label", "Scroll the garage", 28f, align: TextAlign.Left).At(30, 416, 460, 40);
        var scroll = UiBuilder.ScrollView(panel, "Garage").At(30, 462, 460, 116);
        UiBuilder.Stack(scroll.Content!, LayoutAxis.Horizontal, 14f).FitContent = true;
        Color[] paints = [new(240, 190, 30), new(40, 90, 200), new(200, 40, 40), new(230, 232, 236), new(40, 130, 90), new(150, 70, 200), new(250, 120, 40), new(90, 200, 200)];
        for (var i = 0; i < paints.Length; i++)
        {
            var tile = UiBuilder.Panel(scroll.Content!, "Bike " + (i + 1).ToString(CultureInfo.InvariantCulture), new Color(40, 46, 60), 14f).At(0, 0, 110, 84);
            UiBuilder.Icon(tile, "Icon", GameIcons.Bike, paints[i]).Fill(14, 10, 14, 10);
        }
    }
}

/// <summary>A gate that lights up each time a body passes through it.</summary>
public sealed class ShowcaseGate : Component
{
    public static readonly Color Idle = new(80, 90, 110);
    private static readonly Color _lit = new(90, 255, 140);

    private float _glow;

    public List<MeshRenderer> Bars { get; } = [];

    public int Entries { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Entries++;
        _glow = 1f;
    }

    protected override void OnFrame()
    {
        if (_glow <= 0f)
        {
            return;
        }

        _glow = MathF.Max(0f, _glow - (Engine.Time.UnscaledDeltaTime * 1.5f));
        var c = Color.Lerp(Idle, _lit, _glow);
        foreach (var bar in Bars)
        {
            bar.Color = c;
        }
    }
}

/// <summary>Sends a box across the road into the wall, shows what the collision reported, and does it again.</summary>
public sealed class ShowcaseCrashTest : Component
{
    private float _resetIn;
    private string _lastHit = "no hit yet";

    public Vector3 Start { get; set; }

    public float Speed { get; set; } = 8f;

    public Label? Status { get; set; }

    public void Launch()
    {
        var body = GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        Transform.Position = Start;
        Transform.Rotation = Quaternion.Identity;
        body.Velocity = new Vector3(0f, 0f, Speed);
        body.AngularVelocity = Vector3.Zero;
        GetComponent<MeshRenderer>()!.Color = Color.White;
        _resetIn = 0f;
        ShowStatus();
    }

    protected override void OnCreated() => SceneObject.Add(new AudioSource());

    protected override void OnFirstFrame() => Launch();

    protected override void OnCollision(Collision collision)
    {
        var hit = collision.RelativeVelocity.Length();
        var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        _lastHit = string.Create(CultureInfo.InvariantCulture, $"hit {collision.SceneObject.Name} at {hit:F1} m/s, normal ({Plain(normal.X):F0}, {Plain(normal.Y):F0}, {Plain(normal.Z):F0})");
        GetComponent<MeshRenderer>()!.Color = new Color(255, 120, 60);
        GetComponent<AudioSource>()?.PlayOneShot(GameSounds.Crash, 0.5f);
        GetComponent<Rigidbody>()!.IsKinematic = true;
        _resetIn = 1.5f;
        ShowStatus();
    }

    protected override void OnFrame()
    {
        if (_resetIn <= 0f)
        {
            return;
        }

        _resetIn -= Engine.Time.DeltaTime;
        if (_resetIn <= 0f)
        {
            Launch();
        }
    }

    // Keeps "-0" out of the readout.
    private static float Plain(float v) => v == 0f ? 0f : v;

    private void ShowStatus()
    {
        if (Status == null)
        {
            return;
        }

        var gate = Engine.FindObjectOfType<ShowcaseGate>();
        var entries = gate?.Entries ?? 0;
        Status.Text = string.Create(CultureInfo.InvariantCulture, $"Gate passes: {entries}\nLast: {_lastHit}");
    }
}
