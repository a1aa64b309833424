using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Input;
using Lanesplit.Game.Replay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui;

namespace Lanesplit.Game.Player;

public delegate void onPlayerSpawned(TZ_PlayerHandler player);

public delegate void onNearMiss(TZ_PlayerHandler player, int score, Side side);

public delegate void onPlayerDied(TZ_PlayerHandler player);

/// <summary>
/// The player's vehicle during a run: it turns the vehicle's motion into the run's numbers (speed, distance, score,
/// high-speed and oncoming-side time, the time-attack clock, the bomb), puts a stalled or off-road vehicle back on the
/// road, sounds the horn, raises the player events and ends the run. Near misses, crashes and the track's trigger
/// volumes are in the other parts of this class. Counting runs only while the controller says the run has started.
/// </summary>
public sealed partial class TZ_PlayerHandler : Component
{
    /// <summary>Bomb speed limit, km/h: above it the bomb arms and heals, at or below it the armed bomb burns.</summary>
    public const float BombSpeed = 80f;

    public static TZ_PlayerHandler? instance;

    private GameControls? _controls;

    public VehicleController? carController;

    public RoadPool? roadPooling;

    public Rigidbody? rigid;

    public bool gameOver;

    public float score;

    public float timeLeft = 80f;

    /// <summary>Starting clock of each time-attack level in seconds, by level number − 1.</summary>
    public static readonly IReadOnlyList<float> TimeAttackSeconds = [20f, 30f, 40f, 45f, 50f, 55f, 60f, 65f, 65f, 65f];

    public float[] time = [.. TimeAttackSeconds];

    public int combo;

    public int maxCombo;

    public float speed;

    public float distance;

    /// <summary>Game seconds ridden since the start, for the run's record.</summary>
    public float timeRidden;

    /// <summary>The fastest the vehicle went in this run, km/h, for the run's record.</summary>
    public float topSpeed;

    public float highSpeedCurrent;

    public float opposideDirectionCurrent;

    public Vector3 previousPosition;

    public string? currentTrafficCarNameLeft;

    public string? currentTrafficCarNameRight;

    public int nearMisses;

    public float comboTime;

    public bool bombTriggered;

    public float bombHealth = 100f;

    public AudioSource? hornSource;

    public Animator? tZ_CarCamera_Animator;

    public Animator? playerHandsAnimator;

    public bool isCrashedAnimPlayed;

    public SceneObject? playerHands;

    public int coinValue;

    public bool iconicDone;

    private Action<VehicleController>? _gearShifted;
    private Action<VehicleController>? _slideLost;
    private bool _completeAsked;
    private RunEnd _endedBy = RunEnd.Finished;

    public static event onPlayerSpawned? OnPlayerSpawned;

    public static event onNearMiss? OnNearMiss;

    public static event onPlayerDied? OnPlayerDied;

    /// <summary>The controller's <c>gameStarted</c>; false without a controller.</summary>
    public static bool gameStarted => TZ_GamePlayHandler.Instance?.gameStarted ?? false;

    public int minimumSpeedForGainScore => SharedProperties.Of(Engine).minimumSpeedForGainScore;

    public int minimumSpeedForHighSpeed => SharedProperties.Of(Engine).minimumSpeedForHighSpeed;

    /// <summary>How the run ended (or would end now): a crash not continued, the clock, the bomb, or the finish.</summary>
    public RunEnd Outcome => isCrashedAnimPlayed ? RunEnd.Crashed : _endedBy;

    /// <summary>Ends the run at once. The delay is not used; the game-over routines that listen wait on their own.</summary>
    public void OnGameOver(float delayTime)
    {
        // A time-attack timeout after a crash and then the offer's answer both end the run; results are banked once.
        if (gameOver)
        {
            return;
        }

        OnPlayerDied?.Invoke(this);
        gameOver = true;
        if (carController != null)
        {
            carController.CanControl = false;
            carController.EngineRunning = false;
        }
    }

    /// <summary>Puts a stalled or off-road vehicle back on the road's centre line, 10 m ahead, at 72 km/h.</summary>
    public void CheckStatus()
    {
        var controller = TZ_GamePlayHandler.Instance;
        if (roadPooling == null || (rigid != null && rigid.IsKinematic) || (controller != null && !controller.gameStarted))
        {
            return;
        }

        var p = Transform.Position;
        if (!(speed < 5f || MathF.Abs(p.X) > 10f || MathF.Abs(p.Y) > 10f))
        {
            return;
        }

        Transform.Position = new Vector3(0f, 2f, p.Z + 10f);
        Transform.Rotation = Quaternion.Identity;
        if (rigid != null)
        {
            rigid.AngularVelocity = Vector3.Zero;
            rigid.Velocity = new Vector3(0f, 0f, 20f);
        }
        else
        {
            carController?.SetForwardSpeed(20f);
        }
    }

