using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Game.Player;

/// <summary>
/// Runs the physics step of every coin of a scene in one pass: each coin that is shown circles its centre point by the
/// scaled frame time, so coins hold still while the game is paused.
/// </summary>
public sealed class CoinCircles : Component
{
    private readonly List<CoinManager> _coins = [];

    public IReadOnlyList<CoinManager> Coins => _coins;

    /// <summary>Takes a coin into the pass; call it while the scene is built.</summary>
    public void Add(CoinManager coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        _coins.Add(coin);
    }

    // On the physics step: a coin's place on its circle decides whether the bike goes through it, so it must be
    // the same at any frame rate.
    protected override void OnPhysicsStep()
    {
        var dt = Engine.Time.FixedDeltaTime;
        if (dt == 0f)
        {
            return;
        }

        // The road's coins all circle at one speed: one turn serves them all, where each working out its own would
        // cost a sine and a cosine per coin.
        var speed = float.NaN;
        var turn = Quaternion.Identity;
        for (var i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i];
            if (!coin.IsActiveAndEnabled)
            {
                continue;
            }

            if (coin.rotationSpeed != speed)
            {
                speed = coin.rotationSpeed;
                turn = CoinManager.TurnFor(speed, dt);
            }

            coin.Circle(turn);
        }
    }
}
