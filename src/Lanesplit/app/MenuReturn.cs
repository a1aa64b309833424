using Lanesplit.Engine.Core;

namespace Lanesplit.App;

/// <summary>
/// A panel the main menu opens when it is next built, once: how a player who left the menu from one of its pages
/// (watching a run from the stats page, say) comes back to that page rather than to the menu's front.
/// </summary>
public sealed record MenuReturn(string Panel)
{
    /// <summary>Hands the panel to the next main menu.</summary>
    public static void Set(GameEngine engine, string panel) => engine.Services.Set(new MenuReturn(panel));

    /// <summary>The panel waiting for this menu, if any; taking it clears it.</summary>
    public static string? Take(GameEngine engine)
    {
        var back = engine.Services.Find<MenuReturn>();
        if (back != null)
        {
            engine.Services.Set<MenuReturn>(null);
        }

        return back?.Panel;
    }
}
