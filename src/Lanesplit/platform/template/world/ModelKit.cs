/*
 * Turns simple shapes into coloured child objects, from which larger models are put together. The
 * shape helpers only choose a mesh, a scale and a rotation, then hand over to Part, which creates
 * the object and its renderer. Group makes a bare child with no renderer, whose object can be
 * passed back in as the parent of further parts. Nothing is kept between calls; positions are
 * local to the given parent.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>Helpers that build models out of primitive renderers, as children of a parent object.</summary>
public static class ModelKit
{
    public static MeshRenderer Box(SceneObject parent, string name, Vector3 position, Vector3 size, Color color, bool unlit = false) =>
        Part(parent, name, PrimitiveMesh.Box, position, size, Quaternion.Identity, color, unlit);

    /// <summary>A cylinder standing along Y: <paramref name="diameter"/> across, <paramref name="height"/> tall.</summary>
    public static MeshRenderer Cylinder(SceneObject parent, string name, Vector3 position, float diameter, float height, Color color, bool unlit = false) =>
        Part(parent, name, PrimitiveMesh.Cylinder, position, new Vector3(diameter, height, diameter), Quaternion.Identity, color, unlit);

    /// <summary>A wheel: a cylinder turned to roll along Z.</summary>
    public static MeshRenderer Wheel(SceneObject parent, string name, Vector3 position, float diameter, float width, Color color) =>
        Part(parent, name, PrimitiveMesh.Cylinder, position, new Vector3(diameter, width, diameter), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), color, false);

    public static MeshRenderer Sphere(SceneObject parent, string name, Vector3 position, float diameter, Color color, bool unlit = false) =>
        Part(parent, name, PrimitiveMesh.Sphere, position, new Vector3(diameter), Quaternion.Identity, color, unlit);

    public static MeshRenderer Cone(SceneObject parent, string name, Vector3 position, float diameter, float height, Color color, bool unlit = false) =>
        Part(parent, name, PrimitiveMesh.Cone, position, new Vector3(diameter, height, diameter), Quaternion.Identity, color, unlit);

    /// <summary>
    /// The shared end of the shape helpers; call it directly for a rotation they don't offer, since
    /// all but Wheel pass the identity.
    /// </summary>
    public static MeshRenderer Part(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Quaternion rotation, Color color, bool unlit)
    {
        var o = parent.Engine.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        // Scale acts along the mesh's own axes, before the rotation: a wheel 0.7 across and 0.2
        // wide is scaled (0.7, 0.2, 0.7), then its quarter turn about Z lays the 0.2 along X.
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Unlit = unlit;
        return r;
    }

    /// <summary>An empty child that groups parts or marks a point.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector3 position)
    {
        // Only the position is set here, so no part's size is imposed on what is built beneath.
        var o = parent.Engine.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        return o;
    }
}
