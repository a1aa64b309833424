using System.Runtime.CompilerServices;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;

namespace Lanesplit.Game.Replay;

/// <summary>
/// Plays a recorded run back in its gameplay scene: the mode, level, light, bike and upgrades of the record, its seed
/// and its input. The player's saved values are set aside for the replay and put back when it ends, so watching a
/// run changes nothing that is kept: not the bike, money, bests or levels, not the run records, not the analytics.
/// </summary>
public static class ReplayWatch
{
    // What each record's replay field came to, so a table can ask every frame at no cost after the first.
    private static readonly ConditionalWeakTable<RunRecord, string> s_checked = [];

    /// <summary>Whether the record carries what it takes to play it back on this build.</summary>
    public static bool CanWatch(RunRecord record)
    {
        if (record is null || WhyNot(record, decode: false) != null)
        {
            return false;
        }

        return s_checked.GetValue(record, static r => ReplayCodec.Decode(r.Replay, out var problem) == null ? problem : "").Length == 0;
    }

    /// <summary>Why a record cannot be played back on this build, or null when it can; <paramref name="decode"/> also reads the replay field through.</summary>
    public static string? WhyNot(RunRecord record, bool decode = true)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (string.IsNullOrEmpty(record.Replay))
        {
            return "the record has no replay data";
        }

        if (record.Version != RunRecords.GameVersion)
        {
            return $"the record is of version '{record.Version}', this game is '{RunRecords.GameVersion}'";
        }

        if (!SceneTable.Contains(SceneTable.GameplayFor(record.Light)))
        {
            return $"this game has no scene for a {record.Light} run";
        }

        if (record.Bike < 0 || record.Bike >= VehicleCatalogue.Count)
        {
            return $"bike {record.Bike} is not in the vehicle catalogue";
        }

        return decode && ReplayCodec.Decode(record.Replay, out var problem) == null ? problem : null;
    }

    /// <summary>Loads the gameplay scene and plays the record back in it; the end panel comes back to the main menu.</summary>
    public static void Watch(GameEngine engine, RunRecord record) => Start(engine, record, SceneTable.MainMenu, fromCommandLine: false, now: false);

    /// <summary>Plays the record back, coming back to <paramref name="returnScene"/> at the end (the stats page's scene, say).</summary>
    public static void Watch(GameEngine engine, RunRecord record, int returnScene) => Start(engine, record, returnScene, fromCommandLine: false, now: false);

    /// <summary>Plays the record back from a page of the main menu, which the end panel comes back to.</summary>
    public static void WatchFromMenu(GameEngine engine, RunRecord record, string panel) =>
        Start(engine, record, SceneTable.MainMenu, fromCommandLine: false, now: false, panel);

    /// <summary>--replay: plays the record as the program's first scene; its end quits.</summary>
    internal static bool WatchFromCommandLine(GameEngine engine, RunRecord record) => Start(engine, record, SceneTable.MainMenu, fromCommandLine: true, now: true);

    /// <summary>Leaves a replay: the saved values as they were, then the scene the replay came from (or the program's end).</summary>
    public static void Leave(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ReplaySession.Of(engine) is not { } session)
        {
            return;
        }

        engine.Services.Set<ReplaySession>(null);
        engine.Time.StepLimit = long.MaxValue;
        engine.Time.TimeScale = 1f;
        engine.Prefs.EndScratch();
        if (session.FromCommandLine)
        {
            engine.Quit();
            return;
        }

        if (session.ReturnPanel is { } panel)
        {
            MenuReturn.Set(engine, panel);
        }

        engine.Scenes.Load(session.ReturnScene);
    }

    private static bool Start(GameEngine engine, RunRecord record, int returnScene, bool fromCommandLine, bool now, string? returnPanel = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(record);
        var why = WhyNot(record);
        var data = why == null ? ReplayCodec.Decode(record.Replay, out why) : null;
        if (data == null)
        {
            engine.Log.Warning($"replay: cannot play this {record.Mode} run of {record.Date:yyyy-MM-dd HH:mm}: {why}");
            return false;
        }

        if (ReplaySession.Of(engine) != null)
        {
            engine.Prefs.EndScratch();
        }

        // The scene reads the run's choices where it always does; the scratch session makes them the replay's alone.
        var prefs = engine.Prefs;
        prefs.BeginScratch();
        prefs.SetInt(SaveKeys.SelectedModeIndex, (int)record.Mode);
        prefs.SetInt(SaveKeys.CurrentLevelNo, record.Level);
        prefs.SetInt(SaveKeys.SelectedPlayerCarIndex, record.Bike);
        var id = VehicleCatalogue.Get(record.Bike).playerVehicle.Name;
        prefs.SetInt(UpgradeShop.Key(id, UpgradeKind.Engine), record.EngineLevel);
        prefs.SetInt(UpgradeShop.Key(id, UpgradeKind.Handling), record.HandlingLevel);
        prefs.SetInt(UpgradeShop.Key(id, UpgradeKind.Brakes), record.BrakesLevel);
        prefs.SetInt(UpgradeShop.Key(id, UpgradeKind.Siren), record.SirenLevel);
        RainWeather.SetNight(engine, record.Night);

        engine.Services.Set(new ReplaySession(record, data, returnScene, fromCommandLine)
        {
            ReturnPanel = returnPanel,
            // Nobody watches a headless replay: it runs at the fastest speed.
            SpeedIndex = engine.Options.Headless ? ReplaySession.Speeds.Count - 1 : 0,
        });
        engine.Log.Info($"replay: playing a {record.Mode} run of level {record.Level}, score {record.Score}, seed {record.Seed}");
        var scene = SceneTable.GameplayFor(record.Light);
        if (now)
        {
            engine.Scenes.LoadNow(scene);
        }
        else
        {
            engine.Scenes.Load(scene);
        }

        return true;
    }
}
