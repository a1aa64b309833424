namespace Lanesplit.Engine.Core;

/// <summary>
/// Decides when each component is created, enabled, started and disabled, and keeps the lists of live
/// components that the frame loop walks.
/// </summary>
internal sealed class Lifecycle
{
    // Made with the class rather than as lambdas the compiler caches at their first use: that use can fall in the
    // middle of a run (the first component ever switched off may be a coin taken in a free ride), and would make a
    // delegate there.
    private static readonly Action<Component> s_onCreated = static x => x.OnCreated();
    private static readonly Action<Component> s_onEnabled = static x => x.OnEnabled();
    private static readonly Action<Component> s_onFirstFrame = static x => x.OnFirstFrame();
    private static readonly Action<Component> s_onDisabled = static x => x.OnDisabled();

    private readonly GameEngine _engine;
    private readonly List<Component> _firstFrame = [];
    private readonly List<Component> _firstFrameRunning = [];
    private readonly List<Component> _batched = [];
    private int _batchDepth;

    public Lifecycle(GameEngine engine) => _engine = engine;

    public ComponentList Frame { get; } = new();

    public ComponentList LateFrame { get; } = new();

    public ComponentList PhysicsStep { get; } = new();

    public ComponentList Gui { get; } = new();

    /// <summary>While a batch is open (a scene or template being built) components wait to be created.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }

        // Objects are created in update order, then in the order they were built; a hook may start another batch,
        // which appends here.
        ComponentList.StableSort(_batched);
        for (var i = 0; i < _batched.Count; i++)
        {
            Apply(_batched[i]);
        }

        _batched.Clear();
    }

    /// <summary>Brings a component's hooks in line with its enabled flag and its object's state.</summary>
    public void Refresh(Component c)
    {
        if (_batchDepth > 0)
        {
            _batched.Add(c);
            return;
        }

        Apply(c);
    }

    /// <summary>Runs pending first-frame calls, then lets those components take part in the loop.</summary>
    public void RunFirstFrames()
    {
        if (_firstFrame.Count == 0)
        {
            return;
        }

        _firstFrameRunning.AddRange(_firstFrame);
        _firstFrame.Clear();
        ComponentList.StableSort(_firstFrameRunning);
        foreach (var c in _firstFrameRunning)
        {
            c.PendingFirstFrame = false;
            if (!c.IsLive || c.HasStarted)
            {
                continue;
            }

            c.HasStarted = true;
            Guard(c, s_onFirstFrame, "OnFirstFrame");
            if (c.IsLive)
            {
                Register(c);
            }
        }

        _firstFrameRunning.Clear();
    }

    /// <summary>Moves a live component to its new place in every hook list it is on.</summary>
    public void Reorder(Component c)
    {
        Unregister(c);
        Register(c);
    }

    public void Destroyed(Component c)
    {
        c.IsDestroyed = true;
        Apply(c);
    }

    private void Apply(Component c)
    {
        var obj = c.SceneObjectOrNull;
        if (obj == null)
        {
            return;
        }

        var objectActive = obj.ActiveInHierarchy;
        if (objectActive && !c.IsCreated && !c.IsDestroyed)
        {
            c.IsCreated = true;
            Guard(c, s_onCreated, "OnCreated");
        }

        var live = objectActive && c.Enabled && c.IsCreated && !c.IsDestroyed;
        if (live == c.IsLive)
        {
            return;
        }

        c.IsLive = live;
        if (live)
        {
            Guard(c, s_onEnabled, "OnEnabled");
            if (!c.IsLive)
            {
                return;
            }

            if (c.HasStarted)
            {
                Register(c);
            }
            else if (!c.PendingFirstFrame)
            {
                c.PendingFirstFrame = true;
                _firstFrame.Add(c);
            }
        }
        else
        {
            if (c.HasStarted)
            {
                Unregister(c);
            }

            if (!objectActive || c.IsDestroyed)
            {
                _engine.Scheduler.StopAll(c);
            }

            Guard(c, s_onDisabled, "OnDisabled");
        }
    }

    private void Register(Component c)
    {
        var h = c.Hooks;
        if ((h & HookMask.Frame) != 0)
        {
            Frame.Add(c);
        }

        if ((h & HookMask.LateFrame) != 0)
        {
            LateFrame.Add(c);
        }

        if ((h & HookMask.PhysicsStep) != 0)
        {
            PhysicsStep.Add(c);
        }

        if ((h & HookMask.Gui) != 0)
        {
            Gui.Add(c);
        }
    }

    private void Unregister(Component c)
    {
        var h = c.Hooks;
        if ((h & HookMask.Frame) != 0)
        {
            Frame.Remove(c);
        }

        if ((h & HookMask.LateFrame) != 0)
        {
            LateFrame.Remove(c);
        }

        if ((h & HookMask.PhysicsStep) != 0)
        {
            PhysicsStep.Remove(c);
        }

        if ((h & HookMask.Gui) != 0)
        {
            Gui.Remove(c);
        }
    }

    private void Guard(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"{name} of {c.GetType().Name} on '{c.SceneObjectOrNull?.Name}'");
        }
    }
}
