using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Ui;

// The pointer: hover, press, click, drag and wheel, each sent to the nearest element above the hit that handles it.
public sealed partial class UiSystem
{
    // Made with the class rather than as lambdas the compiler caches at their first use, which would make a delegate
    // on the process's first press, click or drag, and that may come in the middle of a run (its pause button).
    private static readonly Action<IScrollHandler, PointerEventData> s_scroll = static (h, e) => h.OnScroll(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> s_pointerDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_pointerUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_pointerClick = static (h, e) => h.OnPointerClick(e);

    private readonly PointerEventData _pointer = new();

    private bool _pressActive;
    private bool _pressOnInterface;
    private bool _dragging;
    private bool _clickCancelled;
    private bool _pointerBlocked;
    private SceneObject? _downTarget;
    private SceneObject? _upTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private Selectable? _pressSelectable;
    private UiRect? _hovered;
    private Selectable? _hoverSelectable;
    private Vector2 _lastPointer;

    // Where in the draw order the elements whose rectangles lie under the pointer sit, top first, as the layout placed
    // them: while the pointer stands still, the hit is one of these, and only whether each still takes the pointer is
    // asked again. A part of the tree laid out again alone (a needle, a sliding panel) is looked at again by itself.
    // A still pointer (always so headless) need not test every element of the tree each frame.
    private List<int> _underPointer = [];
    private List<int> _underPointerSpare = [];
    private Vector2 _underPointerAt;
    private int _underPointerVersion = -1;
    private int _underPointerStamp = -1;

    // The spans of the draw order laid out again alone since the elements under the pointer were last found, apart
    // (a needle and a sliding panel far from it in the draw order leave the elements between them as they were).
    private const int MaxRelaidSpans = 16;
    private readonly List<(int From, int To)> _relaidSpans = new(MaxRelaidSpans);

    /// <summary>How far, in window pixels, the pointer must move while down before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The topmost element under the pointer that takes it, from this frame's layout; null over the game.</summary>
    public UiRect? Hovered => _hovered is { IsDestroyed: false } h ? h : null;

    /// <summary>Whether the pointer is over an element that takes it (game code ignores world taps then).</summary>
    public bool PointerOverUi => Hovered != null || _pointerBlocked;

    /// <summary>
    /// Something drawn over the whole interface (an ad banner) that owns the pointer wherever it answers true: there
    /// the interface sees no element, so a tap on it reaches no button below, and the pointer counts as over the
    /// interface for game code that asks.
    /// </summary>
    public Func<Vector2, bool>? PointerBlocker { get; set; }

    /// <summary>Whether the pointer went down on the interface and is still held.</summary>
    public bool PointerCaptured => _pressActive && _pressOnInterface;

    internal bool PressBeganOnInterface => _pressActive && _pressOnInterface;

    /// <summary>The topmost element at a window point that takes the pointer, from the latest layout.</summary>
    public UiRect? Raycast(Vector2 point)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            // Whether the point lies inside is a few products; whether the element takes the pointer is a look at
            // each of its components, so it is asked only of the elements under the point.
            if (n.IsDestroyed || !n.BlocksRaycasts || !n.Invertible || !n.Clip.Contains(point) ||
                !n.LocalRect.Contains(Vector2.Transform(point, n.Inverse)))
            {
                continue;
            }

            if (TakesPointer(n))
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>As <see cref="Raycast"/>, from the elements found under the same point last time, those of a part
    /// laid out again on its own looked at anew.</summary>
    private UiRect? RaycastStill(Vector2 point)
    {
        var samePoint = BitConverter.SingleToInt32Bits(point.X) == BitConverter.SingleToInt32Bits(_underPointerAt.X) &&
            BitConverter.SingleToInt32Bits(point.Y) == BitConverter.SingleToInt32Bits(_underPointerAt.Y);
        if (!samePoint || _underPointerStamp != LayoutStamp || (_underPointerVersion != _version && _laidOutVersion != _version))
        {
            FindUnderPointer(point, 0, _nodes.Count, _underPointer);
            _underPointerAt = point;
        }
        else if (_underPointerVersion != _version && _relaidSpans.Count > 0)
        {
            // Keep the finds outside the spans and look again inside them; the order stays top first.
            var kept = _underPointer;
            var fresh = _underPointerSpare;
            fresh.Clear();
            for (var k = 0; k < kept.Count; k++)
            {
                if (!Relaid(kept[k]))
                {
                    fresh.Add(kept[k]);
                }
            }

            var outside = fresh.Count;
            for (var i = 0; i < _relaidSpans.Count; i++)
            {
                FindUnderPointer(point, _relaidSpans[i].From, _relaidSpans[i].To, fresh, clear: false);
            }

            if (fresh.Count > outside)
            {
                fresh.Sort();
                fresh.Reverse();
            }

            _underPointerSpare = kept;
            _underPointer = fresh;
        }

        _underPointerVersion = _version;
        _underPointerStamp = LayoutStamp;
        _relaidSpans.Clear();
        for (var i = 0; i < _underPointer.Count; i++)
        {
            var n = _nodes[_underPointer[i]];
            if (!n.IsDestroyed && n.BlocksRaycasts && TakesPointer(n))
            {
                return n;
            }
        }

        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindUnderPointer(Vector2 point, int from, int to, List<int> into, bool clear = true)
    {
        if (clear)
        {
            into.Clear();
        }

        for (var i = to - 1; i >= from; i--)
        {
            var n = _nodes[i];
            if (n.Invertible && n.Clip.Contains(point) && n.LocalRect.Contains(Vector2.Transform(point, n.Inverse)))
            {
                into.Add(i);
            }
        }
    }

    /// <summary>Notes a part of the draw order laid out again alone: the pointer's finds there are out of date.</summary>
    private void NoteRelaid(int from, int to)
    {
        // Spans that overlap become one, so no element is looked at twice.
        for (var i = _relaidSpans.Count - 1; i >= 0; i--)
        {
            var s = _relaidSpans[i];
            if (s.From <= to && from <= s.To)
            {
                from = Math.Min(from, s.From);
                to = Math.Max(to, s.To);
                _relaidSpans.RemoveAt(i);
            }
        }

        if (_relaidSpans.Count == MaxRelaidSpans)
        {
            // Many parts apart (the pointer not routed for a while): one span over them all will do.
            for (var i = 0; i < _relaidSpans.Count; i++)
            {
                from = Math.Min(from, _relaidSpans[i].From);
                to = Math.Max(to, _relaidSpans[i].To);
            }

            _relaidSpans.Clear();
        }

        _relaidSpans.Add((from, to));
    }

    private bool Relaid(int index)
    {
        for (var i = 0; i < _relaidSpans.Count; i++)
        {
            if (index >= _relaidSpans[i].From && index < _relaidSpans[i].To)
            {
                return true;
            }
        }

        return false;
    }

    internal bool IsHovered(UiRect rect)
    {
        var h = Hovered;
        return h != null && h.Transform.IsChildOf(rect.Transform);
    }

    /// <summary>
    /// Something drawn over the whole interface holds the input: a press under way ends without a click, and nothing
    /// is hovered until it lets go.
    /// </summary>
    private void LetGoWhileCaptured(InputState input)
    {
        if (_pressActive)
        {
            _clickCancelled = true;
            EndPress(null);
        }

        _hovered = null;
        _hoverSelectable = null;
        _pointer.Hit = null;
        _lastPointer = input.PointerPosition;
    }

    private void RoutePointer(InputState input)
    {
        var p = input.PointerPosition;
        _pointer.Position = p;
        _pointer.Delta = p - _lastPointer;
        _pointer.ScrollDelta = input.ScrollDelta;
        _pointerBlocked = PointerBlocker?.Invoke(p) == true;
        var hit = _pointerBlocked ? null : RaycastStill(p);
        _hovered = hit;
        _pointer.Hit = hit;
        _hoverSelectable = FindSelectable(hit);

        if (input.PointerPressed)
        {
            BeginPress(hit, p);
        }
        else if (_pressActive && input.PointerHeld)
        {
            ContinuePress(p);
        }
        else if (_pressActive)
        {
            EndPress(hit);
        }

        if (input.ScrollDelta != 0f && hit != null && hit.GroupInteractable)
        {
            var target = FindHandler<IScrollHandler>(hit);
            if (target != null)
            {
                Send(target, s_scroll);
            }
        }

        _lastPointer = p;
    }

    private bool TakesPointer(UiRect n)
    {
        // Which component can take the pointer was noted at the layout and holds until a component changes.
        if (n.ScanVersion == _wholeVersion && !n.ManyRaycastTargets)
        {
            return n.RaycastTarget is { } target && target.IsRaycastTarget;
        }

        var cs = n.SceneObject.ComponentList;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is IRaycastTarget t && !cs[i].IsDestroyed && t.IsRaycastTarget)
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasLive<T>(SceneObject o)
        where T : class
    {
        var cs = o.ComponentList;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T && cs[i].Enabled && !cs[i].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object at or above <paramref name="hit"/>, up to its canvas, with a component of type T.</summary>
    private static SceneObject? FindHandler<T>(UiRect? hit)
        where T : class
    {
        if (hit == null)
        {
            return null;
        }

        var root = hit.Canvas?.SceneObjectOrNull?.Transform;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (HasLive<T>(t.SceneObject))
            {
                return t.SceneObject;
            }

            if (t == root)
            {
                break;
            }
        }

        return null;
    }

    private static Selectable? FindSelectable(UiRect? hit)
    {
        var o = FindHandler<Selectable>(hit);
        return o?.GetComponent<Selectable>();
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call)
        where T : class
    {
        var cs = target.ComponentList;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is T handler && c.Enabled && !c.IsDestroyed)
            {
                try
                {
                    call(handler, _pointer);
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, $"pointer handler {c.GetType().Name} on '{target.Name}'");
                }
            }
        }
    }

    private void BeginPress(UiRect? hit, Vector2 p)
    {
        _pressActive = true;
        _pressOnInterface = hit != null;
        _dragging = false;
        _clickCancelled = false;
        _pointer.PressPosition = p;
        _pointer.IsDragging = false;
        _pointer.PressTarget = hit;
        FocusVisible = false;
        _keysInUse = false;
        _downTarget = _upTarget = _clickTarget = _dragTarget = null;
        _pressSelectable = null;
        if (hit == null || !hit.GroupInteractable)
        {
            return;
        }

        _pressSelectable = FindSelectable(hit);
        if (_pressSelectable is { IsInteractable: true })
        {
            _focused = _pressSelectable;
        }

        _downTarget = FindHandler<IPointerDownHandler>(hit);
        _upTarget = FindHandler<IPointerUpHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        if (_downTarget != null)
        {
            Send(_downTarget, s_pointerDown);
        }

        if (_dragTarget != null && HasLive<IImmediateDrag>(_dragTarget))
        {
            StartDrag();
        }
    }

    private void ContinuePress(Vector2 p)
    {
        if (!_dragging && _dragTarget != null && Vector2.Distance(p, _pointer.PressPosition) >= DragThreshold)
        {
            // Once the pointer drags (a scroll view under a button), letting go is no longer a click.
            _clickCancelled = true;
            StartDrag();
        }

        if (_dragging && _pointer.Delta != Vector2.Zero && _dragTarget is { IsDestroyed: false } target)
        {
            Send(target, s_drag);
        }
    }

    private void StartDrag()
    {
        _dragging = true;
        _pointer.IsDragging = true;
        if (_dragTarget is { IsDestroyed: false } target)
        {
            Send(target, s_beginDrag);
        }
    }

    private void EndPress(UiRect? hit)
    {
        if (_dragging && _dragTarget is { IsDestroyed: false } drag)
        {
            Send(drag, s_endDrag);
        }

        if (_upTarget is { IsDestroyed: false } up)
        {
            Send(up, s_pointerUp);
        }

        if (_clickTarget is { IsDestroyed: false } click && !_clickCancelled && hit != null && hit.GroupInteractable &&
            FindHandler<IPointerClickHandler>(hit) == click)
        {
            Send(click, s_pointerClick);
        }

        _pressActive = false;
        _dragging = false;
        _pointer.IsDragging = false;
        _pointer.PressTarget = null;
        _downTarget = _upTarget = _clickTarget = _dragTarget = null;
        _pressSelectable = null;
    }
}
