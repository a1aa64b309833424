using System.Collections;
using System.Globalization;
using Lanesplit.Ads;
using Lanesplit.Analytics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;

namespace Lanesplit.Ui.Results;

/// <summary>
/// The results of a run: three real seconds after the player dies it shows the distance, near misses, coins and gems
/// and the money they earned under the complete or the failed elements, and banks the gems and the money as it
/// shows them. The money can be doubled for a rewarded advertisement.
/// </summary>
public sealed class TZ_GameOverPanel : Component
{
    /// <summary>Real seconds between the end of a run and the results.</summary>
    public const float ResultsDelay = 3f;

    /// <summary>Seconds between the doubling's advertisement and the doubled money.</summary>
    public const float DoublingDelay = 1f;

    /// <summary>Opacity of the 2X MONEY button once it has been used.</summary>
    public const float DoubledButtonAlpha = 0.45f;

    /// <summary>Colour of the doubled money.</summary>
    public static readonly Color DoubledColor = new(255, 235, 4);

    public SceneObject? Panal;

    public SceneObject[] completElements = [];

    public SceneObject[] failedtElements = [];

    public Label? totalMoney;

    /// <summary>The title over a run that did not finish; its text says how it ended.</summary>
    public Label? failedTitle;

    /// <summary>The next-level and skip controls, which only the modes with levels offer.</summary>
    public SceneObject? nextButton;

    public SceneObject? skipButton;

    /// <summary>The 2X MONEY button; once the money is doubled it looks and acts disabled.</summary>
    public Button? doubleButton;

    public Label? totalCoin;

    public Label? totalGems;

    public Label? totalDistance;

    public Label? totalNearMiss;

    public Label? totalDistanceMoney;

    public Label? totalNearMissMoney;

    private float current_Level_Reward;

    private onPlayerDied? _died;
    private bool _shown;
    private bool _doubled;
    private bool _doublingPending;

    /// <summary>Raised after the results are shown and banked, with the level reward.</summary>
    public static event Action<float>? ResultsShown;

    public int totalDistanceMoneyMP => SharedProperties.Of(Engine).totalDistanceMoneyMP;

    public int totalNearMissMoneyMP => SharedProperties.Of(Engine).totalNearMissMoneyMP;

    public int totalOverspeedMoneyMP => SharedProperties.Of(Engine).totalOverspeedMoneyMP;

    public int totalOppositeDirectionMP => SharedProperties.Of(Engine).totalOppositeDirectionMP;

    /// <summary>The level reward of the run last shown.</summary>
    public float CurrentLevelReward => current_Level_Reward;

    /// <summary>Whether the money of the shown results has been doubled (or its doubling is on its way).</summary>
    public bool Doubled => _doubled;

    public void TZ_PlayerHandler_OnPlayerDied(TZ_PlayerHandler player) => StartRoutine(DisplayResults(player));

    public IEnumerator DisplayResults(TZ_PlayerHandler player)
    {
        var controller = TZ_GamePlayHandler.Instance;
        controller?.TrafficSoundSwitcher();
        yield return new WaitForRealSeconds(ResultsDelay);

        // One event per run is the rule; a second would bank the same run twice.
        if (_shown)
        {
            yield break;
        }

        _shown = true;
        AdsPluginScript.Instance?.HideBanner();
        var outcome = player.Outcome;
        var complete = outcome == RunEnd.Finished;

        // The crash picture belongs to the crash sequence; the results are never read through it.
        controller?.crashPng?.SetActive(false);
        AudioManager.instance?.PanalSwitch();
        CompleteElements(complete);
        FailedElements(!complete);
        ShowEndControls(controller, outcome);
        AudioManager.instance?.PanalSwitch();
        if (complete)
        {
            AudioManager.instance?.PlayWinSound();
        }

        controller?.player?.SetActive(false);
        if (!RunTape.Of(Engine).Playing)
        {
            ReportLevelEnd(controller);
        }

        Panal?.SetActive(true);

        var dashboard = TZ_UIDashboardDisplay.Live;
        var coinScore = dashboard?.coinScore ?? 0;
        var gemsScore = dashboard?.gemsScore ?? 0;
        totalCoin?.SetNumber(coinScore);
        totalGems?.SetNumber(gemsScore);
        var prefs = Engine.Prefs;
        prefs.AddSaturating(SaveKeys.Gems, gemsScore);

        var distance = float.IsFinite(player.distance) ? player.distance : 0f;
        totalDistance?.SetNumber(distance, "F2");
        totalNearMiss?.SetNumber((float)player.nearMisses, "F0");
        var d = MathF.Floor(distance * totalDistanceMoneyMP);
        totalDistanceMoney?.SetNumber(d, "F0");
        var n = (float)player.nearMisses * totalNearMissMoneyMP;
        totalNearMissMoney?.SetNumber(n, "F0");
        current_Level_Reward = d + n + coinScore;
        totalMoney?.SetNumber(current_Level_Reward, "F0");
        BankReward();
        RunRecorder.Of(Engine).Hold(Record(controller, player, outcome, coinScore, gemsScore));

        SceneObject.BroadcastMessage("Animate");
        SceneObject.BroadcastMessage("GetNumber");
        ResultsShown?.Invoke(current_Level_Reward);
    }

