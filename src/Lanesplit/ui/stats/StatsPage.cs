using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Stats;

/// <summary>
/// The player's record in the main menu: for every mode and for all of them, the totals, the bests, the scores of the
/// last runs, the distance of each of the last two weeks and the ten best runs, each of which can be watched again.
/// The run file is read each time the page opens and never while it shows; before the first run it shows a word of
/// encouragement instead of empty charts.
/// </summary>
public sealed partial class StatsPage : Component
{
    public const string PageName = "StatsMenu";
    public const string BackName = "StatsBack";
    public const string EmptyName = "StatsEmpty";
    public const string EmptyText = "No runs yet - ride one!";

    /// <summary>The main menu's name for this page, which a watched run comes back to.</summary>
    public const string MainMenuPanel = "stats";
    public const string NoModeRunsText = "No runs in this mode yet";

    /// <summary>What the tabs show, in order: every mode, then each mode.</summary>
    public static readonly Mode?[] Tabs = [null, Mode.OneWay, Mode.TwoWay, Mode.TimeAttack, Mode.Bomb];

    public static readonly string[] TabNames = ["ALL", "ONE WAY", "TWO WAY", "TIME ATTACK", "BOMB"];

    private readonly List<Button> _tabs = [];
    private readonly List<TableRow> _rows = [];
    private readonly Dictionary<string, Label> _figures = [];
    private RunStats[] _stats = [];
    private Action<bool>? _onClose;
    private SceneObject? _content;
    private SceneObject? _empty;
    private ScoreChart? _scores;
    private DistanceChart? _distance;
    private Label? _scoresNote;
    private Label? _distanceNote;
    private Label? _tableNote;
    private Label? _tableTitle;

    /// <summary>The panels of the menu the page gives way to: when one of them shows, the page closes without a word.</summary>
    public List<SceneObject> givesWayTo = [];

    /// <summary>The tab showing, an index into <see cref="Tabs"/>.</summary>
    public int Tab { get; private set; }

    /// <summary>The figures on show.</summary>
    public RunStats? Showing => Tab < _stats.Length ? _stats[Tab] : null;

    /// <summary>The figure labels by name ("RUNS", "DISTANCE", ... "LONGEST RUN").</summary>
    public IReadOnlyDictionary<string, Label> Figures => _figures;

    public ScoreChart? ScoreChart => _scores;

    public DistanceChart? DistanceChart => _distance;

    /// <summary>The watch button of each table row, best first; rows past the last run are inactive.</summary>
    public IEnumerable<Button> WatchButtons
    {
        get
        {
            foreach (var r in _rows)
            {
                yield return r.Watch;
            }
        }
    }

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>
    /// Reads the run file and shows the page on the tab it last showed, its focus ring showing when
    /// <paramref name="showFocus"/> (the player came by keys or pad).
    /// </summary>
    public void Open(bool showFocus)
    {
        var records = RunRecords.Load(RunRecords.PathIn(Engine.DataDirectory), Engine.Log);
        var today = DateOnly.FromDateTime(Engine.Clock.GetUtcNow().UtcDateTime);
        _stats = new RunStats[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            _stats[i] = RunStats.Of(records, Tabs[i], today);
        }

        SceneObject.SetActive(true);
        var any = records.Count > 0;
        _content?.SetActive(any);
        _empty?.SetActive(!any);
        ShowTab(Tab);
        Engine.Ui.SetFocus(any ? _tabs[Tab] : _empty?.GetComponentInChildren<Button>(), showFocus);
    }

    /// <summary>Hides the page and hands back to the menu.</summary>
    public void Close()
    {
        // Hiding the focused button drops the ring, so whether it showed is read first.
        var showFocus = Engine.Ui.FocusVisible;
        SceneObject.SetActive(false);
        _onClose?.Invoke(showFocus);
    }

