using System.Collections;
using System.Globalization;
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Ui;

namespace Lanesplit.Game.Flow;

/// <summary>The end of a run and what follows it: the saved score, the level table, continuing and skipping.</summary>
public sealed partial class TZ_GamePlayHandler
{
    /// <summary>Build index of the main menu.</summary>
    public const int MainMenuScene = 2;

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

        totalPlayedCount++;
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
        if (currentLevel <= 10)
        {
            prefs.SetInt(SaveKeys.CurrentLevelNo, prefs.GetInt(SaveKeys.CurrentLevelNo) + 1);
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
            prefs.SetInt(SaveKeys.CurrentLevelNo, prefs.GetInt(SaveKeys.CurrentLevelNo) + 1);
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
        adnotavaiPanal?.SetActive(false);
        rewardedPanal?.SetActive(false);
    }

    /// <summary>Steps 2 to 5 of the next-level action: the level-based modes follow the table, the others restart.</summary>
    private void LoadLevelScene()
    {
        var prefs = Engine.Prefs;
        var n = prefs.GetInt(SaveKeys.CurrentLevelNo);
        var m = prefs.GetInt(SaveKeys.SelectedModeIndex);
        if (n <= 10 && m is 0 or 2)
        {
            if (n < 1)
            {
                Engine.Log.Warning($"CurrentLevelNo {n} is not a level; going to the main menu");
                finalNextSceneNo = MainMenuScene;
                Engine.Scenes.Load(MainMenuScene);
                return;
            }

            finalNextSceneNo = levelNo[n - 1];
            Engine.Scenes.Load(finalNextSceneNo);
        }
        else if (n <= 10)
        {
            // Kept as the game has always done it: two-way and bomb runs go back to the first scene.
            Engine.Scenes.Load(finalNextSceneNo);
        }
        else
        {
            finalNextSceneNo = MainMenuScene;
            Engine.Scenes.Load(MainMenuScene);
        }
    }
}
