using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Input;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Ui;

namespace Lanesplit.Game.Replay;

/// <summary>
/// Runs a replay in its gameplay scene: the "REPLAY" banner, the time bar, pause, 1x/2x/4x (more physics steps to a
/// frame) and the camera switch; then the panel that sets the replayed score against the recorded one. The viewer's
/// keys drive only these: the bike rides the recorded input.
/// </summary>
public sealed class ReplayDirector : Component
{
    /// <summary>Steps a replay may ride on past the recorded run's last input before it is called lost.</summary>
    public const int LostAfterSteps = 3000;

    // Frames an offer may stay due with no crash to open it before the replay gives that event up.
    private const int StrayOfferFrames = 30;

    public Label? banner;

    public Label? speedLabel;

    public Slider? timeBar;

    public SceneObject? endPanel;

    public Label? endTitle;

    public Label? recordedLabel;

    public Label? replayedLabel;

    public Button? endButton;

    private GameControls? _controls;
    private int _shownSpeed = -1;
    private bool _shownPaused;
    private int _strayFrames;
    private bool _ended;

    /// <summary>The replayed run ended with <paramref name="replayed"/>: its outcome is kept and the end panel comes up.</summary>
    public static void Finished(GameEngine engine, RunRecord replayed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ReplaySession.Of(engine) is not { Outcome: null } session)
        {
            return;
        }

