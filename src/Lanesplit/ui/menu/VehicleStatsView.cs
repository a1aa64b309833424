using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// The performance bars of the vehicle on show: top speed, acceleration, handling and brakes, each against the best
/// of the catalogue, with the top speed also in figures.
/// </summary>
public sealed class VehicleStatsView : Component
{
    public TZ_MainMenuHandler? menu;

    public Slider? topSpeed;
    public Slider? acceleration;
    public Slider? handling;
    public Slider? brakes;
    public Label? topSpeedText;
    public Label? positionText;

    private int _shown = -1;

    protected override void OnLateFrame()
    {
        if (menu == null || menu.carIndex == _shown)
        {
            return;
        }

        var list = menu.Catalogue;
        var index = menu.carIndex;
        if (index < 0 || index >= list.Count)
        {
            return;
        }

        _shown = index;
        float top = 1f, accel = 1f, steer = 1f, brake = 1f;
        foreach (var e in list)
        {
            top = MathF.Max(top, e.tuning.TopSpeedKmh);
            accel = MathF.Max(accel, e.tuning.Acceleration);
            steer = MathF.Max(steer, e.tuning.SteerSpeed);
            brake = MathF.Max(brake, e.tuning.BrakeDeceleration);
        }

        var t = list[index].tuning;
        topSpeed?.Value = t.TopSpeedKmh / top;
        acceleration?.Value = t.Acceleration / accel;
        handling?.Value = t.SteerSpeed / steer;
        brakes?.Value = t.BrakeDeceleration / brake;
        topSpeedText?.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.TopSpeedKmh:F0} km/h");
        positionText?.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{index + 1} / {list.Count}");
    }
}
