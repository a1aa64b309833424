using System.Collections;
using System.Globalization;
using Lanesplit.App;
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Storage;
using Lanesplit.Game.Player;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Ui;

namespace Lanesplit.Game.Flow;

/// <summary>The end of a run and what follows it: the saved score, the level table, continuing and skipping.</summary>
public sealed partial class TZ_GamePlayHandler
{
    /// <summary>Build index of the main menu.</summary>
    public const int MainMenuScene = SceneTable.MainMenu;

    /// <summary>Hides the dashboard, then after <paramref name="delayTime"/> real seconds saves the score and the play count.</summary>
    public IEnumerator OnGameOver(float delayTime)
    {
        if (gameplayCanvas != null)
        {
            gameplayCanvas.Enabled = false;
        }

        yield return new WaitForRealSeconds(delayTime);
        var prefs = Engine.Prefs;
        var handler = player?.GetComponent<TZ_PlayerHandler>();
        var key = SaveKeys.BestScoreOfMode((int)mode);
        if (handler != null && key != null)
        {
            // The menu shows this value as the best score, so a weaker run must not overwrite a better one.
            var runScore = (int)handler.score;
            if (runScore > prefs.GetInt(key))
            {
                prefs.SetInt(key, runScore);
            }
        }

        totalPlayedCount = SavedInts.SaturatingAdd(totalPlayedCount, 1);
        prefs.SetInt(SaveKeys.TotalPlayedCount, totalPlayedCount);
    }

    public void MainMenu() => Engine.Scenes.Load(MainMenuScene);

    public void RestartGame()
    {
        var active = Engine.Scenes.Active;
        if (active != null)
        {
            Engine.Scenes.Load(active.BuildIndex);
        }
    }

    /// <summary>Moves on to the next level of a level-based mode, or to the main menu after the tenth.</summary>
    public void Next()
    {
        var prefs = Engine.Prefs;

        // The modes without levels have no next one: a new run of the same mode, not a trip through the first scene.
        if (!IsLevelMode(prefs.GetInt(SaveKeys.SelectedModeIndex)))
        {
            RestartGame();
            return;
        }

        if (currentLevel <= 10)
        {
            prefs.AddSaturating(SaveKeys.CurrentLevelNo, 1);
        }

        LoadLevelScene();
    }

    /// <summary>Unlocks the next level when the level just played was the highest unlocked one.</summary>
    public void LevelUnlocked()
    {
        var prefs = Engine.Prefs;
        var c = prefs.GetInt(SaveKeys.CurrentLevelNo);
        var one = prefs.GetInt(SaveKeys.UnlockedMod1Levels);
        if (selectedModeIndex == 0 && one <= 9 && c == one)
        {
            prefs.SetInt(SaveKeys.UnlockedMod1Levels, one + 1);
            return;
        }

        var two = prefs.GetInt(SaveKeys.UnlockedMod2Levels);
        if (selectedModeIndex == 2 && two <= 9 && c == two)
        {
            prefs.SetInt(SaveKeys.UnlockedMod2Levels, two + 1);
        }
    }

    /// <summary>Offers the level skip for a rewarded advertisement, or says that none is available.</summary>
    public void SkipLevel()
    {
        var ads = AdsPluginScript.Instance;
        if (ads != null && ads.IsRewardedAwailable())
        {
            ads.ShowRewardedAd();
            levelUnlockPanal_OnSkip?.SetActive(true);
            return;
        }

        AudioManager.instance?.PanalSwitch();
        skipPanalAdsNotAvailable?.SetActive(true);
    }

    /// <summary>Counts the skipped level as completed, then loads the next one like <see cref="Next"/>.</summary>
    public void Delay_For_SkipLevel()
    {
        if (currentLevel <= 10)
        {
            LevelUnlocked();
            var prefs = Engine.Prefs;
            prefs.AddSaturating(SaveKeys.CurrentLevelNo, 1);
        }

        LoadLevelScene();
    }

