using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;

namespace Lanesplit.Ui;

/// <summary>
/// The in-run dashboard: score, speed, distance, time left, combo, high-speed and oncoming-side seconds, the bomb bar,
/// and the run's coins and gems, whose counters it also keeps for the results. Panels slide in from off screen when
/// their value matters and out again when it does not. A player component in a scene without it switches itself off.
/// </summary>
public sealed class TZ_UIDashboardDisplay : Component
{
    /// <summary>Fraction of the remaining way a panel moves per second of game time.</summary>
    public const float SlideRate = 5f;

    /// <summary>How far off its place a hidden panel waits, in interface units.</summary>
    public const float HiddenOffset = 500f;

    /// <summary>Seconds at high speed or on the oncoming side before their panel shows.</summary>
    public const float ShowThreshold = 0.1f;

    /// <summary>Game seconds a time bonus stays shown by the time-left label.</summary>
    public const float TimeBonusShowSeconds = 1.5f;

    public static TZ_UIDashboardDisplay? Instance;

    public TZ_PlayerHandler? player;

    public Label? score;

    public Label? timeLeft;

    public Label? combo;

    public Label? speed;

    public Label? distance;

    public Label? highSpeed;

    public Label? oppositeDirection;

    public Slider? bombSlider;

    public Image? comboMImage;

    public Vector2 comboDefPos;

    public Image? highSpeedImage;

    public Vector2 highSpeedDefPos;

    public Image? oppositeDirectionImage;

    public Vector2 oppositeDirectionDefPos;

    public Image? timeAttackImage;

    public UiRect? bombRect;

    public Vector2 bombDefPos;

    public Label? coinText;

    public int coinScore;

    public Label? gemsText;

    public int gemsScore;

    /// <summary>The short "+N s" by the time-left label when a checkpoint adds time; hidden otherwise.</summary>
    public Label? timeBonus;

    private onPlayerSpawned? _spawned;
    private ShownNumber _speedShown;
    private ShownNumber _scoreShown;
    private ShownNumber _distanceShown;
    private ShownNumber _highSpeedShown;
    private ShownNumber _oppositeShown;
    private ShownNumber _timeShown;
    private ShownNumber _comboShown;
    private ShownNumber _coinShown;
    private ShownNumber _gemsShown;
    private float _timeBonusShown = float.NaN;
    private float _timeBonusLeft;

    /// <summary><see cref="Instance"/> when it belongs to the running engine and still lives, else null.</summary>
    public static TZ_UIDashboardDisplay? Live =>
        Instance is { IsDestroyed: false } d && d.Engine == GameEngine.Current ? d : null;

    public void TZ_PlayerHandler_OnPlayerSpawned(TZ_PlayerHandler _player) => player = _player;

    /// <summary>Adds a pickup's coins and shows the new total.</summary>
    public void IncreaseCoinScore(int v)
    {
        coinScore += v;
        _coinShown.Show(coinText, coinScore);
    }

    /// <summary>Shows "+N s" by the time-left label for <see cref="TimeBonusShowSeconds"/> of game time.</summary>
    public void ShowTimeBonus(float seconds)
    {
        if (timeBonus == null)
        {
            return;
        }

        WriteTimeBonus(seconds);
        _timeBonusLeft = TimeBonusShowSeconds;
        timeBonus.SceneObject.SetActive(true);
    }

    internal static void ResetStatics() => Instance = null;

    // Every gate gives the same seconds: the text is made with the scene and kept, not at a run's first gate.
    private void WriteTimeBonus(float seconds)
    {
        if (timeBonus != null && seconds != _timeBonusShown)
        {
            _timeBonusShown = seconds;
            timeBonus.Text = string.Create(CultureInfo.InvariantCulture, $"+{seconds:0.#} s");
        }
    }

    protected override void OnCreated()
    {
        Instance = this;
        comboMImage = PanelOf(combo);
        comboDefPos = PositionOf(comboMImage);
        highSpeedImage = PanelOf(highSpeed);
        highSpeedDefPos = PositionOf(highSpeedImage);
        oppositeDirectionImage = PanelOf(oppositeDirection);
        oppositeDirectionDefPos = PositionOf(oppositeDirectionImage);
        timeAttackImage = PanelOf(timeLeft);
        bombRect = bombSlider?.UiRect;
        bombDefPos = bombRect?.AnchoredPosition ?? Vector2.Zero;
        WriteTimeBonus(TZ_PlayerHandler.CheckPointBonusSeconds);

        // A run starts with nothing to show in them, so they wait off screen instead of sliding away as it begins.
        Park(comboMImage, comboDefPos - new Vector2(HiddenOffset, 0f));
        Park(highSpeedImage, highSpeedDefPos + new Vector2(HiddenOffset, 0f));
        Park(oppositeDirectionImage, oppositeDirectionDefPos - new Vector2(HiddenOffset, 0f));
        if (bombRect != null)
        {
            bombRect.AnchoredPosition = bombDefPos - new Vector2(HiddenOffset, 0f);
        }
    }

