using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Game.Player;

/// <summary>A coin: it circles its centre point and counts how often the player's vehicle went through it.</summary>
public sealed class CoinManager : Component
{
    public static CoinManager? instance;

    public int coinscore;

    public Transform? centerPoint;

    /// <summary>Degrees per second about the vertical axis through <see cref="centerPoint"/>.</summary>
    public float rotationSpeed = 10f;

    protected override void OnCreated() => instance = this;

    protected override void OnFrame()
    {
        if (centerPoint == null)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationSpeed * Engine.Time.FrameDeltaTime * MathUtil.Deg2Rad);
        var centre = centerPoint.Position;
        Transform.Position = centre + Vector3.Transform(Transform.Position - centre, turn);
        Transform.Rotation = turn * Transform.Rotation;
    }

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
}
