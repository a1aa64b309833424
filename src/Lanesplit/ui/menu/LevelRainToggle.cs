using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Template;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// The level screen's rain toggle. While it is on, a level already completed in a mode with levels, and any level of
/// an endless mode, is ridden in the rain scene, by day or by night as the level's own road is; the level's tile says
/// so under its day or night mark. The choice is kept between visits.
/// </summary>
public sealed class LevelRainToggle : Component
{
    public const string ButtonName = "Rain Toggle";

    /// <summary>Name of the mark on a level tile that says it will be ridden in the rain.</summary>
    public const string MarkName = "Rain";

    public static readonly Color OnColour = new(40, 120, 170, 240);
    public static readonly Color OffColour = new(255, 255, 255, 26);

    public TZ_MainMenuHandler? menu;

    public Button? button;

    /// <summary>The toggle's own word for its state: "ON" or "OFF".</summary>
    public Label? state;

    /// <summary>The rain mark of each level tile, by level number − 1.</summary>
    public SceneObject?[] marks = [];

    private int _shownMode = int.MinValue;
    private int _shownOne;
    private int _shownTwo;
    private bool _shownOn;

    /// <summary>Whether the toggle is on.</summary>
    public bool On => Engine.Prefs.GetInt(RainWeather.ChosenKey) == 1;

    /// <summary>
    /// Whether the rain can be chosen for <paramref name="level"/> of <paramref name="mode"/>: in the modes with levels
    /// only once it is completed (below the mode's unlocked counter); in the endless modes always.
    /// </summary>
    public static bool RainOpen(int mode, int level, int unlockedOneWay, int unlockedTimeAttack) => mode switch
    {
        0 => level < unlockedOneWay,
        2 => level < unlockedTimeAttack,
        _ => level >= 1,
    };

    /// <summary>Invoked from the user interface: switches the rain on or off.</summary>
    public void Toggle()
    {
        Engine.Prefs.SetInt(RainWeather.ChosenKey, On ? 0 : 1);
        Refresh(force: true);
    }

    /// <summary>
    /// The scene a level button loads: the rain scene when the toggle is on and the level is open to it (choosing its
    /// day or night first), else the level's own scene.
    /// </summary>
    public int SceneFor(int level, int levelScene)
    {
        if (menu == null || !On || !RainOpen(menu.modeIndex, level, menu.unlockedMod1Levels, menu.unlockedMod2Levels))
        {
            return levelScene;
        }

        RainWeather.SetNight(Engine, levelScene == SceneTable.GameplayNight);
        return SceneTable.GameplayRain;
    }

    protected override void OnEnabled() => Refresh(force: true);

    protected override void OnFrame() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (menu == null)
        {
            return;
        }

        var on = On;
        var mode = menu.modeIndex;
        if (!force && on == _shownOn && mode == _shownMode && menu.unlockedMod1Levels == _shownOne && menu.unlockedMod2Levels == _shownTwo)
        {
            return;
        }

        _shownOn = on;
        _shownMode = mode;
        _shownOne = menu.unlockedMod1Levels;
        _shownTwo = menu.unlockedMod2Levels;
        state?.Text = on ? "ON" : "OFF";
        if (button?.TargetGraphic is Image img)
        {
            img.Color = on ? OnColour : OffColour;
        }

        for (var i = 0; i < marks.Length; i++)
        {
            marks[i]?.SetActive(on && RainOpen(mode, i + 1, _shownOne, _shownTwo));
        }
    }
}
