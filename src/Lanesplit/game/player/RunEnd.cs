namespace Lanesplit.Game.Player;

/// <summary>How a run ended, for the results: only a finished level counts as complete.</summary>
public enum RunEnd
{
    /// <summary>The level's distance was reached.</summary>
    Finished = 0,

    /// <summary>A crash that was not continued.</summary>
    Crashed = 1,

    /// <summary>The clock of a timed level ran out.</summary>
    TimeUp = 2,

    /// <summary>The bomb went off.</summary>
    BombExploded = 3,
}
