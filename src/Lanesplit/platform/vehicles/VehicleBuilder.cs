using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Audio;
using Lanesplit.Platform.Template;

namespace Lanesplit.Platform.Vehicles;

/// <summary>Fills a vehicle template's root: layer, body, collider, centre of mass, controller and model.</summary>
public static class VehicleBuilder
{
    /// <summary>Layer of the player's vehicle.</summary>
    public const int PlayerLayer = Layers.Player;

    public const string PlayerTag = "Player";

    /// <summary>Height of the centre of mass: the rider's hips, level with a car's doors for the side rays.</summary>
    public const float CenterOfMassHeight = 0.65f;

    public static VehicleController Build(SceneObject root, BikeTuning tuning, BikeLook look)
    {
        root.Layer = PlayerLayer;
        root.Tag = PlayerTag;
        var com = root.Engine.CreateObject("COM", root.Transform);
        com.Transform.LocalPosition = new Vector3(0f, CenterOfMassHeight, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = tuning.Mass;

        // An upright box round bike and rider; it never leans (the model does), so contacts stay predictable.
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.75f, 0f);
        box.Size = new Vector3(0.8f, 1.5f, 2.1f);

        var controller = root.AddComponent<VehicleController>();
        controller.Tuning = tuning;
        controller.CenterOfMass = com.Transform;
        controller.Model = BikeModelBuilder.Build(root, look);

        var sounds = root.Engine.CreateObject("Engine Sound", root.Transform);
        var engine = sounds.AddComponent<AudioSource>();
        engine.Clip = GameSounds.Engine;
        engine.Loop = true;
        engine.Volume = 0f;
        engine.MinDistance = 5f;
        engine.MaxDistance = 120f;
        controller.EngineSound = engine;
        return controller;
    }
}
