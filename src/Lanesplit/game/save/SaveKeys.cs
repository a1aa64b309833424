using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Game.Save;

/// <summary>
/// Every key the game keeps in the preference store, spelled exactly as saved files hold them. Integers, floats and
/// texts read as 0, 0.0 and "" when absent. The template and the vehicle package read a few keys themselves and
/// cannot see the game's code: those are spelled where they are read and named here.
/// </summary>
public static class SaveKeys
{
    // Progress and selection (integers).

    /// <summary>The chosen game mode: 0 one-way, 1 two-way, 2 time attack, 3 bomb.</summary>
    public const string SelectedModeIndex = "SelectedModeIndex";

    /// <summary>1-based level being played or about to be; 11 once the tenth level has been left forwards.</summary>
    public const string CurrentLevelNo = Generator.LevelKey;

    /// <summary>Index into the vehicle catalogue of the vehicle the player rides.</summary>
    public const string SelectedPlayerCarIndex = "SelectedPlayerCarIndex";

    /// <summary>Levels of the one-way mode that can be started (1 to this), at most 10.</summary>
    public const string UnlockedMod1Levels = "unlockedMod1Levels";

    /// <summary>Levels of the time-attack mode that can be started (1 to this), at most 10.</summary>
    public const string UnlockedMod2Levels = "unlockedMod2Levels";

    /// <summary>Finished runs since the first start.</summary>
    public const string TotalPlayedCount = "TotalPlayedCount";

    /// <summary>Highest score of a finished one-way run, truncated; the other modes' keys likewise.</summary>
    public const string BestScoreOneWay = "bestScoreOneWay";

    public const string BestScoreTwoWay = "bestScoreTwoWay";

    public const string BestScoreTimeAttack = "bestScoreTimeAttack";

    public const string BestScoreBomb = "bestScoreBomb";

    // Currency and possessions (integers).

    /// <summary>Spendable cash.</summary>
    public const string Currency = UpgradeShop.CurrencyKey;

    public const string Gems = "Gems";

    /// <summary>Total of all claimed daily-bonus amounts.</summary>
    public const string Score = "Score";

    /// <summary>Ends a vehicle's "owned" key; see <see cref="Owned"/>.</summary>
    public const string OwnedSuffix = "Owned";

    // Settings.

    /// <summary>Global sound volume, a float from 0 to 1.</summary>
    public const string SoundVolume = "soundVolume";

    /// <summary>Music volume, a float from 0 to 1.</summary>
    public const string MusicVolume = "musicVolume";

    /// <summary>1 once the player accepted the consent screen.</summary>
    public const string Consent = "Consent";

    /// <summary>Text: the render quality chosen on the display page, "low", "medium" or "high"; absent, the renderer decides.</summary>
    public const string RenderQuality = "renderQuality";

    /// <summary>Text: the window's size when not fullscreen, as "WxH" in pixels, for example "1280x720".</summary>
    public const string WindowSize = "windowSize";

    /// <summary>1 fills the screen, 0 keeps a window.</summary>
    public const string Fullscreen = "fullscreen";

    /// <summary>Frames per second the window is held to: 30, 60 or 120, or 0 for no limit.</summary>
    public const string FpsCap = "fpsCap";

    /// <summary>1 waits for the monitor's refresh before each picture.</summary>
    public const string Vsync = "vsync";

    /// <summary>1 shows a frame-rate counter in a corner.</summary>
    public const string ShowFps = "showFps";

    /// <summary>
    /// Text: the GL renderer the window got at the last start. Anti-aliasing is decided before a window opens, so
    /// the default quality of a start comes from the renderer of the one before.
    /// </summary>
    public const string LastRenderer = "lastRenderer";

    /// <summary>The riding view the chase camera was left in.</summary>
    public const string CameraView = ChaseCamera.ViewKey;

    /// <summary>How the player's vehicle is steered, the vehicle package's controller type.</summary>
    public const string VehicleControllerType = VehicleSettings.ControllerTypeKey;