    /// <summary>Doubles the shown money for a rewarded advertisement, or says that none is available.</summary>
    public void TwoX_Rewarde()
    {
        // The reward doubles once; a second press would pay the run a third time.
        if (_doubled || !_shown)
        {
            return;
        }

        var ads = AdsPluginScript.Instance;
        if (ads != null && ads.IsRewardedAwailable())
        {
            ads.ShowRewardedAd();
            _doubled = true;
            _doublingPending = true;
            DisableDoubleButton();
            StartRoutine(With2X_Reward());
            return;
        }

        TZ_GamePlayHandler.Instance?.adnotavaiPanal?.SetActive(true);
    }

    // Faded as well as locked: the state tint alone leaves its white caption and icon looking ready to press.
    private void DisableDoubleButton()
    {
        if (doubleButton == null)
        {
            return;
        }

        doubleButton.Interactable = false;
        var group = doubleButton.SceneObject.GetComponent<CanvasGroup>() ?? doubleButton.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = DoubledButtonAlpha;
    }

    public IEnumerator With2X_Reward()
    {
        // Real time: after a declined continue the game stands still, and a wait in game time would never pay.
        yield return new WaitForRealSeconds(DoublingDelay);
        ApplyDoubling();
    }

    /// <summary>The failure title's text for how a run ended.</summary>
    public static string FailedTitleText(RunEnd outcome) => outcome switch
    {
        RunEnd.TimeUp => "TIME UP",
        RunEnd.BombExploded => "BOMB EXPLODED",
        _ => "CRASHED OUT",
    };

    public void CompleteElements(bool action) => SetAll(completElements, action);

    public void FailedElements(bool action) => SetAll(failedtElements, action);

    internal static void ResetStatics() => ResultsShown = null;

    protected override void OnEnabled()
    {
        _died ??= TZ_PlayerHandler_OnPlayerDied;
        TZ_PlayerHandler.OnPlayerDied += _died;
    }

    protected override void OnDisabled()
    {
        TZ_PlayerHandler.OnPlayerDied -= _died;

        // Leaving the scene before the doubling is due must not lose what the advertisement paid for.
        ApplyDoubling();

        // Written once the results are left, so it holds the money as finally banked.
        Engine.Services.Find<RunRecorder>()?.Commit();
    }

    /// <summary>
    /// What may follow this run: the next level only after a finished level, the skip only after a failed one, and
    /// neither in the modes without levels, where a results panel only restarts or goes to the menu.
    /// </summary>
    private void ShowEndControls(TZ_GamePlayHandler? controller, RunEnd outcome)
    {
        if (failedTitle != null && outcome != RunEnd.Finished)
        {
            failedTitle.Text = FailedTitleText(outcome);
        }

        var levels = controller == null || controller.mode is Mode.OneWay or Mode.TimeAttack;
        nextButton?.SetActive(levels && outcome == RunEnd.Finished);
        skipButton?.SetActive(levels && outcome != RunEnd.Finished);
    }

    private static void SetAll(SceneObject[]? elements, bool action)
    {
        if (elements == null)
        {
            return;
        }

        for (var i = 0; i < elements.Length; i++)
        {
            elements[i]?.SetActive(action);
        }
    }

