using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Menu;

/// <summary>Outlines the tile of the current bonus day, so the player sees at once which day is today.</summary>
public sealed class DailyBonusTiles : Component
{
    public List<Image> tiles = [];
    public Color highlight = Color.Orange;
    public Color plain = Color.Clear;

    private int _shown = -1;

    protected override void OnLateFrame()
    {
        var day = Engine.Prefs.GetInt(SaveKeys.SavedDayNumber);
        if (day == _shown)
        {
            return;
        }

        _shown = day;
        for (var i = 0; i < tiles.Count; i++)
        {
            var today = i == day - 1;
            tiles[i].OutlineColor = today ? highlight : plain;
            tiles[i].OutlineThickness = today ? 4f : 2f;
        }
    }
}
