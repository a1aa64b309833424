using System.Numerics;

namespace Lanesplit.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Create one with <see cref="GameEngine.CreateObject(string, Transform?)"/> or from an <see cref="ObjectTemplate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(GameEngine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers run 0..31");
            if (Transform.FeedsPhysics)
            {
                Engine.Physics.NoteChanged(this);
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null for objects that survive scene loads.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set until a template or scene builder has finished filling the object in.</summary>
    internal bool UnderConstruction { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (!o._activeSelf || o.IsDestroyed || o.UnderConstruction)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list, for walks inside the engine that must not box an enumerator.</summary>
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        Engine.Ui.InvalidateIfShown(this);
        Engine.RefreshHierarchy(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere, for example with an object initializer.</summary>
    public T Add<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>This object's component of the type, or the first found in its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component of the type on this object and below it, into a list the caller owns.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>Calls a public or private method of this name with no argument or one argument on every live component.</summary>
    public void SendMessage(string method, object? argument = null) => Messages.Send(this, method, argument);

    /// <summary>As <see cref="SendMessage"/>, on this object and every active child below it.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }

        Messages.Send(this, method, argument);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.BroadcastMessage(method, argument);
        }
    }

    /// <summary>Keeps this object (a root) across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        if (Transform.Parent != null)
        {
            Transform.SetParent(null);
        }

        Scene = null;
    }

    public void Destroy() => Engine.Destroy(this);

    public override string ToString() => Name;

    internal void SetPose(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    internal void AttachComponent(Component c)
    {
        if (c.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException("a component belongs to one object");
        }

        c.Attach(this);
        _components.Add(c);
        if (c is Ui.UiRect rect)
        {
            Engine.Ui.ElementAdded();
            if (Transform.InterfaceRect is not { IsDestroyed: false })
            {
                Transform.InterfaceRect = rect;
            }
        }

        Engine.Ui.Invalidate();
        Engine.Lifecycle.Refresh(c);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        if (c == Transform.InterfaceRect)
        {
            Transform.InterfaceRect = GetComponent<Ui.UiRect>();
        }

        Engine.Ui.Invalidate();
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent != null)
        {
            Scene = Transform.Parent.SceneObject.Scene;
        }

        Engine.RefreshHierarchy(this);
    }
}
