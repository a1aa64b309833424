using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Rendering;

public enum PrimitiveMesh
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Cone,
}

/// <summary>
/// Draws a primitive shape with its object's transform: a unit box, a cylinder of diameter 1 and height 1 along Y,
/// a sphere of diameter 1, a 1x1 plane facing up, or a cone with a base of diameter 1 and its tip 1 above the base,
/// pointing up. Every shape is centred on the object's position (the cone's centre is half way up). Scale the
/// object to size it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Lit by nothing: drawn at full colour, for lamps, lights and glowing signs.</summary>
    public bool Unlit { get; set; }

    /// <summary>Whether the renderer is drawn; a hidden renderer keeps its object.</summary>
    public bool Visible { get; set; } = true;

    internal int RenderIndex { get; set; } = -1;

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);

    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);
}