    /// <summary>Shows the figures of one tab.</summary>
    public void ShowTab(int tab)
    {
        Tab = Math.Clamp(tab, 0, Tabs.Length - 1);
        for (var i = 0; i < _tabs.Count; i++)
        {
            if (_tabs[i].TargetGraphic is Image img)
            {
                img.Color = i == Tab ? Lit : Unlit;
                img.OutlineColor = i == Tab ? new Color(255, 230, 170) : new Color(255, 255, 255, 40);
            }
        }

        if (Showing is not { } s)
        {
            return;
        }

        var none = s.Runs == 0;
        Figure("RUNS", StatsText.Count(s.Runs));
        Figure("DISTANCE", StatsText.Km(s.Distance));
        Figure("TIME RIDDEN", StatsText.Duration(s.TimeRidden));
        Figure("NEAR MISSES", StatsText.Count(s.NearMisses));
        Figure("MONEY EARNED", StatsText.Count(s.Money));
        Figure("LEVELS COMPLETED", StatsText.Count(s.LevelsCompleted));
        Figure("BEST SCORE", none ? "-" : StatsText.Score(s.BestScore));
        Figure("BEST COMBO", none ? "-" : "x" + StatsText.Count(s.BestCombo));
        Figure("TOP SPEED", none ? "-" : StatsText.Speed(s.TopSpeed));
        Figure("LONGEST RUN", none ? "-" : StatsText.Km(s.LongestRun));

        _scores?.SceneObject.SetActive(!none);
        _distance?.SceneObject.SetActive(!none);
        _scoresNote?.SceneObject.SetActive(none);
        _distanceNote?.SceneObject.SetActive(none);
        _tableNote?.SceneObject.SetActive(none);
        if (!none)
        {
            _scores?.Show(s, Ink);
            _distance?.Show(s, Ink, Muted);
        }

        _tableTitle?.Text = "TOP 10  ·  " + TabNames[Tab];
        Button? firstWatch = null;
        for (var i = 0; i < _rows.Count; i++)
        {
            _rows[i].Show(i < s.Top.Count ? s.Top[i] : null, s.Today);
            if (firstWatch == null && i < s.Top.Count && _rows[i].Watch.Interactable)
            {
                firstWatch = _rows[i].Watch;
            }
        }

        // The table's buttons stand at the page's right edge, far off to the side of the tabs: Down from any tab
        // goes to the first run that can be watched, and Up from there back to the tab on show.
        foreach (var t in _tabs)
        {
            t.SelectOnDown = firstWatch;
        }

        firstWatch?.SelectOnUp = _tabs[Tab];
    }

    protected override void OnFrame()
    {
        foreach (var other in givesWayTo)
        {
            if (other.ActiveSelf)
            {
                SceneObject.SetActive(false);
                return;
            }
        }
    }

    private void Figure(string name, string text)
    {
        if (_figures.TryGetValue(name, out var label))
        {
            label.Text = text;
        }
    }

    /// <summary>One row of the best-runs table: its texts and the button that plays the run back.</summary>
    private sealed class TableRow(SceneObject row, Label score, Label distance, Label bike, Label date, Button watch)
    {
        private RunRecord? _record;

        public Button Watch => watch;

        public void Show(RunRecord? record, DateOnly today)
        {
            _record = record;
            row.SetActive(record != null);
            if (record == null)
            {
                return;
            }

            score.Text = StatsText.Score(record.Score);
            distance.Text = StatsText.Km(record.Distance);
            bike.Text = record.BikeName.Length > 0 ? record.BikeName : "#" + record.Bike.ToString(CultureInfo.InvariantCulture);
            date.Text = StatsText.Day(RunStats.DayOf(record), today);

            // A run this build cannot play back keeps its button, faded and locked, so the table stays in line.
            var can = ReplayWatch.CanWatch(record);
            watch.Interactable = can;
            var group = watch.SceneObject.GetComponent<CanvasGroup>() ?? watch.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = can ? 1f : DisabledAlpha;
        }

        public void Press(GameEngine engine)
        {
            if (_record is { } r && ReplayWatch.CanWatch(r))
            {
                ReplayWatch.WatchFromMenu(engine, r, MainMenuPanel);
            }
        }
    }
}
