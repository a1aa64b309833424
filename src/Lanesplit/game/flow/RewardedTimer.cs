using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Player;

namespace Lanesplit.Game.Flow;

/// <summary>
/// The continue offer's countdown. It runs in real time, because the offer stops game time, and ends the run when
/// the player lets it run out. It is never reset: a later offer in the same scene goes on from the seconds left.
/// </summary>
public sealed class RewardedTimer : Component
{
    public bool timerStarted;

    public float timeSmoother = 1f;

    public float currentTime;

    public Label? timerText;

    /// <summary>The countdown's length when the scene was built, for the ring that shows the time left.</summary>
    public float StartTime { get; set; }

    /// <summary>Ends the run: the live player's game over, then the offer closes. The no-advertisement panel stays as it is.</summary>
    public void AgainLevelStart_NO()
    {
        TZ_PlayerHandler.instance?.OnGameOver(0f);
        var controller = TZ_GamePlayHandler.Instance;

        // The run is over without a continue, so the crash picture goes with the offer.
        controller?.crashPng?.SetActive(false);
        controller?.rewardedPanal?.SetActive(false);
    }

    protected override void OnFrame()
    {
        currentTime -= Engine.Time.UnscaledDeltaTime * timeSmoother;

        // Whole seconds as "F0" shows them, built only when the shown second changes, and never as "-0".
        timerText?.SetNumber((int)MathF.Round(MathF.Max(0f, currentTime), MidpointRounding.AwayFromZero));
        if (currentTime <= 0f && !timerStarted)
        {
            timerStarted = true;
            AgainLevelStart_NO();
        }
    }
}
