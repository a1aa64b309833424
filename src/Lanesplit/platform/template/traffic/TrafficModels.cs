/*
 * Assembles the visible shape of a traffic vehicle from boxes and wheels, choosing one builder by
 * kind. Build bundles the caller's four lists into a Parts value, and the builders append
 * renderers to them while creating the pieces, so the caller can later recolour the lights or swap
 * fine parts for coarse ones. Pieces that go into no list, such as bodies, windows and cargo, form
 * the silhouette seen at any distance. The dimensions are written by hand to agree with
 * TrafficKindData, which sizes the colliders, so a change to one needs the same change to the
 * other.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Builds the look of each traffic kind from primitives, facing +Z, standing on y = 0. The lights are handed back
/// so the vehicle can switch them between day and night.
/// </summary>
public static class TrafficModels
{
    public static readonly Color Glass = new(40, 52, 66);
    public static readonly Color Tyre = new(22, 22, 24);
    public static readonly Color Trim = new(48, 48, 52);
    public static readonly Color Chrome = new(170, 172, 178);

    /// <summary>
    /// The palettes are not read in this class: the caller picks the colours and passes them to
    /// Build as body and second.
    /// </summary>
    public static readonly Color[] CarColours =
    [
        new(200, 30, 35), new(235, 235, 238), new(25, 25, 30), new(40, 80, 170), new(150, 155, 162),
        new(230, 180, 30), new(30, 120, 70), new(110, 30, 40), new(90, 140, 200), new(210, 110, 30),
    ];

    public static readonly Color[] BusColours = [new(235, 190, 30), new(200, 40, 40), new(40, 100, 180), new(235, 235, 235), new(40, 140, 90)];

    public static readonly Color[] CargoColours = [new(225, 225, 228), new(180, 182, 186), new(30, 90, 160), new(190, 60, 40), new(60, 120, 60)];

    /// <summary>Builds the model under <paramref name="root"/>; adds the head and tail light renderers to the lists.</summary>
    public static void Build(SceneObject root, TrafficKind kind, Color body, Color second, List<MeshRenderer> headLights, List<MeshRenderer> tailLights, List<MeshRenderer> details, List<MeshRenderer> farParts)
    {
        // Offsets in the builders are relative to this group, which sits at the root's own origin,
        // midway along the vehicle at ground level.
        var model = ModelKit.Group(root, "Model", Vector3.Zero);
        // Parts keeps references to the caller's lists, so additions reach the caller directly.
        // Nothing clears them, and a second Build with the same lists would append to the first
        // one's renderers.
        var parts = new Parts(headLights, tailLights, details, farParts);
        switch (kind)
        {
            case TrafficKind.Van:
                BuildVan(model, body, parts);
                break;
            case TrafficKind.Truck:
                // Only the truck uses the second colour, for its cargo box; the other kinds ignore
                // it.
                BuildTruck(model, body, second, parts);
                break;
            case TrafficKind.Bus:
                BuildBus(model, body, parts);
                break;
            // Takes Car and any undefined value, matching the fallback in TrafficKindData.Of, so
            // shape and collider still agree.
            default:
                BuildCar(model, body, parts);
                break;
        }
    }

    private static void BuildCar(SceneObject m, Color body, in Parts p)
    {
        ModelKit.Box(m, "Body", new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.62f, 4.4f), body);
        Detail(p, ModelKit.Box(m, "Bonnet", new Vector3(0, 0.95f, 1.45f), new Vector3(1.72f, 0.06f, 1.4f), body.Scaled(0.92f)));
        // Rests exactly on the body, whose top is 0.62 + 0.31 = 0.93, the same as 1.18 - 0.25.
        ModelKit.Box(m, "Windows", new Vector3(0, 1.18f, -0.25f), new Vector3(1.62f, 0.5f, 2.1f), Glass);
        ModelKit.Box(m, "Roof", new Vector3(0, 1.45f, -0.3f), new Vector3(1.58f, 0.07f, 1.8f), body);
        Detail(p, ModelKit.Box(m, "Bumper Front", new Vector3(0, 0.42f, 2.22f), new Vector3(1.78f, 0.22f, 0.1f), Trim));
        Detail(p, ModelKit.Box(m, "Bumper Rear", new Vector3(0, 0.42f, -2.22f), new Vector3(1.78f, 0.22f, 0.1f), Trim));
        Wheels(m, p, 0.86f, 1.35f, -1.35f, 0.66f, 0.28f);
        Lights(m, 0.6f, 0.72f, 2.21f, -2.21f, new Vector3(0.38f, 0.14f, 0.06f), p);
    }

    private static void BuildVan(SceneObject m, Color body, in Parts p)
    {
        // Set back by 0.3 to leave room for the nose: the body spans z -2.5 to 1.9 and the nose
        // 1.9 to 2.5, together the van's 5 m.
        ModelKit.Box(m, "Body", new Vector3(0, 1.3f, -0.3f), new Vector3(2.0f, 1.9f, 4.4f), body);
        ModelKit.Box(m, "Nose", new Vector3(0, 0.8f, 2.2f), new Vector3(1.96f, 0.9f, 0.6f), body);
        ModelKit.Box(m, "Windscreen", new Vector3(0, 1.65f, 1.93f), new Vector3(1.85f, 0.75f, 0.06f), Glass);
        // One box passes through the whole body and is 2 cm wider, so 1 cm of glass shows on each
        // side. At equal width the faces would coincide and flicker.
        ModelKit.Box(m, "Side Windows", new Vector3(0, 1.7f, 1.3f), new Vector3(2.02f, 0.6f, 1.1f), Glass);
        Detail(p, ModelKit.Box(m, "Bumper Front", new Vector3(0, 0.42f, 2.5f), new Vector3(1.98f, 0.24f, 0.1f), Trim));
        Detail(p, ModelKit.Box(m, "Bumper Rear", new Vector3(0, 0.42f, -2.52f), new Vector3(1.98f, 0.24f, 0.1f), Trim));
        Wheels(m, p, 0.92f, 1.7f, -1.6f, 0.7f, 0.3f);
        Lights(m, 0.7f, 0.95f, 2.51f, -2.52f, new Vector3(0.34f, 0.18f, 0.06f), p);
    }

    private static void BuildTruck(SceneObject m, Color cab, Color cargo, in Parts p)
    {
        ModelKit.Box(m, "Chassis", new Vector3(0, 0.7f, 0), new Vector3(2.2f, 0.35f, 9.8f), Trim);
        ModelKit.Box(m, "Cab", new Vector3(0, 1.75f, 3.9f), new Vector3(2.4f, 2.1f, 2.0f), cab);
        ModelKit.Box(m, "Windscreen", new Vector3(0, 2.25f, 4.91f), new Vector3(2.2f, 0.8f, 0.06f), Glass);
        Detail(p, ModelKit.Box(m, "Grille", new Vector3(0, 1.15f, 4.91f), new Vector3(1.6f, 0.6f, 0.05f), Chrome));
        // Spans z -4.85 to 2.75, leaving a 15 cm gap behind the cab, which starts at 2.9. Its top,
        // 2.15 + 1.35, gives the truck its 3.5 m height.
        ModelKit.Box(m, "Cargo", new Vector3(0, 2.15f, -1.05f), new Vector3(2.5f, 2.7f, 7.6f), cargo);
        Detail(p, ModelKit.Box(m, "Bumper Rear", new Vector3(0, 0.5f, -4.9f), new Vector3(2.3f, 0.22f, 0.12f), Trim));
        Wheels(m, p, 1.05f, 3.8f, -2.6f, 0.95f, 0.36f);
        // Wheels lays out two axles only, so the second rear axle is added here, 1.1 m behind the
        // first; with 0.95 m wheels that leaves 15 cm between them.
        Detail(p, ModelKit.Wheel(m, "Wheel RL2", new Vector3(-1.05f, 0.48f, -3.7f), 0.95f, 0.36f, Tyre));
        Detail(p, ModelKit.Wheel(m, "Wheel RR2", new Vector3(1.05f, 0.48f, -3.7f), 0.95f, 0.36f, Tyre));
        Lights(m, 0.85f, 1.0f, 4.92f, -4.92f, new Vector3(0.34f, 0.2f, 0.06f), p);
    }

    private static void BuildBus(SceneObject m, Color body, in Parts p)
    {
        ModelKit.Box(m, "Body", new Vector3(0, 1.85f, 0), new Vector3(2.55f, 2.9f, 12f), body);
        // As with the van's side windows, the extra 2 cm of width brings the glass out on both
        // sides; the stripe below does the same.
        ModelKit.Box(m, "Windows", new Vector3(0, 2.35f, -0.3f), new Vector3(2.57f, 0.95f, 10.6f), Glass);
        ModelKit.Box(m, "Windscreen", new Vector3(0, 2.1f, 6.01f), new Vector3(2.35f, 1.5f, 0.06f), Glass);
        Detail(p, ModelKit.Box(m, "Stripe", new Vector3(0, 1.3f, 0), new Vector3(2.57f, 0.2f, 11.8f), Chrome));
        // Unlit, so the sign keeps its colour whatever the scene's lighting.
        ModelKit.Box(m, "Sign", new Vector3(0, 3.1f, 6.02f), new Vector3(1.6f, 0.3f, 0.04f), new Color(255, 170, 40), unlit: true);
        Wheels(m, p, 1.1f, 4.0f, -3.6f, 0.95f, 0.34f);
        Lights(m, 0.95f, 0.8f, 6.01f, -6.01f, new Vector3(0.36f, 0.2f, 0.06f), p);
    }

    private static void Wheels(SceneObject m, in Parts p, float x, float front, float rear, float diameter, float width)
    {
        // Centre height equals the radius, so the tyres touch y = 0.
        var y = diameter / 2f;
        // One box stands in for the four wheels far off. Its length runs from the front edge of
        // the front wheels to the back edge of the rear ones: for the car 1.35 + 1.35 + 0.66 =
        // 3.36 m. This needs front to be greater than rear.
        var skirt = ModelKit.Box(m, "Wheels Far", new Vector3(0, y, (front + rear) / 2f), new Vector3((x * 2f) - 0.05f, diameter * 0.9f, front - rear + diameter), Tyre);
        // Starts hidden because the real wheels start visible; showing both would overlap them.
        skirt.Visible = false;
        p.Far.Add(skirt);
        Detail(p, ModelKit.Wheel(m, "Wheel FL", new Vector3(-x, y, front), diameter, width, Tyre));
        Detail(p, ModelKit.Wheel(m, "Wheel FR", new Vector3(x, y, front), diameter, width, Tyre));
        Detail(p, ModelKit.Wheel(m, "Wheel RL", new Vector3(-x, y, rear), diameter, width, Tyre));
        Detail(p, ModelKit.Wheel(m, "Wheel RR", new Vector3(x, y, rear), diameter, width, Tyre));
    }

    private static void Lights(SceneObject m, float x, float y, float front, float rear, Vector3 size, in Parts p)
    {
        // Lamps start in their day colours and are switched through these lists, so a lamp must be
        // in the right one. The builders place each slightly proud of the bodywork: the car's
        // reaches z 2.24, past the body's 2.2.
        p.Head.Add(ModelKit.Box(m, "Head Light L", new Vector3(-x, y, front), size, TrafficVehicle.HeadLightDay));
        p.Head.Add(ModelKit.Box(m, "Head Light R", new Vector3(x, y, front), size, TrafficVehicle.HeadLightDay));
        p.Tail.Add(ModelKit.Box(m, "Tail Light L", new Vector3(-x, y, rear), size, TrafficVehicle.TailLightDay));
        p.Tail.Add(ModelKit.Box(m, "Tail Light R", new Vector3(x, y, rear), size, TrafficVehicle.TailLightDay));
    }

    private static MeshRenderer Detail(in Parts p, MeshRenderer r)
    {
        // Registers a part to be hidden at a distance. Use it only for pieces whose absence leaves
        // the outline intact.
        p.Details.Add(r);
        return r;
    }

    /// <summary>
    /// Where the built renderers go: the lights, the parts too small to see far off (the vehicle hides them at a
    /// distance), and the plain stand-ins shown instead.
    /// </summary>
    private readonly record struct Parts(List<MeshRenderer> Head, List<MeshRenderer> Tail, List<MeshRenderer> Details, List<MeshRenderer> Far);
}
