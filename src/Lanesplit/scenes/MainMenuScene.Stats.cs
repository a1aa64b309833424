using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Ui.Stats;

namespace Lanesplit.Scenes;

/// <summary>The stats page, opened from the modes panel under the best scores, and back to it.</summary>
public static partial class MainMenuScene
{
    public const string StatsButtonName = "StatsButton";

    private static void BuildStatsPage(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        var engine = canvas.Engine;
        var page = StatsPage.Build(canvas, showFocus =>
        {
            menu.EnableMenu(menu.modsSelectionMenu);
            engine.Ui.SetFocus(ui.Stats, showFocus);
        });
        List<SceneObject?> panels = [menu.carSelectionMenu, menu.modsSelectionMenu, menu.sceneSelectionMenu, menu.optionsMenu, menu.optionsMenu_Mobile, menu.loadingScreen];
        foreach (var p in panels)
        {
            if (p != null)
            {
                page.givesWayTo.Add(p);
            }
        }

        ui.StatsPage = page;
        ui.OpenStats = () =>
        {
            // The page takes the panels' place (the top bar stays over it), and gives it back when left. Hiding the
            // modes drops the focus ring with the button, so whether it showed is read first.
            var showFocus = engine.Ui.FocusVisible;
            menu.EnableMenu(null);
            page.Open(showFocus);
        };
    }

    /// <summary>The button under the modes' best scores that opens the stats page.</summary>
    private static void StatsButton(Component panel, MenuParts ui)
    {
        var b = UiBuilder.Button(panel, StatsButtonName, "   STATS", () => ui.OpenStats?.Invoke(), 36f, new Color(60, 66, 84))
            .At(Anchor.Center, new Vector2(0f, 416f), new Vector2(340f, 80f));
        UiBuilder.Icon(b, "Icon", Icon.Trophy, new Color(255, 215, 70)).At(Anchor.Left, new Vector2(70f, 0f), new Vector2(44f, 44f));
        Outline(b, new Color(255, 255, 255, 60));
        ui.Stats = b;
    }
}
