using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;

namespace Lanesplit.Ui.Gauges;

/// <summary>
/// A speed bar with its speed number. The two kinds differ only in the speeds at which the bar is empty and full;
/// the slider on the same object clamps the fraction to its own range.
/// </summary>
public abstract class SpeedBar : Component
{
    public TZ_PlayerHandler? player;

    public Label? meter_speed;

    public float minimumSpeed;

    public float maximumSpeed;

    public float calculatedSliderValue;

    public TZ_GamePlayHandler? tZ_GamePlayHandler;

    private Slider? _slider;

    protected SpeedBar(float minimumSpeed, float maximumSpeed)
    {
        this.minimumSpeed = minimumSpeed;
        this.maximumSpeed = maximumSpeed;
    }

    /// <summary>The bar fraction for a speed, not clamped.</summary>
    public float FractionFor(float speed) => (speed - minimumSpeed) / (maximumSpeed - minimumSpeed);

    /// <summary>The shown speed: the nearest whole number, an exact half to the even neighbour.</summary>
    public static int Shown(float speed) => float.IsFinite(speed) ? (int)MathF.Round(speed, MidpointRounding.ToEven) : 0;

    protected override void OnFirstFrame()
    {
        tZ_GamePlayHandler = Engine.FindObjectOfType<TZ_GamePlayHandler>();
        _slider = GetComponent<Slider>();
    }

    protected override void OnFrame()
    {
        var p = TZ_PlayerHandler.instance;
        if (tZ_GamePlayHandler is not { IsDestroyed: false } || p == null)
        {
            return;
        }

        // The label builds its text only when the number changes.
        meter_speed?.SetNumber(Shown(p.speed));
        calculatedSliderValue = FractionFor(p.speed);
        _slider?.Value = calculatedSliderValue;
    }
}
