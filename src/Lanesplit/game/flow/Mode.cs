namespace Lanesplit;

/// <summary>
/// The game mode of a run, saved as "SelectedModeIndex". The road, the traffic and the camera read it too, so it
/// sits in the root namespace where every layer of the game sees it.
/// </summary>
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
