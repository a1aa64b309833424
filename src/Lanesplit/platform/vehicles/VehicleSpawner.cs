using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Vehicles;

/// <summary>Creates vehicles from their object templates.</summary>
public static class VehicleSpawner
{
    /// <summary>Has <paramref name="listener"/> called when a vehicle registered as the player's has been spawned on <paramref name="engine"/>, after its flags are set.</summary>
    public static void AddPlayerSpawned(GameEngine engine, Action<VehicleController> listener) =>
        engine.Services.GetOrAdd(static () => new Listeners()).PlayerSpawned += listener;

    public static void RemovePlayerSpawned(GameEngine engine, Action<VehicleController> listener)
    {
        if (engine.Services.Find<Listeners>() is { } listeners)
        {
            listeners.PlayerSpawned -= listener;
        }
    }

    /// <summary>
    /// Creates the vehicle of <paramref name="template"/> at a position and rotation and returns its controller.
    /// <paramref name="registerAsPlayer"/> makes it the player's vehicle (kept on the road, followed by the chase
    /// camera); <paramref name="controllable"/> lets it take the player's input; <paramref name="engineRunning"/> starts
    /// its engine. The vehicle's own components are created and enabled before this returns.
    /// </summary>
    public static VehicleController Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, bool registerAsPlayer, bool controllable, bool engineRunning)
    {
        var engine = GameEngine.Require;
        var root = engine.Instantiate(template, position, rotation);
        var controller = root.GetComponentInChildren<VehicleController>(includeInactive: true);
        if (controller == null)
        {
            engine.Log.Error($"vehicle template '{template.Name}' has no vehicle controller; a plain one was added");
            controller = root.AddComponent<VehicleController>();
        }

        controller.CanControl = controllable;
        controller.EngineRunning = engineRunning;
        if (registerAsPlayer)
        {
            controller.IsPlayerVehicle = true;
            controller.KeepOnRoad = true;
            VehicleController.SetPlayer(engine, controller);
            engine.Services.Find<Listeners>()?.PlayerSpawned?.Invoke(controller);
        }

        return controller;
    }

    private sealed class Listeners
    {
        public Action<VehicleController>? PlayerSpawned;
    }
}
