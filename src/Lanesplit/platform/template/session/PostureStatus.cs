using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>How the rider sits on the bike right now.</summary>
public enum Posture
{
    Upright,
    LeanLeft,
    LeanRight,
}

/// <summary>
/// Follows the player's vehicle, which it takes when the player spawns, and tells how the rider sits: upright or
/// leaning into a lane change, how far, and whether the bike rides on the oncoming side or off the road. Readers (a
/// dashboard badge, the rider's animation) poll it; it allocates nothing.
/// </summary>
public sealed class PostureStatus : Component
{
    /// <summary>Sideways speed, m/s, from which the rider counts as leaning.</summary>
    public const float LeanThreshold = 1.2f;

    private System.Numerics.Vector3 _last;
    private bool _hasSample;

    /// <summary>The vehicle followed, or null before a player spawned.</summary>
    public SceneObject? player { get; private set; }

    public Posture posture { get; private set; }

    /// <summary>Lean in degrees, positive to the right, from the sideways speed at the current forward speed.</summary>
    public float leanAngle { get; private set; }

    /// <summary>Whether the vehicle is on the x &lt;= 0 half of the road.</summary>
    public bool onOppositeSide { get; private set; }

    /// <summary>Whether the vehicle is past the edge lines.</summary>
    public bool offRoad { get; private set; }

    /// <summary>Takes the spawned player's vehicle to follow.</summary>
    public void TakePlayer(SceneObject vehicle)
    {
        player = vehicle;
        _hasSample = false;
        posture = Posture.Upright;
        leanAngle = 0f;
    }

    protected override void OnFrame()
    {
        if (player == null || player.IsDestroyed)
        {
            return;
        }

        var dt = Engine.Time.DeltaTime;
        var p = player.Transform.Position;
        onOppositeSide = p.X <= 0f;
        offRoad = MathF.Abs(p.X) > RoadLanes.HalfWidth;
        if (!_hasSample || dt <= 0f)
        {
            _last = p;
            _hasSample = true;
            return;
        }

        // Travel since the last frame stands in for the body's velocity, which this component does not own.
        var lateral = (p.X - _last.X) / dt;
        var forward = MathF.Max((p.Z - _last.Z) / dt, 5f);
        _last = p;
        var wanted = Math.Clamp(MathF.Atan2(lateral * 3f, forward) * MathUtil.Rad2Deg, -45f, 45f);
        leanAngle = MathUtil.Damp(leanAngle, wanted, 8f, dt);
        posture = lateral > LeanThreshold ? Posture.LeanRight : lateral < -LeanThreshold ? Posture.LeanLeft : Posture.Upright;
    }
}
