using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Game.Player;

/// <summary>
/// A coin: it circles its centre point and counts how often the player's vehicle went through it. The physics step of
/// all a scene's coins is run by one <see cref="CoinCircles"/>: a road holds a hundred coins or so, shown and hidden
/// as its sections move on, and a hook each would be joined to and dropped from the step list every time.
/// </summary>
public sealed class CoinManager : Component
{
    public static CoinManager? instance;

    public int coinscore;

    public Transform? centerPoint;

    /// <summary>Degrees per second about the vertical axis through <see cref="centerPoint"/>.</summary>
    public float rotationSpeed = 10f;

    /// <summary>
    /// One frame of the coin's circling: turns it about the vertical axis through <see cref="centerPoint"/> by
    /// <see cref="rotationSpeed"/> × <paramref name="dt"/> degrees, moving it along its circle and turning its face
    /// with it.
    /// </summary>
    public void Circle(float dt) => Circle(TurnFor(rotationSpeed, dt));

    /// <summary>The turn of a coin circling at <paramref name="degreesPerSecond"/> for <paramref name="dt"/> seconds.</summary>
    public static Quaternion TurnFor(float degreesPerSecond, float dt)
    {
        var angle = degreesPerSecond * dt * MathUtil.Deg2Rad;
        return float.IsFinite(angle) ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) : Quaternion.Identity;
    }

    /// <summary>
    /// The turn of a coin circling at <paramref name="degreesPerSecond"/> after <paramref name="seconds"/>, whole turns
    /// left out, so that the turn after an hour is as exact as after a second.
    /// </summary>
    public static Quaternion TurnAt(float degreesPerSecond, double seconds)
    {
        var degrees = Math.IEEERemainder(degreesPerSecond * seconds, 360.0);
        return double.IsFinite(degrees) ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(degrees * (Math.PI / 180.0))) : Quaternion.Identity;
    }

    /// <summary>
    /// Sets the coin where <paramref name="turn"/> takes it from its rest pose (<paramref name="restPosition"/>,
    /// <paramref name="restRotation"/>, both local to its centre), when it hangs from an unturned centre; false, with the
    /// coin left as it is, otherwise.
    /// </summary>
    public bool PlaceOnCircle(Quaternion turn, Vector3 restPosition, Quaternion restRotation)
    {
        var centre = centerPoint;
        var t = Transform;
        if (centre == null || centre.SceneObject.IsDestroyed || t.Parent != centre || !TurnsWithWorldUp(centre.WorldMatrix))
        {
            return false;
        }

        t.LocalPosition = Vector3.Transform(restPosition, turn);
        t.LocalRotation = turn * restRotation;
        return true;
    }

    /// <summary>Turns the coin about the vertical axis through <see cref="centerPoint"/> by a turn about the world's up.</summary>
    public void Circle(Quaternion turn)
    {
        var centre = centerPoint;
        if (centre == null || centre.SceneObject.IsDestroyed || turn.IsIdentity)
        {
            return;
        }

        var t = Transform;
        if (t.Parent == centre && TurnsWithWorldUp(centre.WorldMatrix))
        {
            // The road's coins hang from their own unturned centre: the world turn is the same turn locally, which
            // saves inverting the parent's matrix for every coin in every frame.
            t.LocalPosition = Vector3.Transform(t.LocalPosition, turn);
            t.LocalRotation = turn * t.LocalRotation;
            return;
        }

        var c = centre.Position;
        t.Position = c + Vector3.Transform(t.Position - c, turn);
        t.Rotation = turn * t.Rotation;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            coinscore++;
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Whether a turn about the local vertical through this frame equals the same turn about the world's.</summary>
    private static bool TurnsWithWorldUp(in Matrix4x4 m) =>
        m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f && m.M11 == m.M33;
}
