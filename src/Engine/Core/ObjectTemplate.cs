using System.Numerics;

namespace Lanesplit.Engine.Core;

/// <summary>
/// A recipe for a scene object and its children, standing where another engine keeps a saved object. Every
/// instantiation runs the builder on a fresh root object, so each copy is independent. Components added by the
/// builder are created only once the builder has returned, with their fields already set.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);
}

public sealed partial class GameEngine
{
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, worldPose: false);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, worldPose: true);

    private SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent, bool worldPose)
    {
        Lifecycle.BeginBatch();
        try
        {
            var root = CreateObject(template.Name, parent);
            root.UnderConstruction = true;
            template.Build(root);
            if (worldPose)
            {
                root.SetPose(position, rotation);
            }

            root.UnderConstruction = false;
            Ui.Invalidate();
            RefreshHierarchy(root);
            return root;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }
}
