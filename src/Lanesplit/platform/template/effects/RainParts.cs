using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>The pieces the rain is drawn with: unlit shapes made once under a holder and moved about every frame.</summary>
internal static class RainParts
{
    /// <summary>An unlit <paramref name="mesh"/> in <paramref name="colour"/> under <paramref name="holder"/>.</summary>
    public static MeshRenderer Make(GameEngine engine, string name, Transform holder, PrimitiveMesh mesh, Color colour, bool visible)
    {
        var r = engine.CreateObject(name, holder).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        r.Unlit = true;
        r.Visible = visible;
        return r;
    }
}
