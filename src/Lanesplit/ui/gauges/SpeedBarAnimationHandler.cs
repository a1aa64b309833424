namespace Lanesplit.Ui.Gauges;

/// <summary>The motorbikes' speed bar: empty at 30 km/h, full at 150.</summary>
public sealed class SpeedBarAnimationHandler : SpeedBar
{
    public SpeedBarAnimationHandler()
        : base(30f, 150f)
    {
    }
}
