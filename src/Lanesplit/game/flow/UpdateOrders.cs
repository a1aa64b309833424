namespace Lanesplit.Game.Flow;

/// <summary>
/// The game's components whose hooks must run ahead of or behind the others, in one list (every other component
/// keeps the default 0 and runs in the order it joined).
/// </summary>
public static class UpdateOrders
{
    /// <summary>The built-in rider presses its keys in its physics step before any bike reads them in its own.</summary>
    public const int Rider = -100;

    /// <summary>
    /// The audio manager is created before the rest of its scene, so a controller that sets the music volume when it
    /// is created finds the music source.
    /// </summary>
    public const int AudioManager = -100;

    /// <summary>The menu's banner is shown in its first frame after the scene's ad request has hidden it in its own.</summary>
    public const int MenuBanner = 100;
}
