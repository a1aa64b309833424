using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Vehicles;

/// <summary>Fills a vehicle template's root: layer, body, collider, centre of mass, controller and model.</summary>
public static class VehicleBuilder
{
    /// <summary>Layer of the player's vehicle.</summary>
    public const int PlayerLayer = 9;

    public const string PlayerTag = "Player";

    /// <summary>Height of the centre of mass: the rider's hips, level with a car's doors for the side rays.</summary>
    public const float CenterOfMassHeight = 0.65f;

    public static VehicleController Build(SceneObject root, BikeTuning tuning, BikeLook look)
    {
        root.Layer = PlayerLayer;
        root.Tag = PlayerTag;
        var com = root.Engine.CreateObject("COM", root.Transform);
        com.Transform.LocalPosition = new Vector3(0f, CenterOfMassHeight, 0f);
        var controller = root.AddComponent<VehicleController>();
        controller.Tuning = tuning;
        controller.CenterOfMass = com.Transform;
        controller.Model = BikeModelBuilder.Build(root, look);
        return controller;
    }
}
