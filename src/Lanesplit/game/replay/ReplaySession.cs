using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;

namespace Lanesplit.Game.Replay;

/// <summary>How a replay came out: the record it played and the record the replay rode to.</summary>
public sealed record ReplayOutcome(RunRecord Recorded, RunRecord Replayed)
{
    /// <summary>Whether the replay rode the recorded run: every number of the run the same, to the last digit.</summary>
    public bool Matched => SameRun(Recorded, Replayed);

    /// <summary>The numbers a run's own riding decides (not the date, and not money that a doubling may change).</summary>
    public static bool SameRun(RunRecord a, RunRecord b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Mode == b.Mode && a.Level == b.Level && a.Light == b.Light && a.Bike == b.Bike
            && a.Score.Equals(b.Score) && a.Distance.Equals(b.Distance) && a.TimeRidden.Equals(b.TimeRidden)
            && a.NearMisses == b.NearMisses && a.BestCombo == b.BestCombo && a.TopSpeed.Equals(b.TopSpeed)
            && a.Coins == b.Coins && a.Gems == b.Gems && a.End == b.End && a.Seed == b.Seed;
    }
}

/// <summary>
/// A replay being watched, from the moment it is asked for until the player leaves its end panel: the record, its
/// decoded input, where to go afterwards, and the playback controls' state. While one exists, the save is in a
/// scratch session, so nothing the replayed run does is kept.
/// </summary>
public sealed class ReplaySession
{
    public static readonly IReadOnlyList<int> Speeds = [1, 2, 4];

    internal ReplaySession(RunRecord record, ReplayData data, int returnScene, bool fromCommandLine)
    {
        Record = record;
        Data = data;
        ReturnScene = returnScene;
        FromCommandLine = fromCommandLine;
    }

    public RunRecord Record { get; }

    public ReplayData Data { get; }

    /// <summary>The scene the end panel goes back to.</summary>
    public int ReturnScene { get; }

    /// <summary>The main menu's page to come back to when <see cref="ReturnScene"/> is the menu (the stats page).</summary>
    public string? ReturnPanel { get; init; }

    /// <summary>Started with --replay: the end panel quits the game (at once without a window).</summary>
    public bool FromCommandLine { get; }

    /// <summary>Whether the run's scene has taken the replay up.</summary>
    public bool Started { get; internal set; }

    /// <summary>Index into <see cref="Speeds"/>.</summary>
    public int SpeedIndex { get; set; }

    public int Speed => Speeds[Math.Clamp(SpeedIndex, 0, Speeds.Count - 1)];

    public bool Paused { get; set; }

    /// <summary>Set once the replayed run has ended.</summary>
    public ReplayOutcome? Outcome { get; internal set; }

    /// <summary>The replay being watched on <paramref name="engine"/>, if any.</summary>
    public static ReplaySession? Of(GameEngine engine) => engine?.Services.Find<ReplaySession>();

    /// <summary>The outcome of the last replay watched on <paramref name="engine"/>, kept after it ends for --stats.</summary>
    public static ReplayOutcome? LastOutcome(GameEngine engine) => engine?.Services.Find<LastReplay>()?.Outcome;

    internal static void KeepOutcome(GameEngine engine, ReplayOutcome outcome) => engine.Services.Set(new LastReplay(outcome));

    internal sealed record LastReplay(ReplayOutcome Outcome);
}
