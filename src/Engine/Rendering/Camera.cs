using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Rendering;

/// <summary>A view into the scene from its object's transform, looking along its forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 1000f;

    /// <summary>The highest enabled priority draws the frame.</summary>
    public int Priority { get; set; }

    protected internal override void OnEnabled() => Engine.Rendering.AddCamera(this);

    protected internal override void OnDisabled() => Engine.Rendering.RemoveCamera(this);
}
