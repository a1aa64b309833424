using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// The performance bars of the vehicle on show: top speed, acceleration, handling and brakes, each against the best
/// of the catalogue fully upgraded, with the top speed also in figures. The bars include the bike's bought upgrades,
/// so a purchase in the garage shows at once.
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
    private int _shownLevels = -1;

    protected override void OnLateFrame()
    {
        if (menu == null)
        {
            return;
        }

        var list = menu.Catalogue;
        var index = menu.carIndex;
        if (index < 0 || index >= list.Count)
        {
            return;
        }

        var bike = index < menu.currentCarControllers.Length ? menu.currentCarControllers[index] : null;
        int engine = bike?.EngineLevel ?? 0, steering = bike?.HandlingLevel ?? 0, braking = bike?.BrakeLevel ?? 0;
        var levels = (engine * 36) + (steering * 6) + braking;
        if (index == _shown && levels == _shownLevels)
        {
            return;
        }

        _shown = index;
        _shownLevels = levels;
        const int Max = EffectiveTuning.MaxUpgradeLevel;
        float top = 1f, accel = 1f, steer = 1f, brake = 1f;
        foreach (var e in list)
        {
            var best = EffectiveTuning.From(e.tuning, Max, Max, Max);
            top = MathF.Max(top, best.TopSpeed);
            accel = MathF.Max(accel, best.Acceleration);
            steer = MathF.Max(steer, best.SteerSpeed);
            brake = MathF.Max(brake, best.BrakeDeceleration);
        }

        var t = EffectiveTuning.From(list[index].tuning, engine, steering, braking);
        topSpeed?.Value = t.TopSpeed / top;
        acceleration?.Value = t.Acceleration / accel;
        handling?.Value = t.SteerSpeed / steer;
        brakes?.Value = t.BrakeDeceleration / brake;
        topSpeedText?.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.TopSpeed * 3.6f:F0} km/h");
        positionText?.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{index + 1} / {list.Count}");
    }
}
