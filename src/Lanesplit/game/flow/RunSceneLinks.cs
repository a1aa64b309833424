using Lanesplit.Engine.Core;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;

namespace Lanesplit.Game.Flow;

/// <summary>
/// Points the template's pieces of a gameplay scene at the run: the road layouts and the traffic keep around the
/// player's vehicle once it is spawned, and the chase camera enters its game-over state when the player dies.
/// </summary>
public sealed class RunSceneLinks : Component
{
    public List<RoadPool> roads = [];

    public TrafficPool? traffic;

    public ChaseCamera? chaseCamera;

    public PostureStatus? posture;

    private onPlayerSpawned? _spawned;
    private onPlayerDied? _died;

    protected override void OnEnabled()
    {
        _spawned ??= OnPlayerSpawned;
        _died ??= OnPlayerDied;
        TZ_PlayerHandler.OnPlayerSpawned += _spawned;
        TZ_PlayerHandler.OnPlayerDied += _died;
    }

    protected override void OnDisabled()
    {
        TZ_PlayerHandler.OnPlayerSpawned -= _spawned;
        TZ_PlayerHandler.OnPlayerDied -= _died;
    }

    private void OnPlayerSpawned(TZ_PlayerHandler player)
    {
        var target = player.Transform;
        foreach (var road in roads)
        {
            road.Target = target;
        }

        if (traffic != null)
        {
            traffic.Target = target;
        }

        posture?.TakePlayer(player.SceneObject);
    }

    private void OnPlayerDied(TZ_PlayerHandler player)
    {
        if (chaseCamera != null)
        {
            chaseCamera.GameOver = true;
        }
    }
}
