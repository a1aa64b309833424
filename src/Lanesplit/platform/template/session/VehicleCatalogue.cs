using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>One vehicle of the showroom: its name, the template of the player's vehicle, whether it is owned from the
/// start, and its cash price.</summary>
public sealed class VehicleCatalogueEntry
{
    public required string vehicleName { get; init; }

    public required ObjectTemplate playerVehicle { get; init; }

    public bool unlocked { get; init; }

    public int price { get; init; }

    public required BikeTuning tuning { get; init; }

    public required BikeLook look { get; init; }

    /// <summary>Whether this is the scooter, which has gauges of its own.</summary>
    public bool IsScooter => look.Style == BikeStyle.Scooter;
}

/// <summary>
/// The vehicles on sale, cheapest and slowest first. Tuning and looks are data here; the templates build the same
/// bike each time they are instantiated.
/// </summary>
public static class VehicleCatalogue
{
    private static readonly VehicleCatalogueEntry[] Entries =
    [
        Entry("City Scoot 125", "CityScoot", price: 0, unlocked: true,
            new BikeTuning { TopSpeedKmh = 125f, Acceleration = 6.2f, BrakeDeceleration = 11f, SteerSpeed = 6.4f, SteerResponse = 8f, MaxLeanDegrees = 24f, GearCount = 4, EnginePitchLow = 0.75f, EnginePitchHigh = 2.2f, Mass = 130f },
            new BikeLook(BikeStyle.Scooter, new Color(110, 200, 175), new Color(240, 232, 205), new Color(60, 90, 140), new Color(245, 245, 240))),
        Entry("Street Fox 300", "StreetFox", price: 2500, unlocked: false,
            new BikeTuning { TopSpeedKmh = 142f, Acceleration = 7.0f, BrakeDeceleration = 12f, SteerSpeed = 6.6f, SteerResponse = 7.5f, MaxLeanDegrees = 28f, GearCount = 5, EnginePitchLow = 0.65f, EnginePitchHigh = 2.0f, Mass = 170f },
            new BikeLook(BikeStyle.Naked, new Color(240, 120, 25), new Color(30, 30, 34), new Color(34, 34, 38), new Color(240, 120, 25))),
        Entry("Cafe Lark 500", "CafeLark", price: 6000, unlocked: false,
            new BikeTuning { TopSpeedKmh = 156f, Acceleration = 7.6f, BrakeDeceleration = 12.5f, SteerSpeed = 6.9f, SteerResponse = 7.5f, MaxLeanDegrees = 30f, GearCount = 5, EnginePitchLow = 0.55f, EnginePitchHigh = 1.75f, Mass = 185f },
            new BikeLook(BikeStyle.CafeRacer, new Color(25, 95, 62), new Color(232, 222, 190), new Color(112, 70, 40), new Color(232, 222, 190))),
        Entry("Ridge Trail 650", "RidgeTrail", price: 11000, unlocked: false,
            new BikeTuning { TopSpeedKmh = 168f, Acceleration = 8.0f, BrakeDeceleration = 13f, SteerSpeed = 7.3f, SteerResponse = 7.8f, MaxLeanDegrees = 30f, GearCount = 6, EnginePitchLow = 0.6f, EnginePitchHigh = 1.85f, Mass = 190f },
            new BikeLook(BikeStyle.Trail, new Color(238, 238, 235), new Color(35, 90, 205), new Color(35, 70, 160), new Color(250, 205, 30))),
        Entry("Apex 600 RR", "Apex600", price: 18000, unlocked: false,
            new BikeTuning { TopSpeedKmh = 182f, Acceleration = 9.0f, BrakeDeceleration = 14.5f, SteerSpeed = 7.6f, SteerResponse = 8.4f, MaxLeanDegrees = 36f, GearCount = 6, EnginePitchLow = 0.6f, EnginePitchHigh = 2.1f, Mass = 195f },
            new BikeLook(BikeStyle.Sport, new Color(210, 28, 34), new Color(245, 245, 245), new Color(200, 30, 36), new Color(245, 245, 245))),
        Entry("Ironside 1300", "Ironside", price: 26000, unlocked: false,
            new BikeTuning { TopSpeedKmh = 194f, Acceleration = 9.4f, BrakeDeceleration = 14.5f, SteerSpeed = 7.6f, SteerResponse = 7.4f, MaxLeanDegrees = 26f, GearCount = 5, EnginePitchLow = 0.42f, EnginePitchHigh = 1.3f, Mass = 300f },
            new BikeLook(BikeStyle.Cruiser, new Color(22, 22, 28), new Color(200, 165, 85), new Color(30, 26, 24), new Color(22, 22, 28))),
        Entry("Vortex 1000 S", "Vortex1000", price: 38000, unlocked: false,
            new BikeTuning { TopSpeedKmh = 210f, Acceleration = 10.4f, BrakeDeceleration = 15.5f, SteerSpeed = 8.0f, SteerResponse = 8.8f, MaxLeanDegrees = 38f, GearCount = 6, EnginePitchLow = 0.55f, EnginePitchHigh = 2.0f, Mass = 200f },
            new BikeLook(BikeStyle.Superbike, new Color(28, 70, 200), new Color(250, 210, 30), new Color(28, 60, 170), new Color(250, 210, 30))),
        Entry("Tempest Hyper R", "TempestR", price: 55000, unlocked: false,
            new BikeTuning { TopSpeedKmh = 232f, Acceleration = 11.4f, BrakeDeceleration = 16.5f, SteerSpeed = 8.4f, SteerResponse = 9.2f, MaxLeanDegrees = 40f, GearCount = 6, EnginePitchLow = 0.6f, EnginePitchHigh = 2.25f, Mass = 205f },
            new BikeLook(BikeStyle.Hyper, new Color(58, 60, 68), new Color(120, 250, 60), new Color(24, 24, 28), new Color(120, 250, 60))),
    ];

