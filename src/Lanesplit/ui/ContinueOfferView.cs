using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui;

/// <summary>
/// The ring around the continue offer's seconds: one dot per step of the countdown goes dark as the time runs out,
/// and the last seconds turn red, so the choice feels pressing without reading the number.
/// </summary>
public sealed class ContinueOfferView : Component
{
    public static readonly Color Lit = new(255, 196, 40);
    public static readonly Color Hurry = new(240, 70, 50);
    public static readonly Color Dark = new(255, 255, 255, 40);

    public RewardedTimer? timer;

    public List<Image> dots = [];

    public Label? number;

    protected override void OnFrame()
    {
        if (timer == null || dots.Count == 0)
        {
            return;
        }

        var total = timer.StartTime > 0f ? timer.StartTime : 1f;
        var left = Math.Clamp(timer.currentTime / total, 0f, 1f);
        var lit = (int)MathF.Ceiling(left * dots.Count);
        var colour = timer.currentTime <= 2f ? Hurry : Lit;
        for (var i = 0; i < dots.Count; i++)
        {
            dots[i].Color = i < lit ? colour : Dark;
        }

        if (number != null)
        {
            number.Color = colour;
        }
    }
}