    private static void Park(Image? panel, Vector2 at)
    {
        if (panel != null)
        {
            panel.UiRect.AnchoredPosition = at;
        }
    }

    protected override void OnEnabled()
    {
        _spawned ??= TZ_PlayerHandler_OnPlayerSpawned;
        TZ_PlayerHandler.OnPlayerSpawned += _spawned;
    }

    protected override void OnDisabled() => TZ_PlayerHandler.OnPlayerSpawned -= _spawned;

    protected override void OnFrame()
    {
        var p = player;
        if (p == null)
        {
            return;
        }

        // Game time, so the panels hold still while the game is paused or the continue offer is open.
        var f = Math.Clamp(SlideRate * Engine.Time.FrameDeltaTime, 0f, 1f);
        _speedShown.Show(speed, p.speed, "F0");
        Slide(comboMImage, p.combo >= 2 ? comboDefPos : comboDefPos - new Vector2(HiddenOffset, 0f), f);
        Slide(highSpeedImage, p.highSpeedCurrent > ShowThreshold ? highSpeedDefPos : highSpeedDefPos + new Vector2(HiddenOffset, 0f), f);
        Slide(oppositeDirectionImage, p.opposideDirectionCurrent > ShowThreshold ? oppositeDirectionDefPos : oppositeDirectionDefPos - new Vector2(HiddenOffset, 0f), f);

        var mode = TZ_GamePlayHandler.Instance?.mode ?? Mode.OneWay;
        if (timeAttackImage != null && timeLeft != null)
        {
            // Goes by the label's own flag, which nothing changes: in time attack the panel keeps its scene state.
            if (mode != Mode.TimeAttack && timeLeft.SceneObject.ActiveSelf)
            {
                timeAttackImage.SceneObject.SetActive(false);
            }
            else if (mode == Mode.TimeAttack && !timeLeft.SceneObject.ActiveSelf)
            {
                timeAttackImage.SceneObject.SetActive(true);
            }
        }

        if (bombSlider != null)
        {
            var bombObject = bombSlider.SceneObject;
            if (mode == Mode.Bomb && !bombObject.ActiveSelf)
            {
                bombObject.SetActive(true);
            }
            else if (mode != Mode.Bomb && bombObject.ActiveSelf)
            {
                bombObject.SetActive(false);
            }
        }

        if (_timeBonusLeft > 0f)
        {
            _timeBonusLeft -= Engine.Time.FrameDeltaTime;
            if (_timeBonusLeft <= 0f)
            {
                timeBonus?.SceneObject.SetActive(false);
            }
        }

        if (bombRect != null)
        {
            var target = p.bombTriggered ? bombDefPos : bombDefPos - new Vector2(HiddenOffset, 0f);
            bombRect.AnchoredPosition = Approach(bombRect.AnchoredPosition, target, f);
        }
    }

    protected override void OnLateFrame()
    {
        var p = player;
        if (p == null)
        {
            return;
        }

        _scoreShown.Show(score, p.score, "F0");
        _distanceShown.Show(distance, p.distance, "F2");
        _highSpeedShown.Show(highSpeed, p.highSpeedCurrent, "F1");
        _oppositeShown.Show(oppositeDirection, p.opposideDirectionCurrent, "F1");
        _timeShown.Show(timeLeft, p.timeLeft, "F1");
        _comboShown.Show(combo, p.combo);
        _coinShown.Show(coinText, coinScore);
        _gemsShown.Show(gemsText, gemsScore);
        if (bombSlider != null && TZ_GamePlayHandler.Instance?.mode == Mode.Bomb)
        {
            bombSlider.Value = p.bombHealth / 100f;
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static Image? PanelOf(Label? label) => label?.GetComponentInParent<Image>();

    private static Vector2 PositionOf(Image? image) => image?.UiRect.AnchoredPosition ?? Vector2.Zero;

    private static void Slide(Image? panel, Vector2 target, float f)
    {
        if (panel != null)
        {
            var rect = panel.UiRect;
            rect.AnchoredPosition = Approach(rect.AnchoredPosition, target, f);
        }
    }

    // A slide eases in by a share of the way each frame, which alone would never quite arrive: the last tenth of a
    // unit (well under a pixel) is put down at once, so a panel at rest stops moving and the interface stops laying
    // it out again every frame.
    private static Vector2 Approach(Vector2 from, Vector2 target, float f)
    {
        var next = Vector2.Lerp(from, target, f);
        return Vector2.DistanceSquared(next, target) < 0.01f ? target : next;
    }
}