    /// <summary>Continues the run after a crash for a rewarded advertisement; without one, says so and keeps the offer open.</summary>
    public void AgainLevelStart_Yes()
    {
        var ads = AdsPluginScript.Instance;
        var available = ads != null && ads.IsRewardedAwailable();
        Engine.Log.Info(available.ToString(CultureInfo.InvariantCulture));
        if (!available)
        {
            AudioManager.instance?.PanalSwitch();
            adnotavaiPanal?.SetActive(true);
            return;
        }

        ads!.ShowRewardedAd();
        ContinueRun();
    }

    /// <summary>The continue itself, once the offer is accepted: time runs again and the vehicle rides on.</summary>
    public void ContinueRun()
    {
        RunTape.Of(Engine).NoteContinue();
        Engine.Time.TimeScale = 1f;
        var chase = Engine.FindObjectOfType<ChaseCamera>();
        var handler = Engine.FindObjectOfType<TZ_PlayerHandler>();
        var body = handler?.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = false;
        }

        gameplayCanvas?.SceneObject.SetActive(true);
        if (handler != null)
        {
            handler.isCrashedAnimPlayed = false;
        }

        crashPng?.SetActive(false);
        if (chase != null)
        {
            chase.GameOver = false;
        }

        rewardedPanal?.SetActive(false);
    }

    /// <summary>Declines the continue offer: the run ends, and the game-over routine and results wait in real time.</summary>
    public void AgainLevelStart_NO()
    {
        TZ_PlayerHandler.instance?.OnGameOver(0f);

        // Without a continue the crash is over; its picture must not stay on over the results.
        crashPng?.SetActive(false);
        adnotavaiPanal?.SetActive(false);
        rewardedPanal?.SetActive(false);
    }

    /// <summary>Whether a mode index is one of the modes played as ten levels.</summary>
    public static bool IsLevelMode(int modeIndex) => modeIndex is 0 or 2;

    /// <summary>Levels of a level mode that can be started: level 1 always, at most 10.</summary>
    public static int UnlockedLevels(PreferenceStore prefs, int modeIndex)
    {
        var key = SaveKeys.UnlockedLevelsOfMode(modeIndex);
        return key == null ? 10 : Math.Clamp(prefs.GetInt(key), 1, 10);
    }

    /// <summary>
    /// Where the next-level action goes: a level mode's next level by the table (the main menu after the tenth, or for
    /// a level that is locked or none), and a new run of the same scene for the modes without levels.
    /// </summary>
    private void LoadLevelScene()
    {
        var prefs = Engine.Prefs;
        var n = prefs.GetInt(SaveKeys.CurrentLevelNo);
        var m = prefs.GetInt(SaveKeys.SelectedModeIndex);
        if (n <= 10 && IsLevelMode(m))
        {
            if (n < 1)
            {
                Engine.Log.Warning($"CurrentLevelNo {n} is not a level; going to the main menu");
                finalNextSceneNo = MainMenuScene;
                Engine.Scenes.Load(MainMenuScene);
                return;
            }

            // Whatever led here, a level that is still locked is never started.
            var unlocked = UnlockedLevels(prefs, m);
            if (n > unlocked)
            {
                Engine.Log.Warning($"level {n} is locked ({unlocked} unlocked); going to the main menu");
                finalNextSceneNo = MainMenuScene;
                Engine.Scenes.Load(MainMenuScene);
                return;
            }

            finalNextSceneNo = n <= levelNo.Length ? levelNo[n - 1] : MainMenuScene;
            Engine.Scenes.Load(finalNextSceneNo);
        }
        else if (n <= 10)
        {
            // The modes without levels start a new run of the same mode, never the first scene and its ads again.
            RestartGame();
        }
        else
        {
            finalNextSceneNo = MainMenuScene;
            Engine.Scenes.Load(MainMenuScene);
        }
    }
}
