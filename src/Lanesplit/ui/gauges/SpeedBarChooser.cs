using Lanesplit.Engine.Core;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;

namespace Lanesplit.Ui.Gauges;

/// <summary>
/// Shows the speed bar that suits the spawned vehicle: the scooter's own bar for the scooter, the motorbikes' bar for
/// every other vehicle. The bar not shown is switched off, so only one writes the speed number.
/// </summary>
public sealed class SpeedBarChooser : Component
{
    public SpeedBar? motorbikeBar;

    public SpeedBar? scooterBar;

    private onPlayerSpawned? _spawned;

    /// <summary>Switches on the bar for a scooter or for a motorbike and off the other.</summary>
    public void Show(bool scooter)
    {
        motorbikeBar?.SceneObject.SetActive(!scooter);
        scooterBar?.SceneObject.SetActive(scooter);
    }

    public void TZ_PlayerHandler_OnPlayerSpawned(TZ_PlayerHandler player)
    {
        if (IsActiveAndEnabled)
        {
            Show(VehicleCatalogue.EntryOf(player.carController)?.IsScooter == true);
        }
    }

    // Listens for its whole life and ignores spawns while hidden: the dashboard is hidden and shown again around
    // every continue offer, and taking a handler out of a shared event or putting it back makes a new list of its
    // listeners.
    protected override void OnCreated()
    {
        _spawned = TZ_PlayerHandler_OnPlayerSpawned;
        TZ_PlayerHandler.OnPlayerSpawned += _spawned;
    }

    protected override void OnDestroyed() => TZ_PlayerHandler.OnPlayerSpawned -= _spawned;
}
