/*
 * Holds a fixed, ordered table of eight bikes and looks them up by index. The table is filled
 * once, when the static class is initialised: each row goes through a factory that derives the
 * handling figures and wraps a build callback in an object template. The model parts are therefore
 * made when that callback runs, not when the table is read.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Vehicles;

// Stand-in for the vehicle catalogue until it is in the build; same names and members.
namespace Lanesplit.Platform.Template;

public sealed class VehicleCatalogueEntry
{
    public required string vehicleName { get; init; }

    public required ObjectTemplate playerVehicle { get; init; }

    public bool unlocked { get; init; }

    public int price { get; init; }

    public required BikeTuning tuning { get; init; }
}

/// <summary>
/// Has no state or behaviour of its own; Build puts one on every bike's root.
/// </summary>
public sealed class UpgradeApplier : Component
{
}

public static class VehicleCatalogue
{
    /// <summary>
    /// A bike's position here is the index Get takes, so inserting or reordering rows changes which
    /// bike an index means. Price, top speed and acceleration all rise down the list.
    /// </summary>
    private static readonly VehicleCatalogueEntry[] Entries =
    [
        Entry("City Scoot 125", "CityScoot", 0, true, 92f, 6.2f, new Color(110, 200, 175)),
        Entry("Street Fox 300", "StreetFox", 2500, false, 118f, 7.0f, new Color(240, 120, 25)),
        Entry("Cafe Lark 500", "CafeLark", 6000, false, 132f, 7.6f, new Color(25, 95, 62)),
        Entry("Ridge Trail 650", "RidgeTrail", 11000, false, 142f, 8.0f, new Color(238, 238, 235)),
        Entry("Apex 600 RR", "Apex600", 18000, false, 160f, 9.0f, new Color(210, 28, 34)),
        Entry("Ironside 1300", "Ironside", 26000, false, 170f, 9.4f, new Color(22, 22, 28)),
        Entry("Vortex 1000 S", "Vortex1000", 38000, false, 186f, 10.4f, new Color(28, 70, 200)),
        Entry("Tempest Hyper R", "TempestR", 55000, false, 202f, 11.4f, new Color(58, 60, 68)),
    ];

    public static IReadOnlyList<VehicleCatalogueEntry> Vehicles => Entries;

    public static int Count => Entries.Length;

    /// <summary>
    /// An index out of range, such as -1 or 8, gives the first bike, which is unlocked and costs 0,
    /// rather than throwing.
    /// </summary>
    public static VehicleCatalogueEntry Get(int index) => index >= 0 && index < Entries.Length ? Entries[index] : Entries[0];

    /// <summary>
    /// Braking and steering follow from acceleration: 6.2 gives 10 + 3.1 = 13.1 and 5 + 1.55 =
    /// 6.55, so tuning one bike's acceleration shifts all three.
    /// </summary>
    private static VehicleCatalogueEntry Entry(string name, string id, int price, bool unlocked, float top, float accel, Color paint) => new()
    {
        vehicleName = name,
        playerVehicle = new ObjectTemplate(id, root => Build(root, paint)),
        unlocked = unlocked,
        price = price,
        tuning = new BikeTuning { TopSpeedKmh = top, Acceleration = accel, BrakeDeceleration = 10f + (accel / 2f), SteerSpeed = 5f + (accel / 4f) },
    };

    /// <summary>
    /// All bikes share this one shape; paint colours the tank alone.
    /// </summary>
    private static void Build(SceneObject root, Color paint)
    {
        ModelKit.Box(root, "Tank", new Vector3(0f, 0.85f, 0.1f), new Vector3(0.42f, 0.32f, 0.9f), paint);
        ModelKit.Box(root, "Seat", new Vector3(0f, 0.9f, -0.55f), new Vector3(0.36f, 0.14f, 0.7f), new Color(24, 24, 28));
        ModelKit.Box(root, "Frame", new Vector3(0f, 0.55f, 0f), new Vector3(0.18f, 0.3f, 1.3f), new Color(50, 52, 58));
        ModelKit.Wheel(root, "Front Wheel", new Vector3(0f, 0.33f, 0.75f), 0.66f, 0.16f, new Color(20, 20, 22));
        ModelKit.Wheel(root, "Rear Wheel", new Vector3(0f, 0.33f, -0.75f), 0.66f, 0.2f, new Color(20, 20, 22));
        ModelKit.Cylinder(root, "Bars", new Vector3(0f, 1.1f, 0.55f), 0.05f, 0.8f, new Color(40, 40, 44));
        root.AddComponent<VehicleController>();
        root.AddComponent<UpgradeApplier>();
    }
}
