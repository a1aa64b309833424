using Lanesplit.App;
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui.Splash;

/// <summary>
/// The splash loader. Its bar fills at a steady rate of game time; half way it asks for the app-open ad, and near the
/// end it starts the background load of the main menu, which replaces this scene once loaded. The bar follows the
/// clock alone, not the load's real progress.
/// </summary>
public sealed class Splsah : Component
{
    public const int MainMenuBuildIndex = SceneTable.MainMenu;

    /// <summary>Bar value from which the main menu loads.</summary>
    public const float MenuLoadValue = 99f;

    /// <summary>Bar value from which the app-open ad is asked for.</summary>
    public const float AppOpenValue = 50f;

    public const int FreeRideBuildIndex = SceneTable.FreeRide;
    public const int ShowcaseBuildIndex = SceneTable.Showcase;

    /// <summary>The bar; the scene gives it a maximum of at least 99.</summary>
    public Slider? loadingBar;

    /// <summary>Fill rate in bar units per second of game time.</summary>
    public float timeSmoother = 1f;

    /// <summary>The main-menu load has been started.</summary>
    public bool timerCompleted;

    /// <summary>The app-open ad has been asked for.</summary>
    public bool adDisplayed;

    /// <summary>Declared for the background load; nothing reads or keeps it.</summary>
    public SceneLoad? async;

    protected override void OnFirstFrame()
    {
        // Nothing pauses on the splash: a time scale left at 0 by an earlier scene would hold the bar, and the game, here for good.
        if (HasBar && Engine.Time.TimeScale <= 0f)
        {
            Engine.Time.TimeScale = 1f;
        }
    }

    protected override void OnFrame()
    {
        if (!HasBar)
        {
            return;
        }

        var bar = loadingBar!;
        bar.Value += Engine.Time.DeltaTime * timeSmoother;

        // Both thresholds are tested on the value read again after the fill, the load first.
        var value = bar.Value;

        // A bar whose range ends below a threshold could never reach it and the splash would hang: its end counts instead.
        var end = MathF.Max(bar.MinValue, bar.MaxValue);
        if (value >= MathF.Min(MenuLoadValue, end) && !timerCompleted)
        {
            timerCompleted = true;
            LoadMainMenu();
        }

        if (value >= MathF.Min(AppOpenValue, end) && !adDisplayed)
        {
            adDisplayed = true;
            AdsPluginScript.Instance?.ShowAppOpenAd();
            Engine.Time.TimeScale = 1f;
        }
    }

    private bool HasBar => loadingBar != null && !loadingBar.IsDestroyed;

    private void LoadMainMenu()
    {
        var scenes = Engine.Scenes;
        var next = MainMenuBuildIndex;

        // Stand-in while no main menu is registered: go on to the free ride, else the showcase.
        if (!scenes.Exists(next))
        {
            next = scenes.Exists(FreeRideBuildIndex) ? FreeRideBuildIndex : scenes.Exists(ShowcaseBuildIndex) ? ShowcaseBuildIndex : -1;
            if (next < 0)
            {
                Engine.Log.Warning("splash: no main menu and no stand-in scene to go on to");
                return;
            }

            Engine.Log.Info($"splash: no main menu registered, going on to scene {next}");
        }

        scenes.LoadInBackground(next);
    }
}
