using System.Collections;
using System.Numerics;
using Lanesplit.Ads;
using Lanesplit.Analytics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Player;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui;

namespace Lanesplit.Game.Flow;

/// <summary>Listener of <see cref="TZ_GamePlayHandler.OnPaused"/>.</summary>
public delegate void onPaused();

/// <summary>Listener of <see cref="TZ_GamePlayHandler.OnResumed"/>.</summary>
public delegate void onResumed();

/// <summary>
/// The gameplay controller, one per gameplay scene. It turns the saved choices into a run: volumes and soundtrack,
/// the level layout, the player's vehicle at the spawn point, and after a fixed wait the hand-over of control. During
/// the run it is where other components look up the mode, the level, whether the run has started and the shared
/// panels; it raises the pause events and ends the run when the player dies. What follows a run (saving the score,
/// the next level, continuing, skipping) is in the other half of this class.
/// </summary>
public sealed partial class TZ_GamePlayHandler : Component, IRaceSession
{
    /// <summary>Game seconds between the spawn and the hand-over of control.</summary>
    public const float StartWait = 4f;

    private static TZ_GamePlayHandler? _instance;

    public DayOrNight dayOrNight;

    public Mode mode = Mode.OneWay;

    public Canvas? gameplayCanvas;

    public Transform? spawnLocation;

    public SceneObject? player;

    internal int selectedCarIndex;

    public int currentLevel;

    internal int selectedModeIndex;

    internal float minimumSpeed = 20f;

    public bool gameStarted;

    public bool handsActive;

    public bool paused;

    public int totalPlayedCount;

    internal AudioSource? gameplaySoundtrack;

    public SceneObject? crashPng;

    public SceneObject? rewardedPanal;

    public SceneObject? adnotavaiPanal;

    public SceneObject? skipPanalAdsNotAvailable;

    /// <summary>
    /// Gameplay scene of each level, by level number − 1: the day road, and the night road on levels 4, 6, 8 and 10.
    /// The menu's level buttons are bound with the same table.
    /// </summary>
    public static readonly IReadOnlyList<int> LevelScenes = [3, 3, 3, 4, 3, 4, 3, 4, 3, 4];

    internal int[] levelNo = [.. LevelScenes];

    internal int finalNextSceneNo;

    public List<SceneObject> trafficSpawned = [];

    public float currentSliderSoundValue;

    public float currentSliderMusicValue;

    public SceneObject? levelUnlockPanal_OnSkip;

    public SceneObject? bridgeLevel;

    public SceneObject? simpleLevel;

    private Routine? _startWait;
    private long _handOverStep = -1;
    private Action<Scene>? _sceneLoaded;

    public static event onPaused? OnPaused;

    public static event onResumed? OnResumed;

    /// <summary>The live controller; when none is kept, the one the engine finds among the loaded objects. Never creates one.</summary>
    public static TZ_GamePlayHandler? Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (_instance != null && (_instance.IsDestroyed || _instance.Engine != engine))
            {
                _instance = null;
            }

            if (_instance == null && engine != null)
            {
                _instance = engine.FindObjectOfType<TZ_GamePlayHandler>();
            }

