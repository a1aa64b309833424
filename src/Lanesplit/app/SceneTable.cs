using Lanesplit.Engine.Core;
using Lanesplit.Scenes;

namespace Lanesplit.App;

/// <summary>
/// Every scene of the game by build index, in one place. Components that load a scene by number read the numbers
/// here; the scene builders' own constants are these.
/// </summary>
public static class SceneTable
{
    /// <summary>The consent screen and the ad facade, which survives every load; the program starts here.</summary>
    public const int Consent = 0;

    public const int Splash = 1;

    public const int MainMenu = 2;

    /// <summary>The gameplay scene by day; also the one loaded by <see cref="GameplayName"/>.</summary>
    public const int GameplayDay = 3;

    public const int GameplayNight = 4;

    /// <summary>The same run as scenes 3 and 4, in the rain.</summary>
    public const int GameplayRain = 5;

    public const int FreeRide = 10;

    public const int AdsTest = 11;

    public const int Showcase = 12;

    /// <summary>The name the daily bonus loads the day's gameplay scene by.</summary>
    public const string GameplayName = "Gameplay";

    public static readonly IReadOnlyList<(int BuildIndex, string Name, Action<GameEngine> Build)> Entries =
    [
        (Consent, "Consent", ConsentScene.Build),
        (Splash, SplashScene.SceneName, SplashScene.Build),
        (MainMenu, MainMenuScene.SceneName, MainMenuScene.Build),
        (GameplayDay, GameplayName, GameplayScene.BuildDay),
        (GameplayNight, GameplayScene.NightName, GameplayScene.BuildNight),
        (GameplayRain, GameplayScene.RainName, GameplayScene.BuildRain),
        (FreeRide, FreeRideScene.SceneName, FreeRideScene.Build),
        (AdsTest, "AdsTest", AdsTestScene.Build),
        (Showcase, "Showcase", ShowcaseScene.Build),
    ];

    /// <summary>The gameplay scene that rides under the given light.</summary>
    public static int GameplayFor(DayOrNight light) => light switch
    {
        DayOrNight.Night or DayOrNight.Snowy => GameplayNight,
        DayOrNight.Rainy => GameplayRain,
        _ => GameplayDay,
    };

    public static bool Contains(int buildIndex)
    {
        foreach (var e in Entries)
        {
            if (e.BuildIndex == buildIndex)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Registers every scene; a name shared by two indices would resolve to the later one.</summary>
    public static void Register(SceneManager scenes)
    {
        foreach (var (index, name, build) in Entries)
        {
            scenes.Register(index, name, build);
        }
    }
}
