/*
 * Holds the measurements that tell one body style from another: wheels, steering head, bars,
 * engine, tank, seat, lights and the rider's joints. The property defaults describe a complete
 * bike by themselves, and For returns a new record that overrides just the values in which a style
 * differs. Build in BikeModelBuilder asks for one record and hands it to its helpers, which read
 * it and place the parts. Positions share one frame, with Y up from the ground and Z forward from
 * the midpoint between the wheels, even for parts that later hang from the steering pivot. Pitches
 * are in degrees.
 */
using System.Numerics;

namespace Lanesplit.Platform.Vehicles;

/// <summary>Key points of one body style, in metres from the ground midway between the wheels.</summary>
internal sealed record Geometry
{
    /// <summary>
    /// Set in each arm of For, the fallback too. The builder branches on it for shapes that numbers
    /// alone don't describe, so an arm that left it out would be built as a Scooter, the enum's
    /// zero value.
    /// </summary>
    public BikeStyle Style { get; init; }

    /// <summary>
    /// Behind the midpoint, so negative. The wheelbase is FrontZ minus RearZ, 0.7 + 0.7 = 1.4 m
    /// with the defaults.
    /// </summary>
    public float RearZ { get; init; } = -0.7f;

    public float FrontZ { get; init; } = 0.7f;

    /// <summary>
    /// Serves as tyre radius and as axle height, which is what rests the tyre on the ground. The
    /// model also divides speed by it to spin the wheel, so it must stay above zero.
    /// </summary>
    public float RearR { get; init; } = 0.31f;

    public float FrontR { get; init; } = 0.31f;

    public float RearW { get; init; } = 0.18f;

    public float FrontW { get; init; } = 0.13f;

    /// <summary>
    /// Picks six thin chrome spokes and a chrome rim instead of three thick dark spokes and an
    /// accent rim.
    /// </summary>
    public bool WireWheels { get; init; }

    public bool ChromeFork { get; init; }

    /// <summary>
    /// Extra gap between front tyre and fender. Trail's 0.12 puts the fender 0.38 + 0.05 + 0.12 =
    /// 0.55 m above the axle.
    /// </summary>
    public float FenderLift { get; init; }

    /// <summary>Steering head: the top of the fork.</summary>
    public float HeadY { get; init; } = 0.88f;

    /// <summary>
    /// With HeadY this is the origin of the steering pivot. Front wheel, grips and lamp keep their
    /// place when it changes, because the builder subtracts it from them; the fairing is given as
    /// an offset from it and moves along.
    /// </summary>
    public float HeadZ { get; init; } = 0.5f;

    public float BarY { get; init; } = 0.95f;

    public float BarZ { get; init; } = 0.42f;

    /// <summary>
    /// From the centre line to one grip; the builder mirrors it for the other side.
    /// </summary>
    public float BarHalfWidth { get; init; } = 0.32f;

    public float LampY { get; init; } = 0.86f;

    public float LampZ { get; init; } = 0.78f;

    public float EngineY { get; init; } = 0.42f;

    public float EngineZ { get; init; } = 0.05f;

    /// <summary>
    /// Full extents, not half: the builder takes half of Y to find the top of the block and half of
    /// X to find its side.
    /// </summary>
    public Vector3 EngineSize { get; init; } = new(0.34f, 0.34f, 0.48f);

    public float TankY { get; init; } = 0.86f;

    public float TankZ { get; init; } = 0.2f;

    public Vector3 TankSize { get; init; } = new(0.36f, 0.22f, 0.46f);

    /// <summary>
    /// Turn about X; a positive value lowers the front end and raises the rear one.
    /// </summary>
    public float TankPitch { get; init; } = 8f;

    public float SeatY { get; init; } = 0.82f;

    public float SeatZ { get; init; } = -0.24f;

    public float SeatLength { get; init; } = 0.4f;

    public float SeatWidth { get; init; } = 0.28f;

    public float SeatPitch { get; init; }

    public float TailY { get; init; } = 0.88f;

    public float TailZ { get; init; } = -0.56f;

    public Vector3 TailSize { get; init; } = new(0.26f, 0.14f, 0.42f);

    /// <summary>
    /// Same sign as TankPitch, so Hyper's 22 lifts the tail toward the back and Cruiser's -10 lets
    /// it droop.
    /// </summary>
    public float TailPitch { get; init; } = 12f;

    public float TailLightY { get; init; } = 0.92f;

    public float TailLightZ { get; init; } = -0.78f;

