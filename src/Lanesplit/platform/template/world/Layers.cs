using Lanesplit.Engine.Physics;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Physics layers of the world. Traffic bodies sit alone on their layer so that the player's rays and crash test,
/// which match the traffic mask exactly, see nothing else; trigger volumes (pickups, gates, a traffic vehicle's own
/// proximity box) live on a layer of their own so they never hide a body from those rays.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Traffic = 8;
    public const int Player = 9;
    public const int Road = 10;
    public const int Triggers = 11;

    public const int TrafficMask = 1 << Traffic;
    public const int PlayerMask = 1 << Player;
    public const int RoadMask = 1 << Road;
    public const int TriggersMask = 1 << Triggers;

    /// <summary>
    /// Switches off the pairs the world never needs, so that sixty vehicles and a road full of pickups cost little:
    /// traffic never reports touching traffic, and trigger volumes (pickups, gates, the vehicles' own boxes) only
    /// ever report the player.
    /// </summary>
    public static void Configure(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(Traffic, Traffic);
        physics.IgnoreLayerCollision(Triggers, Traffic);
        physics.IgnoreLayerCollision(Triggers, Road);
        physics.IgnoreLayerCollision(Triggers, Default);
    }
}
