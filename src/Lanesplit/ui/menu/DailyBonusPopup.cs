using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// Opens the daily-bonus panel with the menu when today's reward is still to be claimed, and keeps it closed
/// otherwise. It sits on the panel after the bonus manager, so its first frame comes after the day is worked out.
/// </summary>
public sealed class DailyBonusPopup : Component
{
    protected override void OnFirstFrame()
    {
        if (Engine.Prefs.GetInt(SaveKeys.ClaimedForTheDay) != 0)
        {
            SceneObject.SetActive(false);
        }
    }
}
