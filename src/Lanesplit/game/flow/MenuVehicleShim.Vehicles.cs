/*
 * Creates a vehicle from a template and hands back its controller, whose flags Spawn sets and the
 * run changes later, as when control passes to the player after the start wait.
 */
using System.Numerics;
using Lanesplit.Engine.Core;

// Stand-ins for the vehicle package until it is in the build; same names and members.
namespace Lanesplit.Platform.Vehicles;

public sealed class BikeTuning
{
    public float TopSpeedKmh { get; init; } = 100f;

    public float Acceleration { get; init; } = 6f;

    public float BrakeDeceleration { get; init; } = 10f;

    public float SteerSpeed { get; init; } = 6f;
}

public sealed class VehicleController : Component
{
    public bool CanControl { get; set; }

    public bool EngineRunning { get; set; }
}

public static class VehicleSpawner
{
    public static VehicleController Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, bool registerAsPlayer, bool controllable, bool engineRunning)
    {
        _ = registerAsPlayer;
        var engine = GameEngine.Require;
        var root = engine.Instantiate(template, position, rotation);
        // Inactive objects are searched too, so a switched-off controller is reused, not doubled.
        // It may sit below the root, so the returned controller's object need not be the root.
        var controller = root.GetComponentInChildren<VehicleController>(includeInactive: true) ?? root.AddComponent<VehicleController>();
        controller.CanControl = controllable;
        controller.EngineRunning = engineRunning;
        return controller;
    }
}

public static class VehicleSettings
{
    public const string ControllerTypeKey = "VehicleControllerType";

    /// <summary>
    /// Read afresh on each access; without a current engine the value falls back to 0, giving
    /// false.
    /// </summary>
    public static bool IsMobile => (GameEngine.Current?.Prefs.GetInt(ControllerTypeKey) ?? 0) == 2;
}
