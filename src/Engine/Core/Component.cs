using System.Collections;

namespace Lanesplit.Engine.Core;

/// <summary>
/// A behaviour on a scene object. The engine calls the hooks below at fixed points; override the ones you need.
/// <para>Order of calls in a component's life:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time its object is active in the hierarchy (for objects built from a
/// template or a scene builder: after the builder has filled every object in).</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled on an active object; <see cref="OnDisabled"/> each time it
/// stops being so (disabled, its object or a parent deactivated, or destroyed).</item>
/// <item><see cref="OnFirstFrame"/> once, before its first physics step and its first per-frame step.</item>
/// <item>Every frame: queued main-thread work; physics steps of 0.02 s game time (<see cref="OnPhysicsStep"/>, then the
/// physics world moves and reports <see cref="OnCollision"/> and <see cref="OnTriggerEnter"/>); <see cref="OnFrame"/>;
/// due routines and delayed calls; <see cref="OnLateFrame"/>; destruction of what was destroyed; drawing, with
/// <see cref="OnGui"/> for immediate-mode interface work.</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame it was destroyed in.</item>
/// </list>
/// Per-frame hooks cost nothing when a component does not override them.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;
    private int _updateOrder;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    /// <summary>Disabled components get no hooks but keep their object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_object != null)
            {
                if (this is Ui.UiComponent)
                {
                    Engine.Ui.Invalidate();
                }
                else
                {
                    Engine.Ui.InvalidateIfShown(_object, withinOnly: true);
                }

                Engine.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>
    /// Where this component's hooks run among the other components' calls of the same hook (creation, first frame,
    /// physics step, frame, late frame, interface pass): lower values first, equal values in the order the components
    /// joined. Default 0. A change to a live component takes effect from the next pass of each hook.
    /// </summary>
    public int UpdateOrder
    {
        get => _updateOrder;
        set
        {
            if (_updateOrder == value)
            {
                return;
            }

            _updateOrder = value;
            if (_object != null && IsLive && HasStarted)
            {
                Engine.Lifecycle.Reorder(this);
            }
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; internal set; }

    internal SceneObject? SceneObjectOrNull => _object;

    internal bool IsCreated { get; set; }

    internal bool IsLive { get; set; }

    internal bool HasStarted { get; set; }

    internal bool PendingFirstFrame { get; set; }

    internal HookMask Hooks { get; private set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.Start(this, routine);

    /// <summary>
    /// A finished routine to start one in later with <see cref="StartRoutine(IEnumerator, Routine?)"/>, made while a
    /// scene loads so that the start allocates nothing.
    /// </summary>
    public Routine PrepareRoutine() => new(this);

    /// <summary>Starts a routine in <paramref name="reuse"/> when that one has finished, otherwise in a new one.</summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Engine.Scheduler.Start(this, routine, reuse);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            Engine.Scheduler.Stop(routine);
        }
    }

    public void StopAllRoutines() => Engine.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Engine.Scheduler.Delay(this, action, delay);

    /// <summary>Calls the parameterless method of this name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string method, float delay) => Engine.Scheduler.Delay(this, Messages.Bind(this, method), delay);

    public void CancelInvoke() => Engine.Scheduler.CancelDelays(this);

    public bool IsInvoking() => Engine.Scheduler.HasDelays(this);

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnCollision(Physics.Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>Immediate-mode interface pass, called while the frame is drawn.</summary>
    protected internal virtual void OnGui()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    internal void Attach(SceneObject owner)
    {
        _object = owner;
        Hooks = HookMasks.Of(GetType());
    }

    public override string ToString() => $"{GetType().Name} on {_object?.Name}";
}
