using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// Opens the daily-bonus panel with the menu once per bonus day while that day's reward is still to be claimed, and
/// keeps it closed otherwise: coming back from every run to the same pop-up would only get in the way. The day it
/// opened for is saved, so a restart on the same day does not open it again either. It sits on the panel after the
/// bonus manager, so its first frame comes after the day is worked out.
/// </summary>
public sealed class DailyBonusPopup : Component
{
    protected override void OnFirstFrame()
    {
        var prefs = Engine.Prefs;
        // The day is known by the moment it began: day numbers repeat once day 8 is reached.
        var day = prefs.GetString(SaveKeys.LastDate);
        if (prefs.GetInt(SaveKeys.ClaimedForTheDay) != 0 || day == prefs.GetString(SaveKeys.DailyBonusShownFor))
        {
            SceneObject.SetActive(false);
            return;
        }

        prefs.SetString(SaveKeys.DailyBonusShownFor, day);
    }
}