        var outcome = new ReplayOutcome(session.Record, replayed);
        session.Outcome = outcome;
        ReplaySession.KeepOutcome(engine, outcome);
        var verdict = outcome.Matched ? "matches" : "does not match";
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"replay: recorded score {session.Record.Score}, distance {session.Record.Distance}; replayed score {replayed.Score}, distance {replayed.Distance}: the replay {verdict} the record"));
    }

    /// <summary>Leaves the replay from its end panel (or at once).</summary>
    public void Leave() => ReplayWatch.Leave(Engine);

    /// <summary>Steps through 1x, 2x and 4x.</summary>
    public void NextSpeed()
    {
        if (ReplaySession.Of(Engine) is { } s)
        {
            s.SpeedIndex = (s.SpeedIndex + 1) % ReplaySession.Speeds.Count;
        }
    }

    public void TogglePause()
    {
        if (ReplaySession.Of(Engine) is { } s)
        {
            s.Paused = !s.Paused;
        }
    }

    public void SwitchCamera() => Engine.FindObjectOfType<Platform.Template.ChaseCamera>()?.ChangeView();

    protected override void OnFrame()
    {
        var session = ReplaySession.Of(Engine);
        var tape = RunTape.Of(Engine);
        if (session == null)
        {
            return;
        }

        var c = _controls ??= GameControls.Of(Engine);
        var input = Engine.Input;
        if (!_ended)
        {
            if (c.Pause.WasPressed(input))
            {
                TogglePause();
            }

            if (c.SteerRight.WasPressed(input))
            {
                session.SpeedIndex = Math.Min(session.SpeedIndex + 1, ReplaySession.Speeds.Count - 1);
            }

            if (c.SteerLeft.WasPressed(input))
            {
                session.SpeedIndex = Math.Max(session.SpeedIndex - 1, 0);
            }
        }

        // The continue offer stops time for a moment; the replay answers it on the same frame and takes time back.
        var offerOpen = tape.OfferDue;
        Engine.Time.TimeScale = session.Paused && !_ended ? 0f : session.Speed;
        WatchForStrays(tape, offerOpen);

        var total = Math.Max(1, tape.PlayingSteps);
        if (timeBar != null)
        {
            timeBar.SetValueWithoutNotify(Math.Clamp(tape.Step / (float)total, 0f, 1f));
        }

        ShowSpeed(session);
        if (!_ended && session.Outcome == null && tape.Playing && tape.Step > total + LostAfterSteps)
        {
            Engine.Log.Warning("replay: the replayed run rode on long past the recorded one; it has gone its own way");
            Finished(Engine, AsRidden(session.Record, TZ_PlayerHandler.instance));
        }

        if (!_ended && session.Outcome is { } outcome)
        {
            End(session, outcome);
        }
    }

    // The run as the replay has ridden it so far, for a replay that never came to its results.
    private static RunRecord AsRidden(RunRecord recorded, TZ_PlayerHandler? p)
    {
        var dashboard = TZ_UIDashboardDisplay.Live;
        return recorded with
        {
            Score = p?.score ?? 0f,
            Distance = p?.distance ?? 0f,
            TimeRidden = p?.timeRidden ?? 0f,
            NearMisses = p?.nearMisses ?? 0,
            BestCombo = p?.maxCombo ?? 0,
            TopSpeed = p?.topSpeed ?? 0f,
            Coins = dashboard?.coinScore ?? 0,
            Gems = dashboard?.gemsScore ?? 0,
            End = p?.Outcome ?? recorded.End,
        };
    }

    private void WatchForStrays(RunTape tape, bool offerOpen)
    {
        var player = TZ_PlayerHandler.instance;
        if (!offerOpen || (player != null && player.isCrashedAnimPlayed))
        {
            _strayFrames = 0;
            return;
        }

        if (++_strayFrames > StrayOfferFrames)
        {
            Engine.Log.Warning("replay: the recorded run's continue offer came without a crash here; the replay has gone its own way");
            tape.SkipEvent();
            _strayFrames = 0;
        }
    }

    private void ShowSpeed(ReplaySession session)
    {
        if (speedLabel == null || (_shownSpeed == session.Speed && _shownPaused == session.Paused))
        {
            return;
        }

        _shownSpeed = session.Speed;
        _shownPaused = session.Paused;
        speedLabel.Text = session.Paused ? "PAUSED" : session.Speed switch { 1 => "1x", 2 => "2x", _ => "4x" };
    }

    private void End(ReplaySession session, ReplayOutcome outcome)
    {
        _ended = true;
        Engine.Time.TimeScale = 1f;
        if (session.FromCommandLine && Engine.Options.Headless)
        {
            Leave();
            return;
        }

        // The results of the replayed run belong to the player's own runs; the replay shows its own panel instead.
        Engine.FindObjectOfType<Ui.Results.TZ_GameOverPanel>()?.Panal?.SetActive(false);
        if (recordedLabel != null)
        {
            recordedLabel.Text = string.Create(CultureInfo.InvariantCulture, $"RECORDED  {(int)outcome.Recorded.Score}   {outcome.Recorded.Distance:F2} KM");
        }

        if (replayedLabel != null)
        {
            replayedLabel.Text = string.Create(CultureInfo.InvariantCulture, $"REPLAYED  {(int)outcome.Replayed.Score}   {outcome.Replayed.Distance:F2} KM");
        }

        if (endTitle != null)
        {
            endTitle.Text = outcome.Matched ? "REPLAY MATCHES THE RUN" : "REPLAY DIFFERS FROM THE RUN";
        }

        endPanel?.SetActive(true);
        if (endButton != null)
        {
            Engine.Ui.SetFocus(endButton);
        }
    }

    /// <summary>Builds the replay's banner, time bar, buttons and end panel into the gameplay scene being built.</summary>
    public static ReplayDirector AddTo(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var canvas = CanvasFit.Apply(UiBuilder.Canvas(e, "Replay Canvas", sortOrder: 30));
        var director = canvas.SceneObject.AddComponent<ReplayDirector>();
        var red = new Color(220, 40, 50);
        // Just over the level's progress bar, clear of the rider, the speed panel and the score.
        var strip = UiBuilder.Panel(canvas, "Replay Strip", new Color(12, 16, 26, 200), 20f).At(Anchor.Bottom, new Vector2(0f, -116f), new Vector2(1100f, 120f));
        strip.RaycastTarget = false;
        director.banner = UiBuilder.Label(strip, "Replay Banner", "REPLAY", 46f, red, TextAlign.Left, bold: true).At(Anchor.TopLeft, new Vector2(24f, 8f), new Vector2(220f, 56f));
        director.speedLabel = UiBuilder.Label(strip, "Replay Speed", "1x", 38f, Color.White, TextAlign.Left, bold: true).At(Anchor.TopLeft, new Vector2(250f, 10f), new Vector2(150f, 52f));
        var bar = UiBuilder.ProgressBar(strip, "Replay Time Bar", 0f, 1f, 0f, red);
        bar.BackgroundColor = new Color(40, 44, 56, 220);
        bar.At(Anchor.Bottom, new Vector2(0f, -14f), new Vector2(1040f, 22f));
        director.timeBar = bar;
        UiBuilder.Button(strip, "Replay Pause", "PAUSE", director.TogglePause, 28f).At(Anchor.TopRight, new Vector2(-576f, 10f), new Vector2(170f, 56f));
        UiBuilder.Button(strip, "Replay Speed Button", "SPEED", director.NextSpeed, 28f).At(Anchor.TopRight, new Vector2(-396f, 10f), new Vector2(170f, 56f));
        UiBuilder.Button(strip, "Replay Camera", "CAMERA", director.SwitchCamera, 28f).At(Anchor.TopRight, new Vector2(-216f, 10f), new Vector2(170f, 56f));
        UiBuilder.Button(strip, "Replay Exit", "EXIT", director.Leave, 28f).At(Anchor.TopRight, new Vector2(-36f, 10f), new Vector2(170f, 56f));

        var panel = UiBuilder.Panel(canvas, "Replay End Panel", new Color(14, 18, 30, 245), 28f).At(Anchor.Center, Vector2.Zero, new Vector2(1000f, 520f));
        panel.OutlineColor = new Color(255, 170, 40, 210);
        panel.OutlineThickness = 3f;
        director.endPanel = panel.SceneObject;
        director.endTitle = UiBuilder.Label(panel, "Replay End Title", "REPLAY OVER", 56f, Color.White, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 40f), new Vector2(940f, 80f));
        director.recordedLabel = UiBuilder.Label(panel, "Replay Recorded", "", 44f, new Color(170, 184, 205), TextAlign.Center).At(Anchor.Top, new Vector2(0f, 160f), new Vector2(940f, 64f));
        director.replayedLabel = UiBuilder.Label(panel, "Replay Replayed", "", 44f, new Color(255, 200, 45), TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 240f), new Vector2(940f, 64f));
        director.endButton = UiBuilder.Button(panel, "Replay Back", "BACK", director.Leave, 40f).At(Anchor.Bottom, new Vector2(0f, -40f), new Vector2(320f, 96f));
        panel.SceneObject.SetActive(false);
        return director;
    }
}
