using Lanesplit.Ads;
using Lanesplit.Analytics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Game.Flow;

/// <summary>
/// Runs the main menu: the showroom with every catalogue vehicle created once and one on show, buying vehicles with
/// cash or gems, the mode and level choice with the levels' completed, unlocked and locked states, the best scores,
/// the balances, and the start of a level. It writes the three selections the gameplay controller reads at the start
/// of a run. Panels, labels and buttons are scene data; the public operations are bound to the buttons.
/// </summary>
public sealed partial class TZ_MainMenuHandler : Component
{
    /// <summary>Name of the menu music's audio source.</summary>
    public const string SoundtrackName = "Main Menu Soundtrack";

    private static TZ_MainMenuHandler? _instance;

    internal static void ResetStatics() => _instance = null;

    public Transform? carSpawnLocation;
    public SceneObject?[] createdCars = [];
    public VehicleController? currentCar;
    public int carIndex;
    public int modeIndex;
    public int unlockedMod1Levels;
    public int unlockedMod2Levels;
    public SceneObject? optionsMenu;
    public SceneObject? optionsMenu_Mobile;
    public SceneObject? carSelectionMenu;
    public SceneObject? modsSelectionMenu;
    public SceneObject? sceneSelectionMenu;
    public SceneObject? loadingScreen;
    public Slider? loadingBar;
    public SceneLoad? async;
    public VehicleController?[] currentCarControllers = [];
    public UpgradeApplier?[] currentModAppliers = [];
    public Label? currency;
    public SceneObject? buyCarButton;
    public SceneObject? insufficientBalacePanal;
    public SceneObject? buyPanal;
    public SceneObject? successfullyPurchasePanal;
    public SceneObject? selectCarButton;
    public SceneObject? modCarPanel;
    public Label? vehicleNameText;
    public Label? bestScoreOneWay;
    public Label? bestScoreTwoWay;
    public Label? bestScoreTimeLeft;
    public Label? bestScoreBomb;
    public AudioSource? mainMenuSoundtrack;
    public Button[] levels = [];
    public Label? gems;
    public List<Label> showLevelStatus = [];
    public int[] gemBuyPrice = [];
    public Label? cashtxt;
    public Label? gemTxt;

    /// <summary>The live menu; looked up among the loaded components when none is known yet. Never creates one.</summary>
    public static TZ_MainMenuHandler? Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (_instance != null && (_instance.IsDestroyed || engine == null || _instance.Engine != engine))
            {
                // Left over from an engine that has gone (tests run engine after engine).
                _instance = null;
            }

            if (_instance == null && engine != null)
            {
                _instance = engine.FindObjectOfType<TZ_MainMenuHandler>();
            }

