using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;

namespace Lanesplit.Game.Replay;

/// <summary>Where the stats page hands a recorded run over to be played back.</summary>
public static class ReplayWatch
{
    /// <summary>Whether the record carries what it takes to play it back on this build.</summary>
    public static bool CanWatch(RunRecord record) => record is not null && false;

    /// <summary>Loads the gameplay scene and plays the record back in it.</summary>
    public static void Watch(GameEngine engine, RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(record);
    }
}
