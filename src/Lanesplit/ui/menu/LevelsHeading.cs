/*
 * Writes the heading once per enabling, not per frame, so the menu's mode index must be set before
 * this component is enabled.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui.Menu;

/// <summary>The levels panel's heading names the mode being chosen for.</summary>
internal sealed class LevelsHeading : Component
{
    public TZ_MainMenuHandler? menu;
    public Label? title;
    public IReadOnlyList<string> modeNames = [];

    protected override void OnEnabled()
    {
        if (menu != null && title != null)
        {
            var mode = menu.modeIndex;
            // An index outside modeNames, as with the empty default list, reads "SELECT  ·
            // LEVELS" instead of throwing.
            title.Text = (mode >= 0 && mode < modeNames.Count ? modeNames[mode] : "SELECT") + "  ·  LEVELS";
        }
    }
}