    /// <summary>1 switches the gated advertisements off.</summary>
    public const string RemoveAds = "RemoveAds";

    // Daily bonus and seven-day reward.

    /// <summary>1 once the daily bonus has been evaluated for the first time.</summary>
    public const string FirstTime = "FirstTime";

    /// <summary>Text: the moment the current bonus day began, as the decimal 64-bit binary form of a local time.</summary>
    public const string LastDate = "LastDate";

    /// <summary>Current bonus day, 1 to 8.</summary>
    public const string SavedDayNumber = "SavedDayNumber";

    /// <summary>1 once the current bonus day has been claimed.</summary>
    public const string ClaimedForTheDay = "ClaimedForTheDay";

    /// <summary>
    /// Text: the <see cref="LastDate"/> of the bonus day whose panel last opened by itself with the menu, so that an
    /// unclaimed bonus greets the player once a day rather than on every return to the menu.
    /// </summary>
    public const string DailyBonusShownFor = "DailyBonusShownFor";

    /// <summary>Text: earliest moment of the next seven-day claim, in the culture's general date-time form.</summary>
    public const string NextRewardTime = "NextRewardTime";

    /// <summary>Position in the seven-day calendar, 0 to 6.</summary>
    public const string CurrentDay = "CurrentDay";

    /// <summary>The key that is 1 once the vehicle whose showroom object has this name is owned.</summary>
    public static string Owned(string vehicleObjectName) => vehicleObjectName + OwnedSuffix;

    /// <summary>The best-score key of a mode (by its index), or null for a value that is no mode.</summary>
    public static string? BestScoreOfMode(int modeIndex) => modeIndex switch
    {
        0 => BestScoreOneWay,
        1 => BestScoreTwoWay,
        2 => BestScoreTimeAttack,
        3 => BestScoreBomb,
        _ => null,
    };

    /// <summary>The unlocked-levels key of a level-based mode (one-way 0, time attack 2), or null for other modes.</summary>
    public static string? UnlockedLevelsOfMode(int modeIndex) => modeIndex switch
    {
        0 => UnlockedMod1Levels,
        2 => UnlockedMod2Levels,
        _ => null,
    };

    /// <summary>Integer: runs ended since the last between-run interstitial, kept across sessions.</summary>
    public const string RunsSinceAdBreak = "RunsSinceAdBreak";

    /// <summary>Text: when the last between-run interstitial began, as a round-trip UTC date ("O"); empty when never.</summary>
    public const string LastAdBreak = "LastAdBreak";

    // Controls.

    /// <summary>Text: the key bound to an action by the player, by the key's name ("J"); absent, the default.</summary>
    public static string BindKey(string actionName) => "Bind_" + actionName + "_Key";

    /// <summary>Text: the pad control bound to an action, a button's name ("South") or an axis with a sign ("LeftX-").</summary>
    public static string BindPad(string actionName) => "Bind_" + actionName + "_Pad";

    /// <summary>1 once the first ride has shown the controls hint; the controls page sets it back to 0.</summary>
    public const string ControlsHintShown = "ControlsHintShown";

    // Looking at things: set by hand (--set) to open a screen in a given state.

    /// <summary>
    /// Text: the main-menu panel opened at the start (daily, sevenday, modes, levels, options, display, stats, buy,
    /// quit, privacy).
    /// </summary>
    public const string MainMenuOpenPanel = "MainMenuOpenPanel";

    /// <summary>Lighting of the free ride, a <see cref="DayOrNight"/> value.</summary>
    public const string FreeRideDayOrNight = "FreeRideDayOrNight";

    /// <summary>1 rides the free ride on the bridge layout.</summary>
    public const string FreeRideLayout = "FreeRideLayout";

    /// <summary>Traffic vehicles of the free ride.</summary>
    public const string FreeRideTraffic = "FreeRideTraffic";
}
