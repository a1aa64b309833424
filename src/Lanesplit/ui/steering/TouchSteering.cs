using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Ui.Steering;

/// <summary>
/// Hands the two steering buttons to the player's vehicle when the controller type is touch, and shows the buttons
/// only then and only while the dashboard is up. Keyboard and pad riders never see them, and their input is left alone.
/// </summary>
public sealed class TouchSteering : Component
{
    /// <summary>The element holding both buttons.</summary>
    public SceneObject? buttons;

    private VehicleController? _fed;

    /// <summary>The steer the buttons ask for: left first, as the lean reads them.</summary>
    public static float SteerFromButtons() => Rotation.Left ? -1f : Rotation.Right ? 1f : 0f;

    protected override void OnFrame()
    {
        var touch = VehicleSettings.IsMobile;
        var dashboard = TZ_GamePlayHandler.Instance?.gameplayCanvas;
        var show = touch && dashboard is { IsActiveAndEnabled: true };
        if (buttons != null && buttons.ActiveSelf != show)
        {
            buttons.SetActive(show);
        }

        var vehicle = VehicleController.PlayerOf(Engine);
        if (_fed != null && _fed != vehicle && !_fed.IsDestroyed)
        {
            _fed.SetSteerInput(0f);
        }

        if (!touch || vehicle == null || vehicle.IsDestroyed)
        {
            if (_fed is { IsDestroyed: false })
            {
                // Switching away from touch must not leave the last press steering.
                _fed.SetSteerInput(0f);
            }

            _fed = null;
            return;
        }

        vehicle.SetSteerInput(SteerFromButtons());
        _fed = vehicle;
    }

    protected override void OnDisabled()
    {
        if (_fed is { IsDestroyed: false })
        {
            _fed.SetSteerInput(0f);
        }

        _fed = null;
    }
}
