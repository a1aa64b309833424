using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Physics;

/// <summary>A shape on a scene object that other colliders and rays can touch.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entries instead of pushing bodies apart.</summary>
    public bool IsTrigger { get; set; }
}
