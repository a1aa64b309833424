namespace Lanesplit.Engine.Physics;

/// <summary>Whether a ray cast can hit trigger colliders.</summary>
public enum QueryTriggers
{
    Include,
    Ignore,
}
