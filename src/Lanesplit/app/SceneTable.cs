using Lanesplit.Engine.Core;
using Lanesplit.Scenes;

namespace Lanesplit.App;

/// <summary>
/// Every scene of the game by build index, in one place.
/// </summary>
public static class SceneTable
{
    public static readonly IReadOnlyList<(int BuildIndex, string Name, Action<GameEngine> Build)> Entries =
    [
        (0, "Consent", ConsentScene.Build),
        (SplashScene.BuildIndex, SplashScene.SceneName, SplashScene.Build),
        (MainMenuScene.BuildIndex, MainMenuScene.SceneName, MainMenuScene.Build),
        (GameplayScene.DayBuildIndex, GameplayScene.DayName, GameplayScene.BuildDay),
        (GameplayScene.NightBuildIndex, GameplayScene.NightName, GameplayScene.BuildNight),
        (10, FreeRideScene.SceneName, FreeRideScene.Build),
        (11, "AdsTest", AdsTestScene.Build),
        (12, "Showcase", ShowcaseScene.Build),
    ];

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
