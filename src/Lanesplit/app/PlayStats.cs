using System.Diagnostics;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Ui.Results;

namespace Lanesplit.App;

/// <summary>
/// What was played, counted from the game's own events (whoever plays, a person or --autoplay) for the --stats file:
/// runs finished (results panels shown), levels completed (results of a level mode under the complete elements),
/// the runs of each mode, and the money the results banked, doublings included.
/// </summary>
public sealed class PlayStats : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Action<float> _onResults;
    private readonly int[] _runsByMode = new int[4];
    private readonly List<double> _workingSetByRun = [];
    private TZ_GameOverPanel? _lastPanel;
    private int _lastReward;

    public PlayStats(GameEngine engine)
    {
        _engine = engine;
        _onResults = OnResults;
        TZ_GameOverPanel.ResultsShown += _onResults;
    }

    public int Runs { get; private set; }

    public int LevelsCompleted { get; private set; }

    /// <summary>Runs finished in each mode, by mode index.</summary>
    public IReadOnlyList<int> RunsByMode => _runsByMode;

    public int ModesPlayed
    {
        get
        {
            var n = 0;
            foreach (var runs in _runsByMode)
            {
                n += runs > 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Money banked by the results panels; a doubling counts once its panel has gone or at the end.</summary>
    public long MoneyEarned => _banked + (_lastPanel is { Doubled: true } ? _lastReward : 0);

    /// <summary>Working set in megabytes when the first results were shown, or 0 before.</summary>
    public double WorkingSetAfterFirstRunMb { get; private set; }

    /// <summary>The largest working set seen when any later results were shown, or 0 before the second.</summary>
    public double WorkingSetMaxAfterFirstRunMb { get; private set; }

    /// <summary>The process's peak working set when the first results were shown (the first scene loads set it).</summary>
    public double PeakWorkingSetAtFirstRunMb { get; private set; }

    /// <summary>The working set when each run's results were shown, in megabytes: the curve that shows a leak.</summary>
    public IReadOnlyList<double> WorkingSetByRunMb => _workingSetByRun;

    private long _banked;

    public void Dispose() => TZ_GameOverPanel.ResultsShown -= _onResults;

    private void OnResults(float reward)
    {
        if (GameEngine.Current != _engine)
        {
            return;
        }

        // The panel before this one has gone with its scene: its doubling, if any, is banked by now.
        if (_lastPanel is { Doubled: true })
        {
            _banked += _lastReward;
        }

        Runs++;
        var mode = TZ_GamePlayHandler.Instance?.mode ?? Mode.OneWay;
        if ((int)mode >= 0 && (int)mode < _runsByMode.Length)
        {
            _runsByMode[(int)mode]++;
        }

        var panel = _engine.FindObjectOfType<TZ_GameOverPanel>();
        if ((mode is Mode.OneWay or Mode.TimeAttack) && panel != null && AnyActive(panel.completElements))
        {
            LevelsCompleted++;
        }

        // Banked as the panel banks it: truncated toward zero.
        _lastReward = float.IsFinite(reward) ? (int)reward : 0;
        _banked += _lastReward;
        _lastPanel = panel;
        using (var process = Process.GetCurrentProcess())
        {
            var mb = Math.Round(process.WorkingSet64 / (1024.0 * 1024.0), 1);
            _workingSetByRun.Add(mb);
            if (Runs == 1)
            {
                WorkingSetAfterFirstRunMb = mb;
                PeakWorkingSetAtFirstRunMb = Math.Round(process.PeakWorkingSet64 / (1024.0 * 1024.0), 1);
            }
            else
            {
                WorkingSetMaxAfterFirstRunMb = Math.Max(WorkingSetMaxAfterFirstRunMb, mb);
            }
        }
    }

    private static bool AnyActive(SceneObject[]? elements)
    {
        if (elements == null)
        {
            return false;
        }

        foreach (var e in elements)
        {
            if (e is { ActiveSelf: true })
            {
                return true;
            }
        }

        return false;
    }
}
