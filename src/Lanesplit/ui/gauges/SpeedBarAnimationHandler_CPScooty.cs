namespace Lanesplit.Ui.Gauges;

/// <summary>The scooter's speed bar: empty at 30 km/h, full at 50.</summary>
public sealed class SpeedBarAnimationHandler_CPScooty : SpeedBar
{
    public SpeedBarAnimationHandler_CPScooty()
        : base(30f, 50f)
    {
    }
}
