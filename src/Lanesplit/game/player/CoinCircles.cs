using System.Numerics;
using System.Runtime.CompilerServices;
using Lanesplit.Engine.Core;

namespace Lanesplit.Game.Player;

/// <summary>
/// Runs the physics step of every coin of a scene in one pass: the coins circle their centre points by the scaled
/// frame time, so they hold still while the game is paused.
/// <para>With a <see cref="Rider"/>, the coins circle together, all on one turn worked out from the time ridden, and
/// only those within <see cref="Behind"/> and <see cref="Ahead"/> metres of the rider along the road are moved: a
/// road holds some forty coins shown at once, most of them hundreds of metres ahead where nothing can reach them and
/// they are a few pixels wide. A coin coming into reach takes its place on the shared turn at once.</para>
/// </summary>
public sealed class CoinCircles : Component
{
    private readonly List<CoinManager> _coins = [];

    // What each coin was when it was taken in, while it hangs from its unturned centre: the shared turn is laid on it.
    private readonly List<(Vector3 Position, Quaternion Rotation)> _rest = [];

    // The object each coin's centre hung from when the coin was taken in, and where the run of coins taken in one after
    // another from that same object ends: a road section's row of coins is passed over together while the section is
    // out of reach, without a look at any of them (most of a road's coins are hidden, but telling that is a look too).
    private readonly List<Transform?> _holders = [];
    private readonly List<int> _runEnds = [];

    // Seconds of circling since the scene began; double, so a long run loses nothing of the turn.
    private double _time;

    public IReadOnlyList<CoinManager> Coins => _coins;

    /// <summary>What the coins circle around, when set: the player's vehicle, usually the road's target.</summary>
    public Func<Transform?>? Rider { get; set; }

    /// <summary>Metres behind the rider (beyond the chase camera) within which coins still circle.</summary>
    public float Behind { get; set; } = 20f;

    /// <summary>Metres ahead of the rider within which coins circle: the road's full-detail distance.</summary>
    public float Ahead { get; set; } = 150f;

    /// <summary>
    /// How far along the road, from its own place, the object a coin's centre hangs from holds coins: a road section's
    /// length. When set, the coins of a section wholly out of reach are passed over together, without a look at each.
    /// </summary>
    public float HolderLength { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Takes a coin into the pass; call it while the scene is built, once its <see cref="CoinManager.centerPoint"/> is
    /// set. The object that centre hangs from is taken as it is now: a coin given another centre later is still passed
    /// over while its first one's holder is out of reach.
    /// </summary>
    public void Add(CoinManager coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        var k = _coins.Count;
        _coins.Add(coin);
        var t = coin.Transform;
        _rest.Add((t.LocalPosition, t.LocalRotation));
        var holder = coin.centerPoint?.Parent;
        _holders.Add(holder);
        _runEnds.Add(k + 1);
        for (var j = k - 1; holder != null && j >= 0 && _holders[j] == holder; j--)
        {
            _runEnds[j] = k + 1;
        }
    }

    // On the physics step: a coin's place on its circle decides whether the bike goes through it, so it must be
    // the same at any frame rate.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPhysicsStep()
    {
        var dt = Engine.Time.FixedDeltaTime;
        if (dt == 0f)
        {
            return;
        }

        _time += dt;
        var rider = Rider?.Invoke();
        if (rider == null || rider.SceneObject.IsDestroyed)
        {
            StepEach(dt);
            return;
        }

        var z = rider.Position.Z;
        var from = z - Behind;
        var to = z + Ahead;

        // The road's coins all circle at one speed: one turn serves them all, where each working out its own would
        // cost a sine and a cosine per coin.
        var speed = float.NaN;
        var turn = Quaternion.Identity;
        Transform? holder = null;
        var holderOut = false;
        var groups = float.IsFinite(HolderLength);
        var holders = _holders;
        for (var i = 0; i < _coins.Count; i++)
        {
            var taken = groups ? holders[i] : null;
            if (taken != null)
            {
                if (taken != holder)
                {
                    holder = taken;
                    holderOut = OutOfReach(taken, from, to);
                }

                if (holderOut)
                {
                    i = _runEnds[i] - 1;
                    continue;
                }
            }

            // Most of a road's coins are hidden (a section lays out a row only now and then): asked first, that costs
            // no look at the centre the coin hangs from, which is elsewhere in memory.
            var coin = _coins[i];
            if (!coin.IsActiveAndEnabled || coin.centerPoint is not { } centre)
            {
                continue;
            }

            // A coin whose centre hangs from another object than when it was taken in is judged by that one.
            if (groups && centre.Parent is { } above && above != taken && OutOfReach(above, from, to))
            {
                continue;
            }

            var at = centre.Position.Z;
            if (at < from || at > to)
            {
                continue;
            }

            if (coin.rotationSpeed != speed)
            {
                speed = coin.rotationSpeed;
                turn = CoinManager.TurnAt(speed, _time);
            }

            var rest = _rest[i];
            if (!coin.PlaceOnCircle(turn, rest.Position, rest.Rotation))
            {
                coin.Circle(CoinManager.TurnFor(speed, dt));
            }
        }
    }

    private bool OutOfReach(Transform holder, float from, float to)
    {
        var start = holder.Position.Z;
        return start > to || start + HolderLength < from;
    }

    // With no rider to measure from, every coin shown turns on by this step, as a coin on its own does.
    private void StepEach(float dt)
    {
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
