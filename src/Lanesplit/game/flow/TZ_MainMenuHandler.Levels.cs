using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;

namespace Lanesplit.Game.Flow;

/// <summary>The level buttons: completed, unlocked and locked levels of the modes that unlock levels one by one.</summary>
public sealed partial class TZ_MainMenuHandler
{
    /// <summary>Name of a level button's child that carries its status label.</summary>
    public const string LevelStatusName = "ShowLevelStatus";

    public const string Completed = "COMPLETED";
    public const string Unlocked = "UNLOCKED";
    public const string Locked = "LOCKED";

    public static readonly Color CompletedColor = new(0, 255, 0);
    public static readonly Color UnlockedColor = new(255, 235, 4);
    public static readonly Color LockedColor = new(255, 0, 0);

    /// <summary>
    /// Gameplay scene of each level, by level number − 1: scene data, the same table the level buttons are bound
    /// with, so that a ride started from elsewhere in the menu lands where the button would have taken the player.
    /// </summary>
    public int[] levelScenes = [];

    /// <summary>
    /// Starts the highest unlocked level of the selected level mode, as its level button would: writes the mode and
    /// the level and loads the level's scene behind the loading screen. Two-way and bomb have no levels, so a
    /// selection of either (or of nothing) rides one-way. The vehicle on show is taken only when it is owned; else the
    /// saved choice stays, so a ride never starts on a bike the player has only looked at.
    /// </summary>
    /// <returns>Whether a level scene is on its way.</returns>
    public bool PlayHighestUnlockedLevel()
    {
        if (levelScenes.Length == 0)
        {
            Engine.Log.Error("main menu: no level scenes to start a ride in");
            return false;
        }

        var prefs = Engine.Prefs;
        var mode = prefs.GetInt(SaveKeys.SelectedModeIndex);
        if (SaveKeys.UnlockedLevelsOfMode(mode) is not { } unlockedKey)
        {
            mode = 0;
            unlockedKey = SaveKeys.UnlockedMod1Levels;
        }

        // A counter never raised (0, absent) or damaged still names a level that exists.
        var level = Math.Clamp(prefs.GetInt(unlockedKey), 1, levelScenes.Length);
        prefs.SetInt(SaveKeys.SelectedModeIndex, mode);
        modeIndex = mode;
        CurrentLevelNo(level);
        if (IsCurrentOwned)
        {
            SelectCar();
        }

        return LoadLevelScene(levelScenes[level - 1]);
    }

    /// <summary>Collects the status label of every level button and marks each one completed.</summary>
    public void CheckforLevelStatus()
    {
        // Collected afresh each time: appending on every mode choice would only grow the list.
        showLevelStatus.Clear();
        foreach (var button in levels)
        {
            var label = button?.Transform.Find(LevelStatusName)?.SceneObject.GetComponent<Label>();
            if (label != null)
            {
                showLevelStatus.Add(label);
            }
        }

        foreach (var label in showLevelStatus)
        {
            SetStatus(label, Completed, CompletedColor);
        }
    }

    /// <summary>Locks and labels the level buttons of the chosen mode.</summary>
    public void CheckLevels()
    {
        if (modeIndex == 0)
        {
            CheckForMode1();
        }
        else if (modeIndex == 2)
        {
            CheckForMode2();
        }
        else
        {
            OpenAllLevels();
        }
    }

    public void CheckForMode1() => ApplyUnlocked(unlockedMod1Levels);

    public void CheckForMode2() => ApplyUnlocked(unlockedMod2Levels);

    private static void SetStatus(Label? label, string text, Color color)
    {
        if (label != null)
        {
            label.Text = text;
            label.Color = color;
        }
    }

    /// <summary>Levels 1 to <paramref name="n"/> can be started: the last of them is the one unlocked, the rest completed.</summary>
    private void ApplyUnlocked(int n)
    {
        // A counter outside the buttons' range (a damaged save) would point the "unlocked" label past the list.
        var highest = Math.Clamp(n, 1, Math.Max(1, levels.Length));
        for (var i = 0; i < levels.Length; i++)
        {
            var button = levels[i];
            if (button == null)
            {
                continue;
            }

            var unlocked = i < n;
            button.Interactable = unlocked;
            LockIcon(button)?.SetActive(!unlocked);
            if (unlocked)
            {
                SetStatus(StatusLabel(highest - 1), Unlocked, UnlockedColor);
            }
            else
            {
                SetStatus(StatusLabel(i), Locked, LockedColor);
            }
        }
    }

    /// <summary>
    /// The modes without level unlocking start any level. Left as they were, their buttons would keep the locks of a
    /// mode looked at before.
    /// </summary>
    private void OpenAllLevels()
    {
        foreach (var button in levels)
        {
            if (button != null)
            {
                button.Interactable = true;
                LockIcon(button)?.SetActive(false);
            }
        }
    }

    private Label? StatusLabel(int index) => index >= 0 && index < showLevelStatus.Count ? showLevelStatus[index] : null;

    private static Engine.Core.SceneObject? LockIcon(Button button) =>
        button.Transform.ChildCount > 1 ? button.Transform.GetChild(1).SceneObject : null;
}
