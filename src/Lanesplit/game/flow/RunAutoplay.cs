using Lanesplit.Engine.Core;

namespace Lanesplit.Game.Flow;

/// <summary>
/// Lets an unattended run (--autoplay) end by itself: when the continue offer opens, it declines after a moment of
/// real time, as a player who does not want to watch an advertisement would.
/// </summary>
public sealed class RunAutoplay : Component
{
    /// <summary>Real seconds the offer is left open before it is declined.</summary>
    public float declineAfter = 2f;

    private float _open;

    protected override void OnFrame()
    {
        var controller = TZ_GamePlayHandler.Instance;
        var offer = controller?.rewardedPanal;
        if (offer == null || !offer.ActiveInHierarchy)
        {
            _open = 0f;
            return;
        }

        _open += Engine.Time.UnscaledDeltaTime;
        if (_open >= declineAfter)
        {
            _open = 0f;
            controller!.AgainLevelStart_NO();
        }
    }
}
