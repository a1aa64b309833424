using Lanesplit.Platform.Sdk;

namespace Lanesplit.Game.Flow;

/// <summary>What the unattended player presses on the results panel.</summary>
public enum ResultsChoice
{
    None,
    Next,
    Skip,
    Restart,
    Menu,
}

/// <summary>
/// The choices of the unattended player (--autoplay) that outlive a scene: which mode and light the menu picks next,
/// whether a continue offer is taken, whether the results money is doubled and which results button moves on, how
/// long a full-screen ad is watched, and on which menu visits the options are looked at. Counters rather than dice,
/// so every branch comes round within a few runs and a session can be repeated; the counters are unsigned and wrap.
/// </summary>
public sealed class AutoplayPlan
{
    public const int ModeCount = 4;

    /// <summary>Seconds a rewarded ad is watched when the player does not sit it out to the end.</summary>
    public const float ShortWatch = 2.5f;

    private uint _menuRuns;
    private uint _offers;
    private uint _results;
    private uint _visits;
    private uint _rewardedAds;

    /// <summary>Starts the mode round at <paramref name="start"/> (any value, so a saved count that went negative is fine).</summary>
    public AutoplayPlan(int start = 0) => _menuRuns = unchecked((uint)start);

    /// <summary>The mode the menu picks next, as a mode index.</summary>
    public int Mode => (int)(_menuRuns % ModeCount);

    /// <summary>Whether the next menu pick wants the night road: every other round of the four modes.</summary>
    public bool Night => (_menuRuns / ModeCount) % 2 == 1;

    /// <summary>
    /// Whether the next menu pick wants the rain: the second round of the four modes and every third round after it,
    /// so with <see cref="Night"/> it rains by night in one such round and by day in the next. Only the endless modes
    /// take it, as their levels are all open to the rain and the level modes ride their highest level, not yet
    /// completed: two picks in every twelve.
    /// </summary>
    public bool Rain => (_menuRuns / ModeCount) % 3 == 1 && Mode is 1 or 3;

    /// <summary>Menu visits so far, the current one included.</summary>
    public uint Visits => _visits;

    /// <summary>A menu visit begins; returns whether this visit looks at the options.</summary>
    public bool BeginVisit()
    {
        _visits++;
        return _visits % 3 == 2;
    }

    /// <summary>The menu started a run: the next pick moves to the next mode.</summary>
    public void StartedFromMenu() => _menuRuns++;

    /// <summary>
    /// The level button to press, by index, among <paramref name="interactable"/> buttons whose road is
    /// <paramref name="night"/>: the highest unlocked one in a mode with levels; in an endless mode, where every button
    /// is open and only the road differs, the first one of the wanted light. -1 when none can be pressed.
    /// </summary>
    public int ChooseLevel(int mode, ReadOnlySpan<bool> interactable, ReadOnlySpan<bool> night)
    {
        if (mode is 0 or 2)
        {
            for (var i = interactable.Length - 1; i >= 0; i--)
            {
                if (interactable[i])
                {
                    return i;
                }
            }

            return -1;
        }

        var first = -1;
        for (var i = 0; i < interactable.Length; i++)
        {
            if (!interactable[i])
            {
                continue;
            }

            if (first < 0)
            {
                first = i;
            }

            if (i < night.Length && night[i] == Night)
            {
                return i;
            }
        }

        return first;
    }

    /// <summary>A continue offer opened; returns whether to take it (every other offer).</summary>
    public bool AcceptContinue() => (_offers++ % 2) == 1;

    /// <summary>
    /// A results panel is ready with these buttons visible and usable; returns whether to double the money first and
    /// which button then moves on. The way on goes round forward (next level, or skip after a failure), restart and
    /// menu, taking the next visible one when the turn's button is not shown; the doubling comes every other panel.
    /// </summary>
    public (bool Double, ResultsChoice Choice) OnResults(bool canDouble, bool next, bool skip, bool restart, bool menu)
    {
        var k = _results++;
        var doubleIt = canDouble && k % 2 == 0;
        for (var step = 0u; step < 3; step++)
        {
            var choice = ((k + step) % 3) switch
            {
                0 => next ? ResultsChoice.Next : skip ? ResultsChoice.Skip : ResultsChoice.None,
                1 => restart ? ResultsChoice.Restart : ResultsChoice.None,
                _ => menu ? ResultsChoice.Menu : ResultsChoice.None,
            };
            if (choice != ResultsChoice.None)
            {
                return (doubleIt, choice);
            }
        }

        return (doubleIt, ResultsChoice.None);
    }

    /// <summary>
    /// A full-screen ad came on screen; returns the real seconds to watch it before pressing its close control (which
    /// works only once the ad allows it): a rewarded ad every other time to its end, else briefly; the others at once.
    /// </summary>
    public float WatchSeconds(AdKind kind) => kind switch
    {
        AdKind.Rewarded => (_rewardedAds++ % 2) == 0 ? float.PositiveInfinity : ShortWatch,
        AdKind.AppOpen => 1f,
        _ => 0.5f,
    };
}
