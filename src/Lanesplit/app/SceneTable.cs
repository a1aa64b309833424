using Lanesplit.Engine.Core;
using Lanesplit.Scenes;

namespace Lanesplit.App;

/// <summary>
/// Every scene of the game by build index, in one place. Until the consent screen exists, scene 0 opens the
/// showcase so that the play command shows something; replace its entry when the consent scene lands.
/// </summary>
public static class SceneTable
{
    public static readonly IReadOnlyList<(int BuildIndex, string Name, Action<GameEngine> Build)> Entries =
    [
        (0, "Showcase", ShowcaseScene.Build),
        (GameplayScene.DayBuildIndex, GameplayScene.DayName, GameplayScene.BuildDay),
        (GameplayScene.NightBuildIndex, GameplayScene.NightName, GameplayScene.BuildNight),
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

    /// <summary>Registers every scene; a name shared by two indices resolves to the later one (so "Showcase" is 12).</summary>
    public static void Register(SceneManager scenes)
    {
        foreach (var (index, name, build) in Entries)
        {
            scenes.Register(index, name, build);
        }
    }
}
