using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// The pointer as the interface reports it to element handlers. One instance is reused for every call, so handlers
/// read it during the call and keep no reference to it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement this frame, positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Whether the pointer has moved far enough since it went down to count as a drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The topmost element under the pointer that takes it, or null.</summary>
    public UiRect? Hit { get; internal set; }

    /// <summary>The element that received the pointer-down.</summary>
    public UiRect? PressTarget { get; internal set; }
}

/// <summary>Called when the pointer goes down over the element or one of its children that takes the pointer.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}

/// <summary>Called when the pointer that went down on this element is released, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}

/// <summary>Called when the pointer goes down and up on this element without dragging away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pointer);
}

/// <summary>Marks an element as a drag target; called each frame the pointer moves during the drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData pointer);
}

/// <summary>Called when the wheel turns over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData pointer);
}

/// <summary>A drag target that follows the pointer from the moment it goes down (sliders), with no drag threshold.</summary>
internal interface IImmediateDrag
{
}

/// <summary>Something on an element that makes the element take the pointer.</summary>
public interface IRaycastTarget
{
    bool IsRaycastTarget { get; }
}

/// <summary>
/// Pointer notifications for any element, as events, for code that does not want a component of its own: for example
/// a steering button that steers while held. It takes the pointer even on an element with nothing drawn.
/// </summary>
public sealed class PointerEvents : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IRaycastTarget
{
    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? PointerUp;

    public event Action<PointerEventData>? Clicked;

    /// <summary>Whether the element takes the pointer because of this component; true by default.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>True between a pointer-down on this element and the matching pointer-up.</summary>
    public bool IsHeld { get; private set; }

    public bool IsRaycastTarget => RaycastTarget && Enabled;

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer)
    {
        IsHeld = true;
        PointerDown?.Invoke(pointer);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData pointer)
    {
        IsHeld = false;
        PointerUp?.Invoke(pointer);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => Clicked?.Invoke(pointer);

    protected internal override void OnDisabled() => IsHeld = false;
}

/// <summary>A list of listeners that interface elements call (a button's click, a slider's value change).</summary>
public sealed class UiEvent
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    public bool HasListeners => _listeners != null;

    /// <summary>Calls every listener in the order added; a listener that throws is logged and the rest still run.</summary>
    public void Invoke(Log? log = null)
    {
        var all = _listeners;
        if (all == null)
        {
            return;
        }

        if (all.HasSingleTarget)
        {
            Guard(all, log);
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(all))
        {
            Guard(d, log);
        }
    }

    private static void Guard(Action a, Log? log)
    {
        try
        {
            a();
        }
        catch (Exception e) when (log != null)
        {
            log.Exception(e, "interface event listener");
        }
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UiEvent<T>
{
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;

    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    public bool HasListeners => _listeners != null;

    /// <summary>Calls every listener in the order added; a listener that throws is logged and the rest still run.</summary>
    public void Invoke(T value, Log? log = null)
    {
        var all = _listeners;
        if (all == null)
        {
            return;
        }

        if (all.HasSingleTarget)
        {
            Guard(all, value, log);
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(all))
        {
            Guard(d, value, log);
        }
    }

    private static void Guard(Action<T> a, T value, Log? log)
    {
        try
        {
            a(value);
        }
        catch (Exception e) when (log != null)
        {
            log.Exception(e, "interface event listener");
        }
    }
}
