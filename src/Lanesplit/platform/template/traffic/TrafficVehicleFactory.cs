using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Platform.Template;

/// <summary>Makes one traffic vehicle object: model, lights, bodies, its trigger volume and its sounds.</summary>
internal static class TrafficVehicleFactory
{
    /// <summary>Name of the direct child that holds a vehicle's sounds; the run silences traffic through it.</summary>
    public const string AudioChildName = "All Audio Sources";

    /// <summary>Name of the child that carries the vehicle's trigger volume.</summary>
    public const string TriggerChildName = "Trigger Volume";

    private static readonly string[] KindNames = ["Car", "Van", "Truck", "Bus"];

    public static TrafficVehicle Build(GameEngine engine, Transform parent, TrafficPool pool, TrafficKind kind, int index, Random rng)
    {
        var data = TrafficKindData.Of(kind);
        var root = engine.CreateObject($"Traffic {KindNames[(int)kind]} {index + 1:00}", parent);
        root.Layer = Layers.Traffic;
        var vehicle = root.AddComponent<TrafficVehicle>();
        vehicle.Kind = kind;
        vehicle.Data = data;
        vehicle.Pool = pool;

        var body = kind == TrafficKind.Bus
            ? TrafficModels.BusColours[rng.Next(TrafficModels.BusColours.Length)]
            : TrafficModels.CarColours[rng.Next(TrafficModels.CarColours.Length)];
        var second = TrafficModels.CargoColours[rng.Next(TrafficModels.CargoColours.Length)];
        TrafficModels.Build(root, kind, body, second, vehicle.HeadLights, vehicle.TailLights, vehicle.Details, vehicle.FarParts);

        TrafficBodies.Add(root, data);
        vehicle.Body = root.GetComponent<Rigidbody>();

        var trigger = engine.CreateObject(TriggerChildName, root.Transform);
        trigger.Layer = Layers.Triggers;
        TrafficBodies.AddTrigger(trigger, data);

        var audio = engine.CreateObject(AudioChildName, root.Transform);
        audio.Transform.LocalPosition = new Vector3(0f, 0.8f, data.Length * 0.3f);
        TrafficBodies.AddSounds(audio, vehicle);
        return vehicle;
    }
}