    /// <summary>
    /// Has <paramref name="decorate"/> called on every player-vehicle root <paramref name="engine"/> builds from the
    /// catalogue, after the template's own parts, so the game can add its components (the player handler) to every
    /// bike; null stops it.
    /// </summary>
    public static void DecoratePlayerVehicles(GameEngine engine, Action<SceneObject>? decorate) =>
        engine.Services.Set(decorate == null ? null : new PlayerVehicleDecoration(decorate));

    public static IReadOnlyList<VehicleCatalogueEntry> Vehicles => Entries;

    public static int Count => Entries.Length;

    /// <summary>The entry at a catalogue index; an index outside the list reads as the first entry.</summary>
    public static VehicleCatalogueEntry Get(int index) => index >= 0 && index < Entries.Length ? Entries[index] : Entries[0];

    /// <summary>The catalogue's scooter.</summary>
    public static VehicleCatalogueEntry Scooter => Array.Find(Entries, static e => e.IsScooter) ?? Entries[0];

    /// <summary>The entry a vehicle was built from, known by its riding values; null for a vehicle from elsewhere.</summary>
    public static VehicleCatalogueEntry? EntryOf(VehicleController? controller)
    {
        if (controller == null)
        {
            return null;
        }

        foreach (var e in Entries)
        {
            if (ReferenceEquals(e.tuning, controller.Tuning))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>The animator on the rider's hands of a catalogue bike, which has the "GearShifted" trigger.</summary>
    public static Animator? HandsAnimator(VehicleController controller) =>
        controller.Model?.PlayerHands.GetComponent<Animator>();

    private static VehicleCatalogueEntry Entry(string name, string id, int price, bool unlocked, BikeTuning tuning, BikeLook look) => new()
    {
        vehicleName = name,
        playerVehicle = new ObjectTemplate(id, root => BuildPlayerVehicle(root, tuning, look)),
        unlocked = unlocked,
        price = price,
        tuning = tuning,
        look = look,
    };

    private static void BuildPlayerVehicle(SceneObject root, BikeTuning tuning, BikeLook look)
    {
        var controller = VehicleBuilder.Build(root, tuning, look);
        var hands = controller.Model!.PlayerHands.AddComponent<Animator>();
        hands.Target = controller.Model.LeftHand;
        hands.AddClip(AnimatorClips.GearShiftHand());
        root.AddComponent<UpgradeKit>();
        root.AddComponent<UpgradeApplier>();
        root.Engine.Services.Find<PlayerVehicleDecoration>()?.Decorate(root);
    }

    private sealed record PlayerVehicleDecoration(Action<SceneObject> Decorate);
}
