using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Audio;

namespace Lanesplit.Platform.Template;

/// <summary>The physics and sound parts of a traffic vehicle.</summary>
internal static class TrafficBodies
{
    /// <summary>A solid box the size of the vehicle on a kinematic body: the pool drives it by its velocity.</summary>
    public static void Add(SceneObject root, TrafficKindData data)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, data.Height / 2f, 0f);
        box.Size = new Vector3(data.Width, data.Height, data.Length);
    }

    /// <summary>A trigger box a little larger than the vehicle, on the trigger layer, moving with the vehicle's body.</summary>
    public static void AddTrigger(SceneObject trigger, TrafficKindData data)
    {
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, (data.Height / 2f) + 0.2f, 0f);
        box.Size = new Vector3(data.Width + 1.2f, data.Height + 0.4f, data.Length + 2f);
    }

    /// <summary>A quiet engine hum and a horn, on the vehicle's "All Audio Sources" child.</summary>
    public static void AddSounds(SceneObject holder, TrafficVehicle vehicle)
    {
        var heavy = vehicle.Kind is TrafficKind.Truck or TrafficKind.Bus;
        var hum = AudioSourceFactory.NewAudioSource(holder, "Engine", 3f, 40f, heavy ? 0.45f : 0.3f, GameSounds.TrafficEngine, true, false, false);
        hum.Pitch = heavy ? 0.7f : 0.95f + (0.1f * ((vehicle.SceneObject.Name.Length % 3) - 1));
        var horn = AudioSourceFactory.NewAudioSource(holder, "Horn", 6f, 90f, 0.6f, GameSounds.Horn, false, false, false);
        horn.Pitch = heavy ? 0.75f : 1f;
        vehicle.EngineSound = hum;
        vehicle.HornSound = horn;
    }
}
