namespace Lanesplit.Game.Flow;

/// <summary>The game mode of a run, saved as "SelectedModeIndex".</summary>
public enum Mode
{
    /// <summary>Ten numbered levels with unlocking.</summary>
    OneWay = 0,

    /// <summary>Rewards riding on the oncoming side.</summary>
    TwoWay = 1,

    /// <summary>Ten numbered levels with unlocking and a time limit per level.</summary>
    TimeAttack = 2,

    /// <summary>A bomb that arms above 80 km/h and loses health at 80 km/h or below.</summary>
    Bomb = 3,
}