            return _instance;
        }
    }

    /// <summary>The vehicles on sale, in showroom order: the template's catalogue unless the scene gives its own.</summary>
    public IReadOnlyList<VehicleCatalogueEntry> Catalogue { get; set; } = VehicleCatalogue.Vehicles;

    /// <summary>The catalogue entry on show.</summary>
    public VehicleCatalogueEntry? CurrentEntry => carIndex >= 0 && carIndex < Catalogue.Count ? Catalogue[carIndex] : null;

    /// <summary>Whether the vehicle on show is owned.</summary>
    public bool IsCurrentOwned => IsOwned(carIndex);

    /// <summary>Whether the showroom vehicle at a catalogue index is owned (its "Owned" key reads 1).</summary>
    public bool IsOwned(int index) =>
        index >= 0 && index < createdCars.Length && createdCars[index] is { } car && Engine.Prefs.GetInt(SaveKeys.Owned(car.Name)) == 1;

    /// <summary>Shows the vehicle at <see cref="carIndex"/>, with its owned state, prices and name.</summary>
    public void SpawnCar()
    {
        var prefs = Engine.Prefs;
        var count = Math.Min(Catalogue.Count, createdCars.Length);
        if (count == 0)
        {
            return;
        }

        if (carIndex < 0 || carIndex >= count)
        {
            // A damaged or stale selection would index past the showroom; the first vehicle is always there.
            Engine.Log.Warning($"vehicle index {carIndex} is not in the showroom; showing vehicle 0");
            carIndex = 0;
        }

        var e = Catalogue[carIndex];
        var v = createdCars[carIndex];
        if (v == null)
        {
            return;
        }

        var ownedKey = SaveKeys.Owned(v.Name);
        if (e.price < 1 || e.unlocked)
        {
            prefs.SetInt(ownedKey, 1);
        }

        if (prefs.GetInt(ownedKey) == 1)
        {
            cashtxt?.Text = "0";
            gemTxt?.Text = "0";
            buyCarButton?.SetActive(false);
            selectCarButton?.SetActive(true);
            modCarPanel?.SetActive(true);
        }
        else
        {
            selectCarButton?.SetActive(false);
            buyCarButton?.SetActive(true);
            modCarPanel?.SetActive(false);
            cashtxt?.SetNumber(e.price);
            gemTxt?.SetNumber(GemPrice(carIndex));
        }

        foreach (var car in createdCars)
        {
            if (car != null && car.ActiveSelf)
            {
                car.SetActive(false);
                PutOnSpot(car);
            }
        }

        v.SetActive(true);
        currentCar = carIndex < currentCarControllers.Length ? currentCarControllers[carIndex] : v.GetComponentInChildren<VehicleController>(true);
        vehicleNameText?.Text = e.vehicleName;
    }

    /// <summary>Invoked from the user interface: the next vehicle, wrapping to the first.</summary>
    public void PositiveCarIndex()
    {
        carIndex++;
        if (carIndex >= createdCars.Length)
        {
            carIndex = 0;
        }

        SpawnCar();
    }

    /// <summary>Invoked from the user interface: the previous vehicle, wrapping to the last.</summary>
    public void NegativeCarIndex()
    {
        carIndex--;
        if (carIndex < 0)
        {
            carIndex = Math.Max(0, createdCars.Length - 1);
        }

        SpawnCar();
    }

    /// <summary>Invoked from the user interface: rides the vehicle on show from now on.</summary>
    public void SelectCar() => Engine.Prefs.SetInt(SaveKeys.SelectedPlayerCarIndex, carIndex);

    /// <summary>Invoked from the user interface: buys the vehicle on show with cash.</summary>
    public void BuyCarWithCurrency()
    {
        var e = CurrentEntry;
        if (e != null)
        {
            Buy(SaveKeys.Currency, e.price);
        }
    }

    /// <summary>Invoked from the user interface: buys the vehicle on show with gems.</summary>
    public void BuyCarWithGems()
    {
        if (carIndex < 0 || carIndex >= gemBuyPrice.Length)
        {
            // Without a gem price the vehicle cannot be bought with gems; charging nothing would give it away.
            Engine.Log.Warning($"vehicle {carIndex} has no gem price");
            return;
        }

        Buy(SaveKeys.Gems, gemBuyPrice[carIndex]);
    }

    /// <summary>Invoked from the user interface: shows one menu panel and hides the others.</summary>
    public void EnableMenu(SceneObject? activeMenu)
    {
        if (activeMenu != null && (activeMenu == optionsMenu || activeMenu == optionsMenu_Mobile))
        {
            activeMenu = VehicleSettings.IsMobile ? optionsMenu_Mobile : optionsMenu;
        }

        optionsMenu?.SetActive(false);
        optionsMenu_Mobile?.SetActive(false);
        carSelectionMenu?.SetActive(false);
        modsSelectionMenu?.SetActive(false);
        sceneSelectionMenu?.SetActive(false);
        loadingScreen?.SetActive(false);
        activeMenu?.SetActive(true);
        if (activeMenu != null && activeMenu == modsSelectionMenu)
        {
            BestScores();
        }
    }

    /// <summary>Invoked from the user interface: chooses the mode, then shows its levels.</summary>
    public void SelectMode(int _modeIndex)
    {
        var prefs = Engine.Prefs;
        prefs.SetInt(SaveKeys.SelectedModeIndex, _modeIndex);
        modeIndex = prefs.GetInt(SaveKeys.SelectedModeIndex);
        Engine.Log.Info("Modeindex" + modeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EnableMenu(sceneSelectionMenu);
        CheckforLevelStatus();
        CheckLevels();
    }

    /// <summary>Invoked from the user interface by a level button: the level about to be played.</summary>
    public void CurrentLevelNo(int levelno) => Engine.Prefs.SetInt(SaveKeys.CurrentLevelNo, levelno);

    /// <summary>Invoked from the user interface by a level button: loads the level's gameplay scene in the background.</summary>
    public void SelectScene(int levelIndex)
    {
        SelectCar();
        LoadLevelScene(levelIndex);
    }

    /// <summary>Invoked from the user interface.</summary>
    public void QuitGame() => Engine.Quit();

    /// <summary>Invoked from the user interface: opens the privacy policy through the advertising facade, if there is one.</summary>
    public void Privacy() => AdsPluginScript.Instance?.PrivacyPolicy();

    /// <summary>Creates every catalogue vehicle at the showroom spot, hidden, with its controller and upgrade applier.</summary>
    public void CreateCars()
    {
        var n = Catalogue.Count;
        createdCars = new SceneObject?[n];
        currentCarControllers = new VehicleController?[n];
        currentModAppliers = new UpgradeApplier?[n];
        var position = carSpawnLocation?.Position ?? System.Numerics.Vector3.Zero;
        var rotation = carSpawnLocation?.Rotation ?? System.Numerics.Quaternion.Identity;
        for (var i = 0; i < n; i++)
        {
            var controller = VehicleSpawner.Spawn(Catalogue[i].playerVehicle, position, rotation, registerAsPlayer: false, controllable: false, engineRunning: false);
            var root = controller.SceneObject;
            for (var t = root.Transform.Parent; t != null; t = t.Parent)
            {
                root = t.SceneObject;
            }

            createdCars[i] = root;
            root.SetActive(false);
            currentCarControllers[i] = controller;
            currentModAppliers[i] = root.GetComponentInChildren<UpgradeApplier>(includeInactive: true);
        }
    }

    /// <summary>Shows the four best scores.</summary>
    public void BestScores()
    {
        var prefs = Engine.Prefs;
        bestScoreOneWay?.Text = BestScoreText(prefs.GetInt(SaveKeys.BestScoreOneWay));
        bestScoreTwoWay?.Text = BestScoreText(prefs.GetInt(SaveKeys.BestScoreTwoWay));
        bestScoreTimeLeft?.Text = BestScoreText(prefs.GetInt(SaveKeys.BestScoreTimeAttack));
        bestScoreBomb?.Text = BestScoreText(prefs.GetInt(SaveKeys.BestScoreBomb));
    }

    protected override void OnCreated()
    {
        _instance = this;
        Engine.Time.TimeScale = 1f;
        var firebase = FirebaseAnalyticsManager.Instance;
        // Without the analytics manager in the scene the flag is simply not set.
        Engine.Log.Info(firebase is { IsDestroyed: false } f && f.Engine == Engine && f.isFireBaseInitialized ? "True" : "False");
        if (AdsPluginScript.instance is { IsDestroyed: false } ads && ads.Engine == Engine)
        {
            ads.ShowBanner();
        }

        Kavex_Analytics.StartVendorDataCollection();
        Engine.TargetFrameRate = 60;
        StartSoundtrack();

        var prefs = Engine.Prefs;
        carIndex = prefs.GetInt(SaveKeys.SelectedPlayerCarIndex);
        // Only the counter that is missing starts again at 1: resetting both would throw away the other mode's progress.
        if (prefs.GetInt(SaveKeys.UnlockedMod1Levels) < 1)
        {
            prefs.SetInt(SaveKeys.UnlockedMod1Levels, 1);
        }

        if (prefs.GetInt(SaveKeys.UnlockedMod2Levels) < 1)
        {
            prefs.SetInt(SaveKeys.UnlockedMod2Levels, 1);
        }

        unlockedMod1Levels = prefs.GetInt(SaveKeys.UnlockedMod1Levels);
        unlockedMod2Levels = prefs.GetInt(SaveKeys.UnlockedMod2Levels);
        CreateCars();
        SpawnCar();
    }

    protected override void OnFrame()
    {
        var prefs = Engine.Prefs;
        var musicVolume = prefs.GetFloat(SaveKeys.MusicVolume);
        if (MenuAudio.MusicSource is { } music)
        {
            music.Volume = musicVolume;
        }

        // The menu's own soundtrack ignores the listener's volume, so without this the music setting would not reach it.
        mainMenuSoundtrack?.Volume = musicVolume;

        currency?.SetNumber(prefs.GetInt(SaveKeys.Currency));
        gems?.SetNumber(prefs.GetInt(SaveKeys.Gems));
        if (async is { IsDone: false } load && loadingBar != null)
        {
            loadingBar.Value = load.Progress;
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static string BestScoreText(int score) => "BEST SCORE\n" + score.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private int GemPrice(int index) => index >= 0 && index < gemBuyPrice.Length ? gemBuyPrice[index] : 0;

    private void Buy(string balanceKey, int price)
    {
        var prefs = Engine.Prefs;
        var v = carIndex >= 0 && carIndex < createdCars.Length ? createdCars[carIndex] : null;
        if (v == null)
        {
            return;
        }

        var ownedKey = SaveKeys.Owned(v.Name);
        if (prefs.GetInt(ownedKey) == 1)
        {
            // Paying for a vehicle already owned would only lose the money.
            buyPanal?.SetActive(false);
            return;
        }

        // A negative price (damaged scene data) would pay the player for the vehicle.
        price = Math.Max(0, price);
        var balance = prefs.GetInt(balanceKey);
        if (balance < price)
        {
            insufficientBalacePanal?.SetActive(true);
            buyPanal?.SetActive(false);
            return;
        }

        prefs.SetInt(balanceKey, balance - price);
        successfullyPurchasePanal?.SetActive(true);
        buyPanal?.SetActive(false);
        prefs.SetInt(ownedKey, 1);
        SpawnCar();
    }

    /// <summary>Shows the loading screen and loads a level's scene in the background; false when the build lacks it.</summary>
    private bool LoadLevelScene(int levelIndex)
    {
        if (!Engine.Scenes.Exists(levelIndex))
        {
            // A loading screen for a scene that never comes would hold the player there for good.
            Engine.Log.Error($"level scene {levelIndex} is not in the build; staying in the menu");
            return false;
        }

        EnableMenu(loadingScreen);
        async = Engine.Scenes.LoadInBackground(levelIndex);
        return true;
    }

    private void PutOnSpot(SceneObject car)
    {
        if (carSpawnLocation != null)
        {
            car.Transform.Position = carSpawnLocation.Position;
            car.Transform.Rotation = carSpawnLocation.Rotation;
        }
    }

    private void StartSoundtrack()
    {
        var clips = SharedProperties.Of(Engine).mainMenuClips;
        if (clips == null || clips.Count == 0)
        {
            return;
        }

        var clip = clips[Engine.Random.Next(clips.Count)];
        mainMenuSoundtrack = AudioSourceFactory.NewAudioSource(SceneObject, SoundtrackName, 0f, 0f, 1f, clip, loop: true, playNow: true, destroyAfterFinished: false);
        mainMenuSoundtrack.IgnoreListenerPause = true;
        mainMenuSoundtrack.IgnoreListenerVolume = true;
    }
}
