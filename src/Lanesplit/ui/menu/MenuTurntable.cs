using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// Turns the showroom's stand and the vehicle on show about the showroom spot. Dragging across the showroom (not on a
/// panel) turns it by hand; let go, it goes on turning by itself.
/// </summary>
public sealed class MenuTurntable : Component
{
    /// <summary>Turning speed when left alone, degrees per second.</summary>
    public float degreesPerSecond = 16f;

    /// <summary>Degrees per window pixel of a drag.</summary>
    public float dragDegreesPerPixel = 0.35f;

    /// <summary>The stand under the vehicle; turned with it.</summary>
    public Transform? disc;

    public TZ_MainMenuHandler? menu;

    private float _yaw;
    private bool _dragging;
    private float _lastPointerX;

    /// <summary>The stand's turn so far, in degrees.</summary>
    public float Yaw => _yaw;

    protected override void OnLateFrame()
    {
        var input = Engine.Input;
        if (input.PointerPressed && !Engine.Ui.PointerOverUi)
        {
            _dragging = true;
            _lastPointerX = input.PointerPosition.X;
        }
        else if (!input.PointerHeld)
        {
            _dragging = false;
        }

        if (_dragging)
        {
            var x = input.PointerPosition.X;
            _yaw -= (x - _lastPointerX) * dragDegreesPerPixel;
            _lastPointerX = x;
        }
        else
        {
            _yaw += degreesPerSecond * Engine.Time.UnscaledDeltaTime;
        }

        _yaw %= 360f;
        var spot = menu?.carSpawnLocation;
        var baseRotation = spot?.Rotation ?? Quaternion.Identity;
        var turn = baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * (MathF.PI / 180f));
        disc?.Rotation = turn;
        var cars = menu?.createdCars;
        var index = menu?.carIndex ?? -1;
        if (cars != null && index >= 0 && index < cars.Length && cars[index] is { } car && spot != null)
        {
            car.Transform.SetPositionAndRotation(spot.Position, turn);
        }
    }
}
