using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;

namespace Lanesplit.Ui.Gauges;

/// <summary>The speedometer needle: turns about the view axis in proportion to the speed, past its end marks too.</summary>
public sealed class NeedleHandler : Component
{
    public float minimumSpeed = 30f;

    public float maximumSpeed = 120f;

    public float maximumRotation = -130f;

    public float minimuimRotation = 60f;

    public float calculatedRotation;

    public TZ_GamePlayHandler? tZ_GamePlayHandler;

    /// <summary>The needle angle for a speed, in degrees; not clamped, so the needle swings past its marks.</summary>
    public float RotationFor(float speed) =>
        minimuimRotation + ((speed - minimumSpeed) / (maximumSpeed - minimumSpeed) * (maximumRotation - minimuimRotation));

    protected override void OnFirstFrame()
    {
        tZ_GamePlayHandler = Engine.FindObjectOfType<TZ_GamePlayHandler>();
        if (tZ_GamePlayHandler != null)
        {
            Engine.Log.Info(tZ_GamePlayHandler.gameStarted.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void OnFrame()
    {
        var player = TZ_PlayerHandler.instance;
        if (tZ_GamePlayHandler is { IsDestroyed: false } && player != null)
        {
            calculatedRotation = RotationFor(player.speed);
        }

        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, calculatedRotation * MathUtil.Deg2Rad);
    }
}