    /// <summary>Forgets the live handler and every listener; tests call it between engines.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        OnPlayerSpawned = null;
        OnNearMiss = null;
        OnPlayerDied = null;
    }

    protected override void OnCreated()
    {
        PrepareCrash();

        // In a scene without the dashboard (a showroom) the bike is only looked at.
        if (TZ_UIDashboardDisplay.Live == null)
        {
            Enabled = false;
            return;
        }

        instance = this;
        carController = GetComponentInParent<VehicleController>();
        roadPooling = Engine.FindObjectOfType<RoadPool>();
        tZ_CarCamera_Animator = Engine.FindObjectOfType<ChaseCamera>()?.Animator;
        playerHandsAnimator = playerHands?.GetComponent<Animator>();
        rigid = GetComponent<Rigidbody>();
    }

    protected override void OnEnabled()
    {
        OnPlayerSpawned?.Invoke(this);
        if (carController != null)
        {
            if (!carController.EngineRunning)
            {
                carController.StartEngine();
            }

            _gearShifted ??= OnGearShifted;
            carController.GearShifted += _gearShifted;
            _slideLost ??= OnSlideLost;
            carController.SlideLost += _slideLost;
        }

        hornSource = AudioSourceFactory.NewAudioSource(SceneObject, "Horn", 10f, 100f, 1f, SharedProperties.Of(Engine).hornClip, loop: true, playNow: false, destroyAfterFinished: false);
    }

    protected override void OnDisabled()
    {
        if (carController != null && _gearShifted != null)
        {
            carController.GearShifted -= _gearShifted;
        }

        if (carController != null && _slideLost != null)
        {
            carController.SlideLost -= _slideLost;
        }

        // Hidden volumes wait with this vehicle; a volume hidden when it goes stays hidden.
        _hidden.Clear();
    }

    protected override void OnFirstFrame()
    {
        RunTape.Of(Engine).StartRiding();
        var level = TZ_GamePlayHandler.Instance?.currentLevel ?? 0;
        if (level is >= 1 and <= 10 && level <= time.Length)
        {
            timeLeft = time[level - 1];
        }
    }

    protected override void OnFrame()
    {
        var controller = TZ_GamePlayHandler.Instance;
        if (playerHands != null && controller != null && controller.handsActive)
        {
            playerHands.SetActive(true);
        }

        // The tester's key is seen on the frame and acted on at the next physics step, where a replay finds it too.
        if (!gameOver && (_controls ??= GameControls.Of(Engine)).CompleteLevel.WasPressed(Engine.Input))
        {
            _completeAsked = true;
        }
    }

    // The run's numbers move on the physics step, not the frame: the same input then gives the same run at any frame rate.
    protected override void OnPhysicsStep()
    {
        RearmHiddenVolumes();
        var controller = TZ_GamePlayHandler.Instance;
        if (gameOver || controller == null || !controller.gameStarted)
        {
            _completeAsked = false;
            return;
        }

        RunStep(controller, Engine.Time.FixedDeltaTime);
        if (!gameOver && gameStarted)
        {
            CheckNearMiss();
        }
    }

    private void RunStep(TZ_GamePlayHandler controller, float dt)
    {
        var props = SharedProperties.Of(Engine);
        // Without a vehicle controller there is nothing to sample; the last speed stands.
        speed = carController != null ? carController.Speed : speed;
        timeRidden += dt;
        topSpeed = MathF.Max(topSpeed, speed);
        var p = Transform.Position;
        distance += Vector3.Distance(previousPosition, p) / 1000f;
        previousPosition = p;

        if (speed >= props.minimumSpeedForGainScore)
        {
            score += speed * (dt * 0.05f) * RainWeather.ScoreMultiplier(Engine);
        }

        highSpeedCurrent = speed >= props.minimumSpeedForHighSpeed ? highSpeedCurrent + dt : 0f;

        // The oncoming lanes lie left of the centre line.
        opposideDirectionCurrent = speed >= 0.5f * props.minimumSpeedForHighSpeed && p.X <= 0f && controller.mode == Mode.TwoWay
            ? opposideDirectionCurrent + dt
            : 0f;

        if (controller.mode == Mode.TimeAttack)
        {
            timeLeft -= dt;
            if (timeLeft < 0f)
            {
                timeLeft = 0f;
                _endedBy = RunEnd.TimeUp;
                OnGameOver(0f);
            }
        }

        comboTime += dt;
        if (controller.mode == Mode.Bomb)
        {
            BombStep(dt);
        }

        if (comboTime >= 2f)
        {
            combo = 0;
        }

        CheckStatus();
        var complete = _completeAsked;
        _completeAsked = false;
        if (RunTape.Of(Engine).CompleteLevel(complete))
        {
            CheckForComplete();
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void BombStep(float dt)
    {
        if (speed > BombSpeed)
        {
            if (!bombTriggered)
            {
                bombTriggered = true;
            }
            else
            {
                bombHealth += 5f * dt;
            }
        }
        else if (bombTriggered)
        {
            bombHealth -= 10f * dt;
        }

        bombHealth = Math.Clamp(bombHealth, 0f, 100f);

        // Collisions wear the bomb down too, so an unarmed bomb can still go off here.
        if (bombHealth <= 0f)
        {
            Explode();
        }
    }

    private void Explode()
    {
        var effect = SharedProperties.Of(Engine).explosionEffect;
        if (effect != null)
        {
            Engine.Instantiate(effect, Transform.Position, Transform.Rotation);
        }

        if (rigid != null)
        {
            rigid.IsKinematic = true;
        }

        _endedBy = RunEnd.BombExploded;
        OnGameOver(0f);
    }

    private void HornUpdate()
    {
        if (hornSource == null || carController == null)
        {
            return;
        }

        if (carController.HighBeamHeadlightsOn)
        {
            var kit = GetComponent<UpgradeKit>();
            if (kit != null && kit.SirenAttached)
            {
                hornSource.Clip = SharedProperties.Of(Engine).sirenClip;
            }

            if (!hornSource.IsPlaying)
            {
                hornSource.Play();
            }
        }
        else if (hornSource.IsPlaying)
        {
            hornSource.Stop();
        }
    }

    private void OnGearShifted(VehicleController vehicle) => instance?.playerHandsAnimator?.SetTrigger(AnimatorClips.GearShifted);
}
