namespace Lanesplit.Game.Flow;

/// <summary>
/// The game's components whose hooks must run ahead of the others, in one list (every other component keeps the
/// default 0 and runs in the order it joined).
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
}
