/*
 * Writes the identity to the object's rotation every frame, so a turn set by other code lasts only
 * until the next OnFrame call.
 */
using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Ui.Steering;

/// <summary>Keeps its object level whatever its parent does.</summary>
public sealed class Rotatemath : Component
{
    public float minYRotation;

    public float maxYRotation;

    public float rotationSpeed = 200f;

    public float currentYRotation;

    protected override void OnFrame()
    {
        Transform.Rotation = Quaternion.Identity;
        currentYRotation = 0f;
    }
}
