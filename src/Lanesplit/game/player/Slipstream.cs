using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using System.Runtime.CompilerServices;

namespace Lanesplit.Game.Player;

/// <summary>
/// The slipstream of a big vehicle: riding close behind a truck or bus in its lane for a moment, the bike cuts
/// through still air and gains a little top speed. It builds up over a moment in the pocket and fades over a moment
/// after leaving it, and the dashboard shows its <see cref="Strength"/> as wind lines. Worked in physics steps from
/// the traffic's positions alone, so a seeded run rides the same each time.
/// </summary>
public sealed class Slipstream : Component
{
    /// <summary>Top speed gained at full strength.</summary>
    public const float TopSpeedGain = 0.07f;

    /// <summary>Metres from the bike's front to the vehicle's back within which the pocket is.</summary>
    public const float PocketLength = 14f;

    /// <summary>Seconds in the pocket before it starts to help.</summary>
    public const float CatchSeconds = 0.6f;

    /// <summary>Seconds from nothing to full strength, and from full back to nothing after leaving.</summary>
    public const float BuildSeconds = 0.5f;

    public const float FadeSeconds = 1.2f;

    // Half the bike's length, from its centre to its front wheel.
    private const float BikeHalfLength = 1f;

    // How far off the vehicle's centre line the bike may sit, beyond the vehicle's half width: still in its lane.
    private const float LateralSlack = 0.2f;

    private static Slipstream? _live;

    public TrafficPool? traffic;

    private float _inPocket;

    /// <summary>The slipstream of the scene now showing, for the dashboard.</summary>
    public static Slipstream? Live => _live is { IsDestroyed: false } s ? s : null;

    /// <summary>0 (none) to 1 (full): how much it helps now.</summary>
    public float Strength { get; private set; }

    /// <summary>The vehicle whose pocket the bike rides in, or null.</summary>
    public TrafficVehicle? Leader { get; private set; }

    /// <summary>Adds the slipstream for the pool's traffic on an object of its own in the scene being built.</summary>
    public static Slipstream AddTo(GameEngine engine, TrafficPool pool)
    {
        var s = engine.CreateObject("Slipstream").AddComponent<Slipstream>();
        s.traffic = pool;
        return s;
    }

    /// <summary>Whether a vehicle drags a pocket worth riding in: the tall, square-backed ones.</summary>
    public static bool MakesPocket(TrafficKind kind) => kind is TrafficKind.Truck or TrafficKind.Bus;

    protected override void OnCreated() => _live = this;

    protected override void OnDestroyed()
    {
        if (_live == this)
        {
            _live = null;
        }
    }

    protected override void OnDisabled()
    {
        Strength = 0f;
        _inPocket = 0f;
        Leader = null;
        var bike = VehicleController.PlayerOf(Engine);
        if (bike != null)
        {
            bike.TopSpeedScale = 1f;
        }
    }

    protected override void OnPhysicsStep()
    {
        var dt = Engine.Time.FixedDeltaTime;
        var bike = VehicleController.PlayerOf(Engine);
        if (bike == null || !(dt > 0f))
        {
            return;
        }

        var started = RaceSession.Of(Engine)?.GameStarted == true;
        Leader = started && !bike.IsFrozen ? PocketOwner(bike) : null;
        _inPocket = Leader != null ? _inPocket + dt : 0f;
        Strength = _inPocket >= CatchSeconds
            ? MathF.Min(1f, Strength + (dt / BuildSeconds))
            : MathF.Max(0f, Strength - (dt / FadeSeconds));
        bike.TopSpeedScale = 1f + (TopSpeedGain * Strength);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private TrafficVehicle? PocketOwner(VehicleController bike)
    {
        if (traffic == null)
        {
            return null;
        }

        var p = bike.Transform.Position;
        var front = p.Z + BikeHalfLength;
        TrafficVehicle? best = null;
        var bestGap = PocketLength;
        var vehicles = traffic.Vehicles;
        for (var i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!MakesPocket(v.Kind) || v.Direction <= 0 || MathF.Abs(v.X - p.X) > (v.Data.Width / 2f) + LateralSlack)
            {
                continue;
            }

            var gap = v.Z - (v.Length / 2f) - front;
            if (gap >= 0f && gap < bestGap)
            {
                best = v;
                bestGap = gap;
            }
        }

        return best;
    }
}