            return _instance;
        }
    }

    bool IRaceSession.GameStarted => gameStarted;

    Mode IRaceSession.Mode => mode;

    DayOrNight IRaceSession.DayOrNight => dayOrNight;

    int IRaceSession.LevelNo => currentLevel;

    List<SceneObject> IRaceSession.TrafficSpawned => trafficSpawned;

    /// <summary>Whether the wait before the start is still running.</summary>
    public bool WaitingForStart => _startWait is { IsDone: false };

    /// <summary>Game time at which the running start wait hands over control, for the countdown on screen.</summary>
    public double StartAt { get; private set; } = double.NaN;

    /// <summary>Toggles the pause state. Stopping time and sound is the pause menu's answer to the events.</summary>
    public void Paused()
    {
        var wasPaused = paused;
        paused = !paused;
        if (wasPaused)
        {
            OnResumed?.Invoke();
        }
        else
        {
            OnPaused?.Invoke();
        }
    }

    /// <summary>Creates the player's vehicle at the spawn point, rolling forward without the player's input.</summary>
    public void SpawnCar()
    {
        if (selectedCarIndex < 0 || selectedCarIndex >= VehicleCatalogue.Count)
        {
            Engine.Log.Warning($"SelectedPlayerCarIndex {selectedCarIndex} is not in the vehicle catalogue; riding vehicle 0");
            selectedCarIndex = 0;
        }

        var template = VehicleCatalogue.Get(selectedCarIndex).playerVehicle;
        var spawnPosition = spawnLocation?.Position ?? Vector3.Zero;
        var spawnRotation = spawnLocation?.Rotation ?? Quaternion.Identity;
        var controller = VehicleSpawner.Spawn(template, spawnPosition, spawnRotation, registerAsPlayer: true, controllable: false, engineRunning: true);
        player = controller.SceneObject;
        var tape = RunTape.Of(Engine);
        controller.InputTape = tape.Recording || tape.Playing ? tape : null;

        // Whatever the spawn point's turn, the run is ridden along the world's forward axis.
        player.Transform.Position = spawnPosition;
        player.Transform.Rotation = Quaternion.Identity;
        var launch = new Vector3(0f, 0f, minimumSpeed / 1.75f);
        var body = player.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = launch;
        }
        else
        {
            controller.SetForwardSpeed(launch.Z);
        }

        if (dayOrNight is DayOrNight.Night or DayOrNight.Rainy)
        {
            controller.LowBeamHeadlightsOn = true;
        }
    }

    /// <summary>Switches on the bridge layout in levels 5 and 7 and the simple one everywhere else.</summary>
    public void CheckLevel()
    {
        var bridge = currentLevel is 7 or 5;
        bridgeLevel?.SetActive(bridge);
        simpleLevel?.SetActive(!bridge);
    }

    /// <summary>
    /// Waits the start wait in game time, then hands control to the player and reports the level start. The wait is
    /// counted in physics steps and ends on one, so control comes on the same step at any frame rate.
    /// </summary>
    public IEnumerator WaitForGameStart()
    {
        StartAt = Engine.Time.Time + StartWait;
        _handOverStep = Engine.Time.PhysicsSteps + (long)MathF.Round(StartWait / Engine.Time.FixedDeltaTime);
        while (_handOverStep >= 0)
        {
            yield return null;

            // Should the vehicle have no player component to say so, the run's steps still begin.
            RunTape.Of(Engine).StartRiding();
        }
    }

    private void HandOver()
    {
        _handOverStep = -1;
        var controller = player?.GetComponentInParent<VehicleController>();
        if (controller != null)
        {
            controller.CanControl = true;
        }

        gameStarted = true;
        StartAt = double.NaN;

        // A replay is watched, not played: the analytics hear of it no more than the save does.
        if (!RunTape.Of(Engine).Playing)
        {
            ReportLevelStart();
        }
    }

    /// <summary>Silences every traffic vehicle, for the results screen.</summary>
    public void TrafficSoundSwitcher()
    {
        for (var i = 0; i < trafficSpawned.Count; i++)
        {
            var sounds = trafficSpawned[i]?.Transform.Find("All Audio Sources");
            sounds?.SceneObject.SetActive(false);
        }
    }

    public void TZ_PlayerHandler_OnPlayerSpawned(TZ_PlayerHandler player)
    {
        gameStarted = false;
        var controller = player.GetComponentInParent<VehicleController>();
        if (controller != null)
        {
            controller.CanControl = false;
        }

        StartWaitOnce();
    }

    public void TZ_PlayerHandler_OnNearMiss(TZ_PlayerHandler player, int score, Side side)
    {
    }

    public void TZ_PlayerHandler_OnPlayerDied(TZ_PlayerHandler player)
    {
        gameStarted = false;
        StartRoutine(OnGameOver(1f));
    }

    /// <summary>Forgets the live controller and every listener; tests call it between engines.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        OnPaused = null;
        OnResumed = null;
    }

    protected override void OnCreated()
    {
        _instance = this;
        RaceSession.Begin(Engine, this);

        AdsPluginScript.Instance?.HideBanner();
        Engine.Time.TimeScale = 1f;
        var prefs = Engine.Prefs;
        Engine.Audio.ListenerVolume = ReadVolume(SaveKeys.SoundVolume);
        var music = AudioManager.instance?.bgmSource;
        if (music != null)
        {
            music.Volume = ReadVolume(SaveKeys.MusicVolume);
        }

        StartSoundtrack();

        selectedCarIndex = prefs.GetInt(SaveKeys.SelectedPlayerCarIndex);
        selectedModeIndex = prefs.GetInt(SaveKeys.SelectedModeIndex);
        totalPlayedCount = prefs.GetInt(SaveKeys.TotalPlayedCount);
        currentLevel = prefs.GetInt(SaveKeys.CurrentLevelNo);
        if (selectedModeIndex is >= 0 and <= 3)
        {
            mode = (Mode)selectedModeIndex;
        }
    }

    protected override void OnEnabled()
    {
        _sceneLoaded ??= OnSceneLoaded;
        Engine.Scenes.SceneLoaded += _sceneLoaded;
        TZ_PlayerHandler.OnPlayerSpawned += TZ_PlayerHandler_OnPlayerSpawned;
        TZ_PlayerHandler.OnNearMiss += TZ_PlayerHandler_OnNearMiss;
        TZ_PlayerHandler.OnPlayerDied += TZ_PlayerHandler_OnPlayerDied;
    }

    protected override void OnDisabled()
    {
        Engine.Scenes.SceneLoaded -= _sceneLoaded;
        TZ_PlayerHandler.OnPlayerSpawned -= TZ_PlayerHandler_OnPlayerSpawned;
        TZ_PlayerHandler.OnNearMiss -= TZ_PlayerHandler_OnNearMiss;
        TZ_PlayerHandler.OnPlayerDied -= TZ_PlayerHandler_OnPlayerDied;
    }

    protected override void OnFirstFrame()
    {
        CheckLevel();
        if (gameplayCanvas != null)
        {
            gameplayCanvas.Enabled = true;
        }

        handsActive = true;
        SpawnCar();
        StartWaitOnce();
    }

    protected override void OnPhysicsStep()
    {
        if (_handOverStep >= 0 && Engine.Time.PhysicsSteps >= _handOverStep)
        {
            HandOver();
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }

        RaceSession.End(Engine, this);
        RunTape.Of(Engine).EndRun();
        RunRandom.End(Engine);
    }

    /// <summary>
    /// Starts the wait unless one is running. The spawn event and the first frame both ask for it in the same frame;
    /// two waits would hand over control and report the level start twice.
    /// </summary>
    private void StartWaitOnce()
    {
        if (WaitingForStart)
        {
            return;
        }

        _startWait = StartRoutine(WaitForGameStart());
    }

    /// <summary>Tells both analytics services that the level has started; the run's single wait makes it once per run.</summary>
    private void ReportLevelStart()
    {
        var events = OrbalEventManager.instance;
        if (events is { IsDestroyed: false } && events.Engine == Engine)
        {
            events.LevelStartCustomEvent();
        }

        var app = FirebaseAnalyticsManager.Instance;
        if (app is { IsDestroyed: false } && app.Engine == Engine)
        {
            app.FirebaseEvent(app.levelStartEventName, currentLevel);
        }
    }

    private void StartSoundtrack()
    {
        // The menu's music, if the player started it there, gives way to the run's.
        AudioManager.instance?.bgmSource?.Stop();

        var clips = SharedProperties.Of(Engine).gameplayClips;
        if (clips == null || clips.Count == 0)
        {
            return;
        }

        var clip = clips[Engine.Random.Next(0, clips.Count)];

        // The run's music: it follows the music volume (and the music slider, live), not the sound volume.
        var volume = musicController.SoundtrackLevel(ReadVolume(SaveKeys.MusicVolume));
        gameplaySoundtrack = AudioSourceFactory.NewAudioSource(SceneObject, "GamePlay Soundtrack", 0f, 0f, volume, clip, loop: true, playNow: true, destroyAfterFinished: false);

        // The soundtrack plays on at its own volume while the game is paused or the sound is turned down.
        gameplaySoundtrack.IgnoreListenerPause = true;
        gameplaySoundtrack.IgnoreListenerVolume = true;
    }

    /// <summary>
    /// A saved volume: full when absent or not saved as a float; a damaged value is used clamped, with a warning,
    /// rather than left to the mixer.
    /// </summary>
    private float ReadVolume(string key)
    {
        var v = PlayerprefManager.ReadVolume(Engine.Prefs, key);
        if (!float.IsFinite(v) || v < 0f || v > 1f)
        {
            Engine.Log.Warning($"saved {key} {v} is outside 0..1; using it clamped");
            v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        }

        return v;
    }

    private void OnSceneLoaded(Scene scene)
    {
        Engine.Time.TimeScale = 1f;
        Engine.Audio.ListenerPaused = false;
    }
}
