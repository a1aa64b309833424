using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Ui.Steering;

/// <summary>Holds a fixed yaw chosen by two interface buttons; the angle is set each step, it does not spin.</summary>
public sealed class Rotate : Component
{
    public float rotationspeed = 5f;

    public Vector3 currentEulerAngles;

    public float y;

    /// <summary>Invoked from the user interface.</summary>
    public void Turn_PlusY() => y = 100f;

    /// <summary>Invoked from the user interface.</summary>
    public void Turn_MinusY() => y = -100f;

    protected override void OnPhysicsStep()
    {
        currentEulerAngles = new Vector3(0f, y * Engine.Time.FixedDeltaTime * rotationspeed, 0f);
        Transform.LocalEulerAngles = currentEulerAngles;
    }
}
