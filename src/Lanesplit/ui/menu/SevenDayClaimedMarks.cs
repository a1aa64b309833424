using Lanesplit.Engine.Core;
using Lanesplit.Game.Rewards;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// The seven-day calendar's "claimed" marks: every day before the current one has been claimed and shows its mark.
/// Only a change of day touches the marks.
/// </summary>
public sealed class SevenDayClaimedMarks : Component
{
    public SevenDayReward? reward;

    /// <summary>One mark per day, in day order.</summary>
    public List<SceneObject> marks = [];

    private int _shownFor = -1;

    protected override void OnEnabled() => _shownFor = -1;

    protected override void OnLateFrame()
    {
        var day = reward?.currentDay ?? 0;
        if (day == _shownFor)
        {
            return;
        }

        _shownFor = day;
        for (var i = 0; i < marks.Count; i++)
        {
            marks[i].SetActive(i < day);
        }
    }
}