    /// <summary>
    /// Decides more than the panels: with it the headlight lens is a flat box, without it a round
    /// lens in a lamp bucket, except on the scooter, which has no bucket.
    /// </summary>
    public bool Fairing { get; init; }

    /// <summary>
    /// Read only when Fairing is set.
    /// </summary>
    public float ScreenHeight { get; init; } = 0.2f;

    public float HipY { get; init; } = 0.95f;

    public float HipZ { get; init; } = -0.26f;

    public float ShoulderY { get; init; } = 1.3f;

    public float ShoulderZ { get; init; } = 0.1f;

    /// <summary>
    /// The helmet is centred on this point, so its crown ends up higher than the value given here.
    /// </summary>
    public float HeadTopY { get; init; } = 1.44f;

    public float HeadTopZ { get; init; } = 0.3f;

    /// <summary>
    /// Distance from the centre line, kept positive, since the builder multiplies it by -1 and 1
    /// for the two legs.
    /// </summary>
    public float KneeX { get; init; } = 0.22f;

    public float KneeY { get; init; } = 0.78f;

    public float KneeZ { get; init; } = 0.08f;

    public float FootX { get; init; } = 0.2f;

    public float FootY { get; init; } = 0.38f;

    /// <summary>
    /// Negative puts the feet behind the midpoint, as on the default bike; Cruiser's 0.46 stretches
    /// the legs forward.
    /// </summary>
    public float FootZ { get; init; } = -0.24f;