    /// <summary>Money as a saved whole number; a float past the integer range would otherwise turn negative.</summary>
    private static int WholeMoney(float amount) => float.IsFinite(amount) ? (int)Math.Clamp(amount, 0f, int.MaxValue) : 0;

    private void ApplyDoubling()
    {
        if (!_doublingPending)
        {
            return;
        }

        _doublingPending = false;
        var log = Engine.Log;
        log.Info("current_Level_Reward" + current_Level_Reward.ToString(CultureInfo.InvariantCulture));
        var t = WholeMoney(current_Level_Reward * 2f);
        if (totalMoney != null)
        {
            // A count still running would end on the old amount and hide the doubled one.
            var counter = totalMoney.GetComponent<CountUpLabel>();
            if (counter is { IsCounting: true })
            {
                counter.Enabled = false;
                counter.Enabled = true;
            }

            totalMoney.Color = DoubledColor;
            totalMoney.SetNumber((float)t, "F0");
        }

        BankReward();
        RunRecorder.Of(Engine).Doubled(2L * WholeMoney(current_Level_Reward));
        log.Info("current_Level_Reward_2X" + current_Level_Reward.ToString(CultureInfo.InvariantCulture));
        log.Info("twoX_Txt" + t.ToString(CultureInfo.InvariantCulture));
    }

    private RunRecord Record(TZ_GamePlayHandler? controller, TZ_PlayerHandler player, RunEnd outcome, int coins, int gems)
    {
        var prefs = Engine.Prefs;
        var bike = VehicleCatalogue.EntryOf(player.carController);
        var index = bike != null ? IndexOf(bike) : prefs.GetInt(SaveKeys.SelectedPlayerCarIndex);
        bike ??= VehicleCatalogue.Get(index);
        var id = bike.playerVehicle.Name;
        var shop = new UpgradeShop(prefs);
        return new RunRecord
        {
            Mode = controller?.mode ?? (Mode)prefs.GetInt(SaveKeys.SelectedModeIndex),
            Level = controller?.currentLevel ?? prefs.GetInt(SaveKeys.CurrentLevelNo),
            Light = controller?.dayOrNight ?? DayOrNight.Day,
            Night = controller?.dayOrNight == DayOrNight.Rainy && RainWeather.AtNight(Engine),
            Bike = index,
            BikeName = bike.vehicleName,
            EngineLevel = shop.GetLevel(id, UpgradeKind.Engine),
            HandlingLevel = shop.GetLevel(id, UpgradeKind.Handling),
            BrakesLevel = shop.GetLevel(id, UpgradeKind.Brakes),
            SirenLevel = shop.GetLevel(id, UpgradeKind.Siren),
            Score = player.score,
            Distance = player.distance,
            TimeRidden = player.timeRidden,
            NearMisses = player.nearMisses,
            BestCombo = player.maxCombo,
            TopSpeed = player.topSpeed,
            Coins = coins,
            Gems = gems,
            Money = WholeMoney(current_Level_Reward),
            End = outcome,
            Date = Engine.Clock.GetUtcNow(),
            Seed = Engine.Options.Seed,
            Version = RunRecords.GameVersion,
        };
    }

    private static int IndexOf(VehicleCatalogueEntry bike)
    {
        var all = VehicleCatalogue.Vehicles;
        for (var i = 0; i < all.Count; i++)
        {
            if (ReferenceEquals(all[i], bike))
            {
                return i;
            }
        }

        return 0;
    }

    private void BankReward()
    {
        var prefs = Engine.Prefs;
        prefs.AddSaturating(SaveKeys.Currency, WholeMoney(current_Level_Reward));
    }

    private void ReportLevelEnd(TZ_GamePlayHandler? controller)
    {
        var events = OrbalEventManager.instance;
        if (events is { IsDestroyed: false } && events.Engine == Engine)
        {
            events.LevelEndedCustomEvent();
        }

        var app = FirebaseAnalyticsManager.Instance;
        if (app is { IsDestroyed: false } && app.Engine == Engine)
        {
            app.FirebaseEvent(app.levelEndEventName, controller?.currentLevel ?? 0);
        }
    }
}
