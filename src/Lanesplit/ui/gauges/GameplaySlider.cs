using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;

namespace Lanesplit.Ui.Gauges;

/// <summary>
/// The level progress bar: it follows the distance ridden against the level's target and ends the level once the
/// target is reached, freezing the vehicle at once and the chase camera two seconds later.
/// </summary>
public sealed class GameplaySlider : Component
{
    public Slider? slider;

    public bool isCompleted;

    public float maxDistance;

    public float smoothness;

    /// <summary>Distance of each level in km, by level number − 1.</summary>
    public static readonly IReadOnlyList<float> LevelDistances = [1f, 2f, 3f, 1f, 2f, 3f, 1f, 2f, 3f, 1f];

    public List<float> level_Distance = [.. LevelDistances];

    /// <summary>Sets the bar's value; the next late step puts the distance back.</summary>
    public void SetProgress(float p)
    {
        if (slider != null)
        {
            slider.Value = p;
        }
    }

    protected override void OnFirstFrame()
    {
        var level = TZ_GamePlayHandler.Instance?.currentLevel ?? 0;
        if (level < 1 || level > level_Distance.Count)
        {
            // No level of the table (an endless ride): there is no finish, the bar only shows the way ridden.
            maxDistance = float.PositiveInfinity;
            Engine.Log.Warning($"level {level} has no distance target; the progress bar will not end it");
            return;
        }

        maxDistance = level_Distance[level - 1];
        if (slider != null)
        {
            slider.MaxValue = maxDistance;
        }
    }

    // The finish is judged on the physics step, where the distance is counted, so it comes on the same step at any
    // frame rate.
    protected override void OnPhysicsStep()
    {
        var player = TZ_PlayerHandler.instance;
        if (player == null || player.IsDestroyed)
        {
            return;
        }

        // A run already over (a crash declined, the clock run out) is not a finished level and unlocks nothing.
        if (player.distance >= maxDistance && !isCompleted && !player.gameOver)
        {
            isCompleted = true;
            player.CheckForComplete();
            StartRoutine(player.DelayForPlayerStop_Gamplay(0f));
            StartRoutine(player.DelayForCameraStop_Gamplay(2f));
            var hands = player.playerHands;
            if (hands != null && hands.Transform.ChildCount > 0)
            {
                hands.Transform.GetChild(0).SceneObject.SetActive(true);
            }
        }
    }

    protected override void OnLateFrame()
    {
        var player = TZ_PlayerHandler.instance;
        if (player == null || player.IsDestroyed)
        {
            return;
        }

        if (slider != null)
        {
            slider.Value = player.distance;
        }
    }
}
