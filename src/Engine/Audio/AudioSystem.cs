using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Audio;

/// <summary>The listener and the sources of the loaded scenes, played through a backend.</summary>
public sealed class AudioSystem
{
    private readonly GameEngine _engine;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    internal void Update() => _ = _engine;

    internal void Shutdown()
    {
    }
}
