using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;

// With the scene that builds it, in the scenes' namespace, though it is no builder itself.
namespace Lanesplit.Scenes;

/// <summary>The free ride's session: the run is always on, on level 1.</summary>
public sealed class FreeRideSession(Mode mode, DayOrNight dayOrNight) : IRaceSession
{
    public bool GameStarted { get; set; } = true;

    public Mode Mode { get; set; } = mode;

    public DayOrNight DayOrNight { get; set; } = dayOrNight;

    public int LevelNo { get; set; } = 1;

    public List<SceneObject> TrafficSpawned { get; } = [];
}
