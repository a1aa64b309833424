using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Physics;

/// <summary>Moves bodies and reports contacts once per physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine _engine;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    internal void Step(float dt)
    {
        _ = _engine;
        _ = dt;
    }
}