    /// <summary>
    /// Builds a new record on each call. A value missing from an arm keeps its property default, so
    /// editing a default reshapes every style that doesn't override it; Sport changes only the
    /// fairing and screen and takes the rest. The Scooter arm sets no tank, tail or engine values
    /// because its body is built without them. A style with no arm gets the defaults, without a
    /// fairing.
    /// </summary>
    public static Geometry For(BikeStyle style) => style switch
    {
        BikeStyle.Scooter => new Geometry
        {
            Style = style, RearZ = -0.62f, FrontZ = 0.66f, RearR = 0.21f, FrontR = 0.21f, RearW = 0.12f, FrontW = 0.11f,
            HeadY = 0.98f, HeadZ = 0.5f, BarY = 1.04f, BarZ = 0.42f, BarHalfWidth = 0.32f, LampY = 1.04f, LampZ = 0.52f,
            SeatY = 0.76f, SeatZ = -0.3f, SeatLength = 0.62f, SeatWidth = 0.32f, TailLightY = 0.6f, TailLightZ = -0.76f,
            HipY = 0.86f, HipZ = -0.3f, ShoulderY = 1.36f, ShoulderZ = -0.24f, HeadTopY = 1.6f, HeadTopZ = -0.18f,
            KneeX = 0.19f, KneeY = 0.74f, KneeZ = 0.12f, FootX = 0.14f, FootY = 0.38f, FootZ = 0.14f,
        },
        BikeStyle.Naked => new Geometry
        {
            Style = style, HeadY = 0.94f, HeadZ = 0.5f, BarY = 1.06f, BarZ = 0.4f, BarHalfWidth = 0.37f, LampY = 0.92f, LampZ = 0.66f,
            EngineSize = new Vector3(0.36f, 0.36f, 0.46f), TankY = 0.9f, TankZ = 0.16f, TankSize = new Vector3(0.38f, 0.24f, 0.42f),
            SeatY = 0.84f, SeatZ = -0.26f, TailY = 0.9f, TailZ = -0.55f, TailSize = new Vector3(0.22f, 0.1f, 0.34f),
            HipY = 0.97f, HipZ = -0.24f, ShoulderY = 1.46f, ShoulderZ = -0.04f, HeadTopY = 1.67f, HeadTopZ = 0.04f,
            KneeY = 0.8f, KneeZ = 0.1f,
        },
        BikeStyle.CafeRacer => new Geometry
        {
            Style = style, WireWheels = true, ChromeFork = true, RearR = 0.32f, FrontR = 0.32f, RearW = 0.14f, FrontW = 0.11f,
            HeadY = 0.9f, HeadZ = 0.52f, BarY = 0.9f, BarZ = 0.46f, BarHalfWidth = 0.3f, LampY = 0.9f, LampZ = 0.66f,
            TankY = 0.9f, TankZ = 0.14f, TankSize = new Vector3(0.34f, 0.24f, 0.58f), TankPitch = 3f,
            SeatY = 0.85f, SeatZ = -0.3f, SeatLength = 0.34f, TailY = 0.86f, TailZ = -0.56f, TailSize = new Vector3(0.24f, 0.1f, 0.2f), TailPitch = 0f,
            HipY = 0.97f, HipZ = -0.3f, ShoulderY = 1.34f, ShoulderZ = 0.04f, HeadTopY = 1.5f, HeadTopZ = 0.22f,
        },
        BikeStyle.Trail => new Geometry
        {
            Style = style, RearZ = -0.74f, FrontZ = 0.78f, RearR = 0.35f, FrontR = 0.38f, RearW = 0.14f, FrontW = 0.1f, FenderLift = 0.12f,
            HeadY = 1.06f, HeadZ = 0.52f, BarY = 1.22f, BarZ = 0.38f, BarHalfWidth = 0.42f, LampY = 1.04f, LampZ = 0.66f,
            EngineY = 0.5f, EngineSize = new Vector3(0.3f, 0.34f, 0.4f), TankY = 1.0f, TankZ = 0.2f, TankSize = new Vector3(0.34f, 0.2f, 0.38f), TankPitch = 14f,
            SeatY = 1.0f, SeatZ = -0.22f, SeatLength = 0.62f, SeatWidth = 0.22f, SeatPitch = 4f,
            TailY = 1.0f, TailZ = -0.62f, TailSize = new Vector3(0.2f, 0.06f, 0.4f), TailPitch = 8f, TailLightY = 1.0f, TailLightZ = -0.84f,
            HipY = 1.12f, HipZ = -0.2f, ShoulderY = 1.6f, ShoulderZ = -0.02f, HeadTopY = 1.82f, HeadTopZ = 0.06f,
            KneeX = 0.2f, KneeY = 0.9f, KneeZ = 0.12f, FootY = 0.46f, FootZ = -0.12f,
        },
        BikeStyle.Sport => new Geometry
        {
            Style = style, Fairing = true, ScreenHeight = 0.18f,
        },
        BikeStyle.Cruiser => new Geometry
        {
            Style = style, RearZ = -0.82f, FrontZ = 0.88f, RearR = 0.32f, FrontR = 0.34f, RearW = 0.24f, FrontW = 0.12f, ChromeFork = true,
            HeadY = 0.96f, HeadZ = 0.5f, BarY = 1.18f, BarZ = 0.3f, BarHalfWidth = 0.44f, LampY = 0.88f, LampZ = 0.68f,
            EngineY = 0.4f, EngineZ = 0.0f, EngineSize = new Vector3(0.4f, 0.38f, 0.5f), TankY = 0.84f, TankZ = 0.22f, TankSize = new Vector3(0.4f, 0.2f, 0.5f), TankPitch = 6f,
            SeatY = 0.68f, SeatZ = -0.3f, SeatLength = 0.44f, SeatWidth = 0.36f, TailY = 0.66f, TailZ = -0.68f, TailSize = new Vector3(0.3f, 0.06f, 0.4f), TailPitch = -10f,
            TailLightY = 0.72f, TailLightZ = -0.92f,
            HipY = 0.8f, HipZ = -0.32f, ShoulderY = 1.32f, ShoulderZ = -0.36f, HeadTopY = 1.57f, HeadTopZ = -0.3f,
            KneeX = 0.26f, KneeY = 0.72f, KneeZ = 0.2f, FootX = 0.25f, FootY = 0.38f, FootZ = 0.46f,
        },
        BikeStyle.Superbike => new Geometry
        {
            Style = style, Fairing = true, ScreenHeight = 0.24f, RearZ = -0.72f, FrontZ = 0.72f, RearW = 0.2f,
            TailY = 0.92f, TailZ = -0.56f, TailSize = new Vector3(0.24f, 0.16f, 0.44f), TailPitch = 16f, TailLightY = 0.98f,
            ShoulderY = 1.27f, ShoulderZ = 0.14f, HeadTopY = 1.4f, HeadTopZ = 0.34f,
        },
        BikeStyle.Hyper => new Geometry
        {
            Style = style, Fairing = true, ScreenHeight = 0.16f, RearZ = -0.76f, FrontZ = 0.76f, RearW = 0.21f,
            HeadZ = 0.54f, BarZ = 0.46f, LampZ = 0.82f, TailY = 0.98f, TailZ = -0.58f, TailSize = new Vector3(0.22f, 0.14f, 0.48f), TailPitch = 22f,
            TailLightY = 1.06f, TailLightZ = -0.8f, ShoulderY = 1.24f, ShoulderZ = 0.18f, HeadTopY = 1.37f, HeadTopZ = 0.38f,
        },
        _ => new Geometry { Style = style },
    };
}
