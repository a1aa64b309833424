using Lanesplit.Game.Flow;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Results;

namespace Lanesplit.Tests.Results;

/// <summary>Helpers over a gameplay run for the results: the panel, and a run ended with chosen numbers.</summary>
internal static class ResultsFixture
{
    public static TZ_GameOverPanel Panel(RunFixture f) => f.Engine.FindObjectOfType<TZ_GameOverPanel>()!;

    /// <summary>Ends a running run, writes the numbers the results read, and waits until they show.</summary>
    public static TZ_GameOverPanel EndAndShow(RunFixture f, float distance, int nearMisses, int coins, int gems, bool crashed = false)
    {
        var p = f.Player;
        p.OnGameOver(0f);
        p.distance = distance;
        p.nearMisses = nearMisses;
        p.isCrashedAnimPlayed = crashed;
        f.Dashboard.coinScore = coins;
        f.Dashboard.gemsScore = gems;
        f.Host.RunFor(TZ_GameOverPanel.ResultsDelay + 0.1f);
        return Panel(f);
    }

    /// <summary>Gives the run of <paramref name="f"/> these money multipliers.</summary>
    public static void UseMultipliers(RunFixture f, int perKm, int perNearMiss) =>
        f.Engine.Services.Set(new SharedProperties { totalDistanceMoneyMP = perKm, totalNearMissMoneyMP = perNearMiss });

    public static bool Shown(RunFixture f) => Panel(f).Panal!.ActiveSelf;

    public static bool Active(RunFixture f, string name) =>
        f.Engine.FindObjectOfType<TZ_GameOverPanel>()!.Transform.FindDeep(name)!.SceneObject.ActiveInHierarchy;

    public static string Mode(Mode m) => GameplaySceneResults.PanalName + m;
}
