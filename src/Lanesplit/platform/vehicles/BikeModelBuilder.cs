/*
 * Assembles the object tree of a bike and its rider and hands back the BikeModel that animates it.
 * Build creates a lean pivot on the ground and a steering pivot on the steering head, then
 * BuildBody, BuildLights and BuildRider hang parts from them, all sized by one Geometry record and
 * coloured by one BikeLook. The choice of parent decides how a part moves: under the lean pivot it
 * rolls, under the steering pivot it also turns with the bars, and under the beam pivot it stays
 * flat. Parts come from Part, which takes a centre and angles, or from Segment, which joins two
 * points.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Vehicles;

/// <summary>
/// Builds a bike and its rider from primitive shapes under a root object. Origin on the ground midway between the
/// wheels, +Z forward; every size is in metres.
/// </summary>
public static class BikeModelBuilder
{
    /// <summary>
    /// These finishes are shared by all styles; what varies from bike to bike comes from BikeLook.
    /// </summary>
    private static readonly Color Tyre = new(22, 22, 24);
    private static readonly Color Chrome = new(190, 194, 200);
    private static readonly Color DarkMetal = new(55, 56, 60);
    private static readonly Color Glove = new(30, 30, 32);
    private static readonly Color Trousers = new(35, 38, 48);
    private static readonly Color Boot = new(20, 20, 22);
    private static readonly Color Screen = new(120, 150, 170, 150);
    private static readonly Color Skin = new(214, 170, 140);

    /// <summary>Builds the model under <paramref name="root"/> and returns its component.</summary>
    public static BikeModel Build(SceneObject root, BikeLook look)
    {
        // Read once and passed on, so body, lights and rider agree on the same points.
        var g = Geometry.For(look.Style);
        var model = root.AddComponent<BikeModel>();
        var engine = root.Engine;
        // Left at the root's origin, on the ground, so a roll of this pivot swings the bike about
        // the line where the tyres touch the road.
        var lean = engine.CreateObject("Model", root.Transform).Transform;
        model.LeanPivot = lean;

        model.RearWheel = Wheel(lean, "RearWheel", g.RearZ, g.RearR, g.RearW, look, g.WireWheels);
        // Must equal the radius the wheel was drawn with, because Pose turns it by speed / radius:
        // at 10 m/s a 0.31 m wheel spins about 32 rad/s. Another value would make the tyre seem to
        // slip.
        model.RearWheelRadius = g.RearR;

        // The steering pivot sits on the steering head, so the fork, the front wheel, the bars and the hands turn together.
        var steering = engine.CreateObject("Steering", lean).Transform;
        // Has to be set before the lines below, which subtract it to turn bike coordinates into
        // offsets from the pivot.
        steering.LocalPosition = new Vector3(0f, g.HeadY, g.HeadZ);
        model.SteeringPivot = steering;
        // With the default sizes this is (0, 0.31, 0.7) - (0, 0.88, 0.5) = (0, -0.57, 0.2): below
        // the steering head and a little ahead of it.
        var frontAxle = new Vector3(0f, g.FrontR, g.FrontZ) - steering.LocalPosition;
        var frontWheel = Wheel(steering, "FrontWheel", 0f, g.FrontR, g.FrontW, look, g.WireWheels);
        // Wheel places its pivot one radius above the parent's origin, which is right under the
        // lean pivot but not under the steering head, so that position is replaced here.
        frontWheel.LocalPosition = frontAxle;
        model.FrontWheel = frontWheel;
        model.FrontWheelRadius = g.FrontR;
        // The legs run from the axle to just above the pivot, so the rake follows from the
        // geometry: 0.2 m forward over 0.59 m of height is about 19 degrees by default.
        Segment(steering, "ForkL", frontAxle + new Vector3(-0.09f, 0f, 0f), new Vector3(-0.08f, 0.02f, 0f), 0.055f, g.ChromeFork ? Chrome : DarkMetal);
        Segment(steering, "ForkR", frontAxle + new Vector3(0.09f, 0f, 0f), new Vector3(0.08f, 0.02f, 0f), 0.055f, g.ChromeFork ? Chrome : DarkMetal);
        Part(steering, "FrontFender", PrimitiveMesh.Box, frontAxle + new Vector3(0f, g.FrontR + 0.05f + g.FenderLift, 0.02f), new Vector3(g.FrontW + 0.04f, 0.04f, g.FrontR * 1.1f), g.Style == BikeStyle.Trail ? look.Accent : look.Body, new Vector3(-8f, 0f, 0f));

        // Grip points relative to the steering pivot. BuildRider receives the same two, which is
        // what keeps the gloves on the bars.
        var gripL = new Vector3(-g.BarHalfWidth, g.BarY, g.BarZ) - steering.LocalPosition;
        var gripR = new Vector3(g.BarHalfWidth, g.BarY, g.BarZ) - steering.LocalPosition;
        Segment(steering, "Handlebar", gripL, gripR, 0.035f, DarkMetal);
        Segment(steering, "BarRiser", new Vector3(0f, 0.02f, 0f), (gripL + gripR) * 0.5f, 0.05f, DarkMetal);
        // A cylinder's long axis is Y, so a quarter turn about Z lays the grip across the bike.
        Part(steering, "GripL", PrimitiveMesh.Cylinder, gripL + new Vector3(-0.04f, 0f, 0f), new Vector3(0.045f, 0.12f, 0.045f), Tyre, new Vector3(0f, 0f, 90f));
        Part(steering, "GripR", PrimitiveMesh.Cylinder, gripR + new Vector3(0.04f, 0f, 0f), new Vector3(0.045f, 0.12f, 0.045f), Tyre, new Vector3(0f, 0f, 90f));
        Segment(steering, "MirrorStemL", gripL + new Vector3(0.06f, 0.02f, 0.02f), gripL + new Vector3(-0.04f, 0.14f, 0.03f), 0.015f, DarkMetal);
        Segment(steering, "MirrorStemR", gripR + new Vector3(-0.06f, 0.02f, 0.02f), gripR + new Vector3(0.04f, 0.14f, 0.03f), 0.015f, DarkMetal);
        Part(steering, "MirrorL", PrimitiveMesh.Box, gripL + new Vector3(-0.05f, 0.16f, 0.03f), new Vector3(0.11f, 0.06f, 0.02f), DarkMetal);
        Part(steering, "MirrorR", PrimitiveMesh.Box, gripR + new Vector3(0.05f, 0.16f, 0.03f), new Vector3(0.11f, 0.06f, 0.02f), DarkMetal);

        BuildBody(lean, steering, g, look, model);
        BuildLights(lean, steering, g, model);
        // BuildRider adds steering.LocalPosition back to the grips, so the pivot must not be moved
        // between the grip lines above and this call.
        BuildRider(lean, steering, g, look, model, gripL, gripR);
        return model;
    }

    /// <summary>
    /// Adds frame, engine, bodywork and exhaust. Parts under lean use bike coordinates straight
    /// from the geometry; parts under steering are offsets from the steering head, hence the
    /// subtractions of HeadY and HeadZ.
    /// </summary>
    private static void BuildBody(Transform lean, Transform steering, Geometry g, BikeLook look, BikeModel model)
    {
        var body = look.Body;
        var accent = look.Accent;
        var frame = look.Frame;
        var rearAxle = new Vector3(0f, g.RearR, g.RearZ);
        // Front end of the swingarm, tied to the rear axle: with the defaults 0.43 m up and 0.15 m
        // behind the midpoint. The main frame starts 0.1 m above it, so a longer wheelbase
        // stretches both.
        var swingPivot = new Vector3(0f, g.RearR + 0.12f, g.RearZ + 0.55f);
        Segment(lean, "SwingarmL", rearAxle + new Vector3(-0.1f, 0f, 0f), swingPivot + new Vector3(-0.1f, 0f, 0f), 0.06f, frame, PrimitiveMesh.Box);
        Segment(lean, "SwingarmR", rearAxle + new Vector3(0.1f, 0f, 0f), swingPivot + new Vector3(0.1f, 0f, 0f), 0.06f, frame, PrimitiveMesh.Box);
        Part(lean, "RearHugger", PrimitiveMesh.Box, rearAxle + new Vector3(0f, g.RearR + 0.04f, 0.12f), new Vector3(g.RearW + 0.03f, 0.03f, g.RearR * 0.9f), frame, new Vector3(12f, 0f, 0f));

        if (g.Style == BikeStyle.Scooter)
        {
            // The early return leaves the scooter with just the swingarm and hugger from this
            // method; frame, tank, fairing, lamp bucket and exhaust below are skipped.
            BuildScooterBody(lean, steering, g, look);
            return;
        }

        // In bike coordinates, because the frame hangs from lean and must stay still while the
        // bars turn.
        var head = new Vector3(0f, g.HeadY, g.HeadZ);
        Segment(lean, "FrameL", swingPivot + new Vector3(-0.13f, 0.1f, 0f), head + new Vector3(-0.05f, -0.04f, 0f), 0.07f, frame, PrimitiveMesh.Box);
        Segment(lean, "FrameR", swingPivot + new Vector3(0.13f, 0.1f, 0f), head + new Vector3(0.05f, -0.04f, 0f), 0.07f, frame, PrimitiveMesh.Box);
        Segment(lean, "Downtube", head + new Vector3(0f, -0.05f, 0f), new Vector3(0f, 0.28f, g.EngineZ + 0.22f), 0.06f, frame);
        Segment(lean, "SteeringHead", head + new Vector3(0f, -0.1f, 0.03f), head + new Vector3(0f, 0.06f, -0.02f), 0.09f, frame);

        // Engine: a block with cylinders on top, and a crankcase cover in the accent colour.
        var engineCentre = new Vector3(0f, g.EngineY, g.EngineZ);
        Part(lean, "Engine", PrimitiveMesh.Box, engineCentre, g.EngineSize, DarkMetal);
        // Raised by half the block's height plus half its own 0.12, so it rests on the block: 0.17
        // + 0.06 = 0.23 m above the centre by default. The negative pitch tips its top backward.
        Part(lean, "EngineHead", PrimitiveMesh.Box, engineCentre + new Vector3(0f, (g.EngineSize.Y * 0.5f) + 0.06f, 0.04f), new Vector3(g.EngineSize.X * 0.9f, 0.12f, g.EngineSize.Z * 0.6f), g.Style == BikeStyle.Cruiser ? Chrome : new Color(80, 82, 88), new Vector3(-15f, 0f, 0f));
        Part(lean, "EngineCover", PrimitiveMesh.Cylinder, engineCentre + new Vector3(g.EngineSize.X * 0.5f, -0.04f, -0.04f), new Vector3(0.2f, 0.03f, 0.2f), g.Style == BikeStyle.Cruiser ? Chrome : accent, new Vector3(0f, 0f, 90f));

        // Tank, seat and tail.
        Part(lean, "Tank", PrimitiveMesh.Box, new Vector3(0f, g.TankY, g.TankZ), g.TankSize, body, new Vector3(g.TankPitch, 0f, 0f));
        // Its centre lies 4 mm above the top of the tank and it is 10 mm thick, so it stands proud
        // instead of sharing a surface with the tank, which would flicker.
        Part(lean, "TankStripe", PrimitiveMesh.Box, new Vector3(0f, g.TankY + (g.TankSize.Y * 0.5f) + 0.004f, g.TankZ), new Vector3(0.07f, 0.01f, g.TankSize.Z * 0.95f), accent, new Vector3(g.TankPitch, 0f, 0f));
        if (g.Style is BikeStyle.Cruiser or BikeStyle.CafeRacer)
        {
            Part(lean, "TankCap", PrimitiveMesh.Sphere, new Vector3(0f, g.TankY + (g.TankSize.Y * 0.5f), g.TankZ + (g.TankSize.Z * 0.15f)), new Vector3(0.06f, 0.03f, 0.06f), Chrome);
        }

        Part(lean, "Seat", PrimitiveMesh.Box, new Vector3(0f, g.SeatY, g.SeatZ), new Vector3(g.SeatWidth, 0.08f, g.SeatLength), new Color(28, 26, 26), new Vector3(g.SeatPitch, 0f, 0f));
        Part(lean, "Tail", PrimitiveMesh.Box, new Vector3(0f, g.TailY, g.TailZ), g.TailSize, body, new Vector3(g.TailPitch, 0f, 0f));
        if (g.Style == BikeStyle.CafeRacer)
        {
            // Set 0.05 m in from the rear edge of the seat: -0.3 - 0.17 + 0.05 = -0.42 for the
            // café racer.
            Part(lean, "SeatHump", PrimitiveMesh.Box, new Vector3(0f, g.SeatY + 0.07f, g.SeatZ - (g.SeatLength * 0.5f) + 0.05f), new Vector3(g.SeatWidth, 0.12f, 0.12f), body);
        }

        // Fairings for the sport family; a round lamp bucket for the rest.
        if (g.Fairing)
        {
            // Fairing, nose, screen and winglets hang from steering and turn with the bars; the
            // side panels and belly pan hang from lean and stay with the engine.
            Part(steering, "Fairing", PrimitiveMesh.Box, new Vector3(0f, -0.06f, 0.14f), new Vector3(0.5f, 0.36f, 0.34f), body, new Vector3(-20f, 0f, 0f));
            // Same centre and tilt as the fairing but 0.01 m wider, so it shows as a band 5 mm
            // proud on each side.
            Part(steering, "FairingStripe", PrimitiveMesh.Box, new Vector3(0f, -0.06f, 0.14f), new Vector3(0.51f, 0.08f, 0.3f), accent, new Vector3(-20f, 0f, 0f));
            Part(steering, "Nose", PrimitiveMesh.Box, new Vector3(0f, -0.12f, 0.32f), new Vector3(0.34f, 0.2f, 0.16f), body, new Vector3(-35f, 0f, 0f));
            // Half the height is added to the offset, so before the tilt the lower edge stays 0.1
            // m above the steering head and a taller screen grows upward.
            Part(steering, "Windscreen", PrimitiveMesh.Box, new Vector3(0f, g.ScreenHeight * 0.5f + 0.1f, 0.16f), new Vector3(0.34f, g.ScreenHeight, 0.015f), Screen, new Vector3(-38f, 0f, 0f));
            Part(lean, "SidePanelL", PrimitiveMesh.Box, new Vector3(-0.22f, g.EngineY + 0.14f, g.EngineZ + 0.12f), new Vector3(0.03f, 0.3f, 0.55f), body, new Vector3(-12f, 0f, 0f));
            Part(lean, "SidePanelR", PrimitiveMesh.Box, new Vector3(0.22f, g.EngineY + 0.14f, g.EngineZ + 0.12f), new Vector3(0.03f, 0.3f, 0.55f), body, new Vector3(-12f, 0f, 0f));
            Part(lean, "BellyPan", PrimitiveMesh.Box, new Vector3(0f, g.EngineY - 0.18f, g.EngineZ), new Vector3(0.36f, 0.08f, 0.5f), accent);
            if (g.Style == BikeStyle.Hyper)
            {
                Part(steering, "WingletL", PrimitiveMesh.Box, new Vector3(-0.29f, -0.02f, 0.18f), new Vector3(0.14f, 0.02f, 0.12f), accent, new Vector3(0f, 0f, 12f));
                Part(steering, "WingletR", PrimitiveMesh.Box, new Vector3(0.29f, -0.02f, 0.18f), new Vector3(0.14f, 0.02f, 0.12f), accent, new Vector3(0f, 0f, -12f));
            }
        }
        else
        {
            // Sits 0.04 m behind the lens that BuildLights places, turned a quarter about X so
            // that its round face looks forward.
            Part(steering, "LampBucket", PrimitiveMesh.Cylinder, new Vector3(0f, g.LampY - g.HeadY, g.LampZ - g.HeadZ - 0.04f), new Vector3(0.2f, 0.12f, 0.2f), g.Style == BikeStyle.Trail ? body : Chrome, new Vector3(90f, 0f, 0f));
            if (g.Style == BikeStyle.Trail)
            {
                Part(steering, "NumberBoard", PrimitiveMesh.Box, new Vector3(0f, g.LampY - g.HeadY + 0.02f, g.LampZ - g.HeadZ + 0.02f), new Vector3(0.26f, 0.3f, 0.03f), accent, new Vector3(-20f, 0f, 0f));
                Part(lean, "Skid", PrimitiveMesh.Box, new Vector3(0f, g.EngineY - 0.2f, g.EngineZ), new Vector3(0.3f, 0.03f, 0.42f), Chrome);
            }
        }

        // Exhausts: a side can for most, chrome drag pipes on the cruiser, under-tail pipes on the fastest two.
        switch (g.Style)
        {
            case BikeStyle.Cruiser:
                // Both pipes run along the right side and end behind the rear axle, by 0.15 m and
                // 0.2 m, so they lengthen with the wheelbase.
                Segment(lean, "ExhaustUpper", engineCentre + new Vector3(0.2f, 0.05f, 0.1f), new Vector3(0.22f, 0.42f, g.RearZ - 0.15f), 0.08f, Chrome);
                Segment(lean, "ExhaustLower", engineCentre + new Vector3(0.2f, -0.1f, 0.05f), new Vector3(0.22f, 0.3f, g.RearZ - 0.2f), 0.08f, Chrome);
                break;
            case BikeStyle.Superbike:
                Segment(lean, "Exhaust", new Vector3(0f, g.TailY - 0.08f, g.TailZ + 0.2f), new Vector3(0f, g.TailY - 0.02f, g.TailZ - 0.2f), 0.14f, Chrome, PrimitiveMesh.Box);
                break;
            case BikeStyle.Hyper:
                Segment(lean, "ExhaustL", new Vector3(-0.07f, g.TailY - 0.1f, g.TailZ + 0.15f), new Vector3(-0.07f, g.TailY - 0.04f, g.TailZ - 0.25f), 0.09f, DarkMetal);
                Segment(lean, "ExhaustR", new Vector3(0.07f, g.TailY - 0.1f, g.TailZ + 0.15f), new Vector3(0.07f, g.TailY - 0.04f, g.TailZ - 0.25f), 0.09f, DarkMetal);
                break;
            case BikeStyle.Trail:
                Segment(lean, "Exhaust", engineCentre + new Vector3(0.18f, 0.1f, 0f), new Vector3(0.17f, g.TailY - 0.05f, g.TailZ - 0.1f), 0.09f, DarkMetal);
                break;
            default:
                Segment(lean, "Header", engineCentre + new Vector3(0.12f, 0f, 0.2f), new Vector3(0.17f, 0.3f, g.EngineZ - 0.25f), 0.05f, Chrome);
                // Starts at the exact point where the header ends. The two copies of that point
                // must change together or a gap opens in the pipe.
                Segment(lean, "Exhaust", new Vector3(0.17f, 0.3f, g.EngineZ - 0.25f), new Vector3(0.2f, 0.42f, g.RearZ + 0.05f), 0.11f, g.Style == BikeStyle.CafeRacer ? Chrome : DarkMetal);
                break;
        }
    }

    /// <summary>
    /// Most numbers here are fixed and fit the Scooter entry in Geometry.For. Only the seat, rack
    /// and bar housing read the geometry, so a change to that entry leaves the floorboard, leg
    /// shield and rear body where they are.
    /// </summary>
    private static void BuildScooterBody(Transform lean, Transform steering, Geometry g, BikeLook look)
    {
        var body = look.Body;
        Part(lean, "Floorboard", PrimitiveMesh.Box, new Vector3(0f, 0.3f, 0.05f), new Vector3(0.36f, 0.07f, 0.6f), new Color(40, 40, 42));
        Part(lean, "FloorSkirt", PrimitiveMesh.Box, new Vector3(0f, 0.25f, 0.05f), new Vector3(0.38f, 0.08f, 0.62f), body);
        Part(lean, "LegShield", PrimitiveMesh.Box, new Vector3(0f, 0.6f, 0.4f), new Vector3(0.48f, 0.62f, 0.08f), body, new Vector3(-14f, 0f, 0f));
        Part(lean, "LegShieldTrim", PrimitiveMesh.Box, new Vector3(0f, 0.6f, 0.44f), new Vector3(0.12f, 0.6f, 0.04f), look.Accent, new Vector3(-14f, 0f, 0f));
        Part(lean, "RearBody", PrimitiveMesh.Box, new Vector3(0f, 0.52f, -0.36f), new Vector3(0.42f, 0.34f, 0.66f), body);
        Part(lean, "RearBodyCap", PrimitiveMesh.Sphere, new Vector3(0f, 0.5f, -0.66f), new Vector3(0.42f, 0.34f, 0.2f), body);
        Part(lean, "SidePanelStripe", PrimitiveMesh.Box, new Vector3(0f, 0.46f, -0.36f), new Vector3(0.43f, 0.04f, 0.6f), look.Accent);
        Part(lean, "Seat", PrimitiveMesh.Box, new Vector3(0f, g.SeatY, g.SeatZ), new Vector3(g.SeatWidth, 0.1f, g.SeatLength), new Color(52, 36, 28));
        Part(lean, "Engine", PrimitiveMesh.Box, new Vector3(0.05f, 0.28f, -0.45f), new Vector3(0.22f, 0.18f, 0.4f), DarkMetal);
        Segment(lean, "Exhaust", new Vector3(0.16f, 0.24f, -0.3f), new Vector3(0.2f, 0.3f, -0.8f), 0.08f, Chrome);
        // Centred 0.1 m behind the rear edge of the seat: -0.3 - 0.31 - 0.1 = -0.71.
        Part(lean, "Rack", PrimitiveMesh.Box, new Vector3(0f, g.SeatY + 0.02f, g.SeatZ - (g.SeatLength * 0.5f) - 0.1f), new Vector3(0.3f, 0.02f, 0.2f), Chrome);
        Segment(steering, "Column", new Vector3(0f, -0.45f, 0.05f), new Vector3(0f, 0.06f, 0f), 0.07f, DarkMetal);
        Part(steering, "BarHousing", PrimitiveMesh.Box, new Vector3(0f, g.BarY - g.HeadY + 0.02f, g.BarZ - g.HeadZ + 0.03f), new Vector3(0.34f, 0.1f, 0.16f), body);
        Part(steering, "FrontCowl", PrimitiveMesh.Box, new Vector3(0f, -0.2f, 0.1f), new Vector3(0.2f, 0.32f, 0.12f), body, new Vector3(-15f, 0f, 0f));
    }

    /// <summary>
    /// Fills in the light fields of the model that SetLights later switches. The lights start as
    /// for a parked bike by day: dim lens, no glare, no beams, faint tail light.
    /// </summary>
    private static void BuildLights(Transform lean, Transform steering, Geometry g, BikeModel model)
    {
        var engine = lean.SceneObject.Engine;

        // The lamp turns with the bars, so its light follows where the bike is pointing.
        var lamp = engine.CreateObject("Headlight", steering).Transform;
        lamp.LocalPosition = new Vector3(0f, g.LampY - g.HeadY, g.LampZ - g.HeadZ);
        // Unlit, so the colour that SetLights writes is shown as it is and isn't darkened at
        // night. The starting colour is the one SetLights uses with both beams off.
        model.HeadlightLens = Part(lamp, "Lens", g.Fairing ? PrimitiveMesh.Box : PrimitiveMesh.Cylinder, Vector3.Zero,
            g.Fairing ? new Vector3(0.22f, 0.07f, 0.03f) : new Vector3(0.17f, 0.03f, 0.17f), new Color(150, 146, 130), g.Fairing ? default : new Vector3(90f, 0f, 0f), unlit: true);
        model.HighBeamGlare = Part(lamp, "HighBeamGlare", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 0.04f), new Vector3(0.28f, 0.2f, 0.06f), new Color(255, 255, 240, 200), unlit: true);
        model.HighBeamGlare.Visible = false;

        // The beams light the road rather than the air: pools of light on the surface ahead, which stay flat while
        // the bike leans (they hang from the root, not the lean pivot).
        var beams = engine.CreateObject("Beams", lean.Parent).Transform;
        // Pose gives this pivot the same offset and yaw as the lean pivot but no roll.
        model.BeamPivot = beams;
        // Each beam is a fan of light flat on the road, narrow at the bike and wide far ahead (a flattened cone with
        // its point toward the lamp), with a brighter core fan inside that softens the edge.
        var fan = new Vector3(-90f, 0f, 0f);
        // The turn of -90 about X points the cone's tip back at the bike and makes its Z scale,
        // 0.01, the thickness above the road. For a cone one unit high and centred, 18 m of length
        // around z = 10 covers 1 to 19 m ahead.
        model.LowBeamCone = Part(beams, "LowBeam", PrimitiveMesh.Cone, new Vector3(0f, 0.035f, 10f), new Vector3(10f, 18f, 0.01f), new Color(255, 222, 160, 40), fan, unlit: true);
        // A child of the scaled cone, so its numbers are fractions of the beam: 0.5 is 5 m of
        // width, 0.6 is 10.8 m of length, and 0.2 moves it 3.6 m toward the bike. It thus begins
        // at the same 1 m as the beam and ends at 11.8 m.
        Part(model.LowBeamCone.Transform, "LowBeamCore", PrimitiveMesh.Cone, new Vector3(0f, 0.2f, 0.5f), new Vector3(0.5f, 0.6f, 1f), new Color(255, 232, 185, 40), unlit: true);
        // The whole object is switched, not just the renderer's Visible flag, because the core is
        // a separate child that the model keeps no reference to.
        model.LowBeamCone.SceneObject.SetActive(false);
        // Lies 0.01 m higher than the low beam. With the high beam on after dark SetLights shows
        // both pools, and at equal heights they would fight for the same surface.
        model.HighBeamCone = Part(beams, "HighBeam", PrimitiveMesh.Cone, new Vector3(0f, 0.045f, 22f), new Vector3(15f, 42f, 0.01f), new Color(255, 245, 215, 34), fan, unlit: true);
        Part(model.HighBeamCone.Transform, "HighBeamCore", PrimitiveMesh.Cone, new Vector3(0f, 0.1f, 0.5f), new Vector3(0.5f, 0.8f, 1f), new Color(255, 250, 230, 36), unlit: true);
        model.HighBeamCone.SceneObject.SetActive(false);

        model.TailLight = Part(lean, "TailLight", PrimitiveMesh.Box, new Vector3(0f, g.TailLightY, g.TailLightZ), new Vector3(0.16f, 0.06f, 0.03f), new Color(120, 20, 20), unlit: true);
        Part(lean, "Plate", PrimitiveMesh.Box, new Vector3(0f, g.TailLightY - 0.12f, g.TailLightZ - 0.02f), new Vector3(0.18f, 0.1f, 0.01f), new Color(235, 235, 225), new Vector3(15f, 0f, 0f));
    }

    /// <summary>
    /// Poses the rider from hip, shoulder, head, knee and foot points in bike coordinates, while
    /// the two grips arrive relative to the steering pivot. Whatever is passed to HideInFirstPerson
    /// disappears in the first-person view; legs, forearms and gloves are not passed and stay
    /// visible.
    /// </summary>
    private static void BuildRider(Transform lean, Transform steering, Geometry g, BikeLook look, BikeModel model, Vector3 gripLLocal, Vector3 gripRLocal)
    {
        var engine = lean.SceneObject.Engine;
        var rider = engine.CreateObject("Rider", lean).Transform;
        var hip = new Vector3(0f, g.HipY, g.HipZ);
        var shoulder = new Vector3(0f, g.ShoulderY, g.ShoulderZ);
        var head = new Vector3(0f, g.HeadTopY, g.HeadTopZ);
        var jacket = look.Jacket;

        var hidden = model;
        // The explicit depth makes the torso a slab, 0.36 m wide and 0.24 m deep; without it the
        // depth would equal the width.
        hidden.HideInFirstPerson(Segment(rider, "Torso", hip, shoulder, 0.36f, jacket, PrimitiveMesh.Box, depth: 0.24f));
        hidden.HideInFirstPerson(Part(rider, "Collar", PrimitiveMesh.Cylinder, shoulder + new Vector3(0f, 0.06f, 0.02f), new Vector3(0.13f, 0.08f, 0.13f), Skin));
        hidden.HideInFirstPerson(Part(rider, "Helmet", PrimitiveMesh.Sphere, head, new Vector3(0.29f, 0.29f, 0.31f), look.Helmet));
        // A narrow sphere slightly taller and deeper than the helmet, 0.296 against 0.29 and 0.316
        // against 0.31, so it breaks through only as a band over the middle.
        hidden.HideInFirstPerson(Part(rider, "HelmetStripe", PrimitiveMesh.Sphere, head + new Vector3(0f, 0.004f, -0.004f), new Vector3(0.09f, 0.296f, 0.316f), look.Accent));
        hidden.HideInFirstPerson(Part(rider, "Visor", PrimitiveMesh.Box, head + new Vector3(0f, 0.01f, 0.13f), new Vector3(0.22f, 0.09f, 0.06f), look.Visor));
        // Follows the line of the torso at 0.8 of its length. Part wants angles rather than end
        // points, so Pitch supplies the tilt that Segment worked out for the torso itself.
        hidden.HideInFirstPerson(Part(rider, "BackStripe", PrimitiveMesh.Box, Vector3.Lerp(hip, shoulder, 0.55f), new Vector3(0.08f, Vector3.Distance(hip, shoulder) * 0.8f, 0.245f), look.Accent, new Vector3(Pitch(hip, shoulder), 0f, 0f)));

        // The first-person eye sits back from the bars and above them, so the hands on the grips and the top of the
        // bike fill the bottom of the view as they would for a rider glancing down.
        var anchor = engine.CreateObject("HeadAnchor", rider).Transform;
        // Back in bike coordinates, because the anchor hangs from the rider: the view leans with
        // the bike but does not turn with the bars.
        var grips = (gripLLocal + gripRLocal) * 0.5f + steering.LocalPosition;
        // With the default bars this is 0.95 + 0.48 = 1.43 m up and 0.42 - 0.5 = -0.08 m along. It
        // depends on the bars alone, so moving the helmet does not move the eye.
        anchor.LocalPosition = new Vector3(0f, grips.Y + 0.48f, grips.Z - 0.5f);
        model.HeadAnchor = anchor;

        // Legs: thigh from the hip to the knee, shin to the peg, boot on the peg; both sides mirrored.
        for (var side = -1; side <= 1; side += 2)
        {
            var s = side < 0 ? "L" : "R";
            var hipS = hip + new Vector3(side * 0.12f, 0f, 0f);
            var knee = new Vector3(side * g.KneeX, g.KneeY, g.KneeZ);
            var foot = new Vector3(side * g.FootX, g.FootY, g.FootZ);
            Segment(rider, "Thigh" + s, hipS, knee, 0.15f, Trousers);
            Segment(rider, "Shin" + s, knee, foot, 0.12f, Trousers);
            Part(rider, "Boot" + s, PrimitiveMesh.Box, foot + new Vector3(0f, -0.02f, 0.06f), new Vector3(0.1f, 0.1f, 0.24f), Boot);
            // Hung from lean, since the peg is part of the bike, and 0.08 m below the foot point
            // so that the boot stands on it.
            Part(lean, "Peg" + s, PrimitiveMesh.Cylinder, foot + new Vector3(side * 0.04f, -0.08f, 0f), new Vector3(0.03f, 0.12f, 0.03f), DarkMetal, new Vector3(0f, 0f, 90f));
        }

        // Arms: the upper arm belongs to the body; the forearm and glove hang off the grip, so they follow the bars
        // and stay in view from the rider's eyes.
        var hands = engine.CreateObject("PlayerHands", steering);
        // Left at the steering pivot's origin, so grip offsets can be used unchanged for the hands
        // below it.
        model.PlayerHands = hands;
        var steerOrigin = steering.LocalPosition;
        for (var side = -1; side <= 1; side += 2)
        {
            var s = side < 0 ? "L" : "R";
            var gripLocal = side < 0 ? gripLLocal : gripRLocal;
            // The shoulder is in bike coordinates, so the grip is converted before the elbow is
            // found between them.
            var grip = gripLocal + steerOrigin;
            var shoulderS = shoulder + new Vector3(side * 0.2f, -0.04f, 0f);
            // Halfway from shoulder to grip, then 0.09 m outward and 0.07 m down so that the arm
            // bends. On the default right side the midpoint (0.26, 1.105, 0.26) becomes (0.35,
            // 1.035, 0.26).
            var elbow = Vector3.Lerp(shoulderS, grip, 0.5f) + new Vector3(side * 0.09f, -0.07f, 0f);
            hidden.HideInFirstPerson(Segment(rider, "UpperArm" + s, shoulderS, elbow, 0.11f, jacket));
            hidden.HideInFirstPerson(Part(rider, "Shoulder" + s, PrimitiveMesh.Sphere, shoulderS, new Vector3(0.13f, 0.13f, 0.13f), jacket));

            var hand = engine.CreateObject("Hand" + s, hands.Transform).Transform;
            hand.LocalPosition = gripLocal;
            // The elbow seen from the hand. Only a subtraction is needed because the pivots are
            // unrotated while the model is built.
            var elbowFromHand = elbow - grip;
            Segment(hand, "Forearm" + s, elbowFromHand, new Vector3(0f, 0.01f, -0.04f), 0.085f, jacket);
            Part(hand, "Elbow" + s, PrimitiveMesh.Sphere, elbowFromHand, new Vector3(0.09f, 0.09f, 0.09f), jacket);
            // Covers the stretch from 22 to 12 percent of the way from hand to elbow, just behind
            // the glove.
            Segment(hand, "Cuff" + s, elbowFromHand * 0.22f, elbowFromHand * 0.12f, 0.1f, look.Accent);
            Part(hand, "Glove" + s, PrimitiveMesh.Box, new Vector3(side * 0.035f, 0.025f, 0.0f), new Vector3(0.1f, 0.08f, 0.11f), Glove, new Vector3(-10f, 0f, 0f));
            Part(hand, "Knuckles" + s, PrimitiveMesh.Box, new Vector3(side * 0.035f, 0.04f, 0.05f), new Vector3(0.09f, 0.04f, 0.03f), look.Accent);
            Part(hand, "Lever" + s, PrimitiveMesh.Box, new Vector3(side * 0.07f, 0f, 0.06f), new Vector3(0.14f, 0.012f, 0.02f), Chrome);
            if (side < 0)
            {
                // Only the pass with side -1 gets here; the model keeps no separate reference to
                // the right hand.
                model.LeftHand = hand;
            }
        }
    }

    /// <summary>
    /// Returns a pivot at the axle whose rotation Pose overwrites each frame to spin the wheel.
    /// Fixed angles therefore belong on the child parts; set on the pivot, they would be lost. The
    /// pivot is placed one radius above the parent's origin, which puts the tyre on the ground if
    /// that origin is there.
    /// </summary>
    private static Transform Wheel(Transform parent, string name, float z, float r, float width, BikeLook look, bool wire)
    {
        var engine = parent.SceneObject.Engine;
        var pivot = engine.CreateObject(name, parent).Transform;
        pivot.LocalPosition = new Vector3(0f, r, z);
        var axle = new Vector3(0f, 0f, 90f);
        Part(pivot, "Tyre", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(2f * r, width, 2f * r), Tyre, axle);
        // A little wider than the tyre, 1.04 against 1, so its face is not buried inside the tyre.
        Part(pivot, "Rim", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(2f * r * 0.74f, width * 1.04f, 2f * r * 0.74f), wire ? Chrome : look.Accent, axle);
        Part(pivot, "Hub", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.09f, width * 1.3f, 0.09f), Chrome, axle);
        // On the left, at 0.55 of the width from the centre, just outside the rim's face at 0.52.
        Part(pivot, "Disc", PrimitiveMesh.Cylinder, new Vector3(-width * 0.55f, 0f, 0f), new Vector3(r * 1.05f, 0.01f, r * 1.05f), Chrome, axle);

        // Spokes stand proud of the rim's face so the wheel visibly turns.
        var spokes = wire ? 6 : 3;
        for (var i = 0; i < spokes; i++)
        {
            // Each box spans the whole diameter and forms two spokes, so half a turn is shared
            // out, not a full one: three boxes stand at 0, 60 and 120 degrees and look like six
            // arms. The width factor 1.12 exceeds the rim's 1.04.
            Part(pivot, "Spoke", PrimitiveMesh.Box, Vector3.Zero, new Vector3(width * 1.12f, 2f * r * 0.72f, wire ? 0.015f : 0.045f), wire ? Chrome : DarkMetal, new Vector3(180f / spokes * i, 0f, 0f));
        }

        return pivot;
    }

    /// <summary>One primitive part, local to <paramref name="parent"/>.</summary>
    internal static MeshRenderer Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, Vector3 euler = default, bool unlit = false)
    {
        var o = parent.SceneObject.Engine.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathUtil.FromEulerDegrees(euler);
        // The scale is on the part's own object, so anything parented to a part is stretched with
        // it; the beam cores rely on that.
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Unlit = unlit;
        return r;
    }

    /// <summary>A rod from <paramref name="a"/> to <paramref name="b"/>: a cylinder or box whose height axis joins them.</summary>
    internal static MeshRenderer Segment(Transform parent, string name, Vector3 a, Vector3 b, float thickness, Color color, PrimitiveMesh mesh = PrimitiveMesh.Cylinder, float depth = -1f)
    {
        var d = b - a;
        var len = d.Length();
        // Two points that coincide give no direction, and dividing by their zero distance would
        // produce NaN, so the rod is left upright.
        var rot = len > 1e-5f ? FromTo(Vector3.UnitY, d / len) : Quaternion.Identity;
        var o = parent.SceneObject.Engine.CreateObject(name, parent);
        // The primitives are centred on their origin, so the rod goes at the midpoint and its Y
        // scale reaches both ends.
        o.Transform.LocalPosition = (a + b) * 0.5f;
        o.Transform.LocalRotation = rot;
        // Length is kept at 1 mm or more so the scale doesn't collapse to zero. A depth of zero or
        // less, like the default -1, means a square or round section.
        o.Transform.LocalScale = new Vector3(thickness, MathF.Max(len, 0.001f), depth > 0f ? depth : thickness);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    /// <summary>
    /// Looks only at Y and Z, which is enough for points on the centre line. The default torso
    /// rises 0.35 m and goes 0.36 m forward, giving about 46 degrees.
    /// </summary>
    private static float Pitch(Vector3 from, Vector3 to)
    {
        // The turn about X that points +Y along the line, which is what a part laid along it needs.
        var d = to - from;
        // Z comes first, so the angle is measured from upright: a vertical line gives 0 and one
        // leaning forward a positive pitch.
        return MathF.Atan2(d.Z, d.Y) * MathUtil.Rad2Deg;
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/> (both unit).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        // The cosine of the angle between the two, valid only because both have length one.
        var dot = Vector3.Dot(from, to);
        // For nearly equal directions the cross product is almost zero and gives no dependable
        // axis, so no turn is made.
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            // Opposite directions have no single shortest turn, and the cross product vanishes
            // again. Half a turn about X works for any start at right angles to X, such as the +Y
            // that Segment passes.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        // The axis is perpendicular to both directions. Taking +Y onto +Z gives +X and 90 degrees,
        // the same sense of rotation that Pitch uses.
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
