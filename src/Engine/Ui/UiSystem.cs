using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// Lays out canvases, routes the pointer and focus, and draws the interface.
/// <para>Each frame, before the components' per-frame steps, it hands the pointer to the
/// topmost element under it that takes the pointer (canvases by sort order, then later siblings over earlier ones,
/// children over parents). The pointer-down, pointer-up, click, drag and wheel calls go to the nearest element at or
/// above that one with a component for them, so a click on a button's label reaches the button and a click never
/// reaches a panel underneath. Keys: the game hands over its menu actions (<see cref="Navigation"/>); the four
/// directions move focus among the usable buttons and sliders that are not covered by something else, submit presses
/// the focused one and back raises <see cref="BackPressed"/>. Without them only the pointer works. While the player
/// uses keys, a panel that opens over the focused button takes the focus on its first button and shows it at once.
/// While the input is captured
/// (<see cref="InputState.Capture"/>) none of this happens, and a press under way ends without a click. While the
/// frame is drawn it lays out again if anything the layout reads changed, so what the components changed this frame
/// shows at once, and draws; then the immediate-mode pass runs, then <see cref="AfterInterface"/> draws what lies over
/// everything. The pointer is routed against the rectangles last drawn, laid out again first only when something
/// changed since, so a still interface costs no layout at all.</para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>Reference resolution the interface is designed for; it scales to the window.</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    private const float FirstRepeat = 0.45f;
    private const float NextRepeat = 0.12f;
    private const float RowTolerance = 8f;

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiRect> _nodes = [];
    private readonly List<Selectable> _selectables = [];
    private readonly PointerEventData _pointer = new();
    private int _enableCounter;
    private Rect _screen;

    // Counts changes to anything the layout reads; the layout is redone only when it moved past the laid-out count.
    private int _version;
    private int _laidOutVersion = -1;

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

    private Selectable? _focused;
    private MoveDirection _heldDirection;
    private double _repeatAt;
    private MoveDirection _immediateMove;
    private bool _immediateSubmit;
    // The player's last press was a key or a pad button rather than the pointer.
    private bool _keysInUse;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        Immediate = new ImmediateGui(engine, this);
    }

    /// <summary>Raised when the player presses Escape or the pad's east button.</summary>
    public event Action? BackPressed;

    /// <summary>The actions that move focus, press and go back; null leaves the interface to the pointer.</summary>
    public UiNavigation? Navigation { get; set; }

    /// <summary>
    /// Draws over the whole interface, after the immediate-mode pass, in window pixels (full-screen ads, banners).
    /// Handlers run in the order they subscribed; <see cref="Painter"/> is set while they run.
    /// </summary>
    public event Action<IPainter2D>? AfterInterface;

    /// <summary>The immediate-mode pass, usable from <see cref="Component.OnGui"/>.</summary>
    public ImmediateGui Immediate { get; }

    /// <summary>The painter while the interface is drawn and during the immediate-mode pass; null otherwise.</summary>
    public IPainter2D? Painter { get; private set; }

    /// <summary>Counts layouts; an element laid out in the latest one carries the same number.</summary>
    public int LayoutStamp { get; private set; }

    /// <summary>Enabled canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button or slider with keyboard focus, or null.</summary>
    public Selectable? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>Whether the focus ring shows: after the player used keys, until the pointer goes down.</summary>
    public bool FocusVisible { get; private set; }

    public Color FocusColor { get; set; } = new(255, 215, 60);

    /// <summary>Width of the focus ring in window pixels.</summary>
    public float FocusThickness { get; set; } = 4f;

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

    /// <summary>Moves keyboard focus (null clears it); <paramref name="visible"/> shows the focus ring.</summary>
    public void SetFocus(Selectable? selectable, bool visible = true)
    {
        _focused = selectable;
        FocusVisible = selectable != null && visible;
    }

    /// <summary>The topmost element at a window point that takes the pointer, from the latest layout.</summary>
    public UiRect? Raycast(Vector2 point)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.IsDestroyed || !n.BlocksRaycasts || !n.Invertible || !n.Clip.Contains(point) || !TakesPointer(n))
            {
                continue;
            }

            if (n.LocalRect.Contains(Vector2.Transform(point, n.Inverse)))
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>Lays every canvas out now, so rectangles reflect changes made since the last frame's layout.</summary>
    public void RefreshLayout() => Layout();

    /// <summary>
    /// Notes a change to something the layout reads (an element's rectangle, scale or turn, a canvas or group setting,
    /// an object shown or hidden, a component added, enabled or removed), so the next layout is not skipped.
    /// </summary>
    internal void Invalidate() => _version++;

    /// <summary>Whether the rectangles of the latest layout still hold: nothing it reads has changed since.</summary>
    private bool LayoutCurrent() =>
        _laidOutVersion == _version && _screen.Width == _engine.ScreenSize.X && _screen.Height == _engine.ScreenSize.Y;

    internal bool IsHovered(UiRect rect)
    {
        var h = Hovered;
        return h != null && h.Transform.IsChildOf(rect.Transform);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.EnableOrder = ++_enableCounter;
        _canvases.Add(canvas);
        Invalidate();
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        Invalidate();
    }

    // Insertion sort: stable, allocation-free, and the list is short and nearly always in order already.
    internal void SortCanvases()
    {
        Invalidate();
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    /// <summary>Once per frame, before the per-frame steps: layout, then pointer, then keys.</summary>
    internal void Update()
    {
        // The pointer and keys are routed against what was drawn last, unless something changed since.
        if (!LayoutCurrent())
        {
            Layout();
        }

        var input = _engine.Input;
        if (input.IsCaptured)
        {
            // Something drawn over the whole interface holds the input: a press under way ends without a click,
            // and nothing is hovered until it lets go.
            if (_pressActive)
            {
                _clickCancelled = true;
                EndPress(null);
            }

            _hovered = null;
            _hoverSelectable = null;
            _pointer.Hit = null;
            _heldDirection = MoveDirection.None;
            _lastPointer = input.PointerPosition;
            return;
        }

        var p = input.PointerPosition;
        _pointer.Position = p;
        _pointer.Delta = p - _lastPointer;
        _pointer.ScrollDelta = input.ScrollDelta;
        _pointerBlocked = PointerBlocker?.Invoke(p) == true;
        var hit = _pointerBlocked ? null : Raycast(p);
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
                Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
            }
        }

        _lastPointer = p;
        Keys(input);
    }

    internal void Draw(IPainter2D painter)
    {
        Painter = painter;
        if (!LayoutCurrent())
        {
            Layout();
        }

        FollowKeys();
        ApplyStates();
        var current = _screen;
        var pushed = false;
        var focused = FocusVisible ? Focused : null;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.IsDestroyed)
            {
                continue;
            }

            if (n.Clip != current)
            {
                if (pushed)
                {
                    painter.PopClip();
                    pushed = false;
                }

                current = n.Clip;
                if (current != _screen)
                {
                    painter.PushClip(current);
                    pushed = true;
                }
            }

            if (n.Clip.Width <= 0f || n.Clip.Height <= 0f)
            {
                continue;
            }

            PaintNode(painter, n);
            if (focused != null && focused.SceneObjectOrNull == n.SceneObjectOrNull)
            {
                PaintFocusRing(painter, focused, n);
            }
        }

        if (pushed)
        {
            painter.PopClip();
        }
    }

    internal void BeginImmediate(IPainter2D painter)
    {
        Painter = painter;
        Immediate.Begin(painter);
    }

    internal void EndImmediate()
    {
        Immediate.End();
        Painter = null;
    }

    internal void DrawAfterInterface(IPainter2D painter)
    {
        var handlers = AfterInterface;
        if (handlers == null)
        {
            return;
        }

        Painter = painter;
        try
        {
            foreach (var h in Delegate.EnumerateInvocationList(handlers))
            {
                try
                {
                    h(painter);
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, "drawing over the interface");
                }
            }
        }
        finally
        {
            Painter = null;
        }
    }

    /// <summary>The direction keys moved in this frame when the retained interface had nothing to focus.</summary>
    internal MoveDirection TakeImmediateMove()
    {
        var d = _immediateMove;
        _immediateMove = MoveDirection.None;
        return d;
    }

    internal bool TakeImmediateSubmit()
    {
        var s = _immediateSubmit;
        _immediateSubmit = false;
        return s;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableOrder < b.EnableOrder);

    private static bool TakesPointer(UiRect n)
    {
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

    private static Rect Bounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Position, m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var d = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool HasCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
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

    private void Layout()
    {
        var before = _version;
        LayoutSweep();

        // A layout that itself moved something (a group placing children it had already sized) is redone next time.
        _laidOutVersion = _version == before ? _version : -1;
    }

    private void LayoutSweep()
    {
        LayoutStamp++;
        _nodes.Clear();
        _selectables.Clear();
        var screen = _engine.ScreenSize;
        _screen = new Rect(0f, 0f, screen.X, screen.Y);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroyed || HasCanvasAbove(canvas))
            {
                continue;
            }

            var scale = canvas.ScaleFor(screen);
            var size = screen / scale;
            canvas.ScaleFactor = scale;
            canvas.Size = size;
            var area = new Rect(0f, 0f, size.X, size.Y);
            Visit(canvas.UiRect, canvas, area, Matrix3x2.CreateScale(scale), 1f, true, true, _screen, isRoot: true);
        }
    }

    private void Visit(UiRect node, Canvas canvas, Rect parent, Matrix3x2 parentWorld, float alpha, bool interactable, bool blocks, Rect clip, bool isRoot)
    {
        var o = node.SceneObject;
        ILayoutGroup? layout = null;
        Selectable? selectable = null;
        var cs = o.ComponentList;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case Canvas nested when !isRoot && !nested.Enabled:
                    return;
                case CanvasGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case ILayoutGroup l when c.Enabled:
                    layout = l;
                    break;
                case Selectable s when c.Enabled:
                    selectable ??= s;
                    break;
            }
        }

        // Faded out entirely: neither drawn nor in the pointer's way.
        if (alpha <= 0.002f)
        {
            return;
        }

        layout?.FitSelf(node);
        Rect local;
        var world = parentWorld;
        if (isRoot)
        {
            local = parent;
        }
        else
        {
            var amin = parent.Position + (node.AnchorMin * parent.Size);
            var amax = parent.Position + (node.AnchorMax * parent.Size);
            var span = amax - amin;
            var size = Vector2.Max(Vector2.Zero, span + node.SizeDelta);
            var pivot = amin + (span * node.Pivot) + node.AnchoredPosition;
            var topLeft = pivot - (node.Pivot * size);
            if (node.ScrollOwner is { IsDestroyed: false } scroll && scroll.Content == node && scroll.IsActiveAndEnabled)
            {
                var shift = scroll.ContentOffset(parent, new Rect(topLeft.X, topLeft.Y, size.X, size.Y));
                topLeft += shift;
                pivot += shift;
            }

            local = new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
            var t = o.Transform;
            var s = t.LocalScale;
            var q = t.LocalRotation;
            if (s.X != 1f || s.Y != 1f || q.Z != 0f)
            {
                // Only the turn about the view axis applies; screen y points down, so a positive angle turns the other way.
                var angle = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
                var m = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(-angle) * Matrix3x2.CreateTranslation(pivot);
                world = m * parentWorld;
            }
        }

        // Most elements sit where they sat in the last layout: what follows from the rectangle and matrix alone stays.
        if (!node.Measured || local != node.LocalRect || world != node.World)
        {
            node.LocalRect = local;
            node.World = world;
            node.Invertible = Matrix3x2.Invert(world, out var inverse);
            node.Inverse = inverse;
            node.Rotated = MathF.Abs(world.M12) > 1e-5f || MathF.Abs(world.M21) > 1e-5f;
            node.ScreenRect = Bounds(local, world);
            node.PixelScale = MathF.Sqrt(MathF.Abs((world.M11 * world.M22) - (world.M12 * world.M21)));
            node.Measured = true;
        }

        node.Alpha = alpha;
        node.GroupInteractable = interactable;
        node.BlocksRaycasts = blocks;
        node.Clip = clip;
        node.Canvas = canvas;
        node.LayoutStamp = LayoutStamp;
        node.DrawIndex = _nodes.Count;
        _nodes.Add(node);
        if (selectable != null)
        {
            _selectables.Add(selectable);
        }

        layout?.Arrange(node);
        var childClip = node.ClipsChildren ? clip.Intersect(node.ScreenRect) : clip;
        var tr = o.Transform;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            var child = tr.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.UnderConstruction)
            {
                continue;
            }

            var rect = child.Transform.InterfaceRect is { IsDestroyed: false } known ? known : child.GetComponent<UiRect>();
            if (rect != null)
            {
                Visit(rect, canvas, local, world, alpha, interactable, blocks, childClip, isRoot: false);
            }
        }
    }

    private void PaintNode(IPainter2D painter, UiRect n)
    {
        var cs = n.SceneObject.ComponentList;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is IUiDrawable d && c.Enabled && !c.IsDestroyed)
            {
                try
                {
                    d.Paint(new UiPaint(painter, n));
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, $"drawing {c.GetType().Name} on '{n.SceneObject.Name}'");
                }
            }
        }
    }

    private void PaintFocusRing(IPainter2D painter, Selectable focused, UiRect n)
    {
        var g = FocusThickness;
        var radius = focused.TargetGraphic is Image img ? img.CornerRadius * n.PixelScale : 0f;
        var r = n.ScreenRect;
        painter.StrokeRoundedRect(new Rect(r.X - g, r.Y - g, r.Width + (2f * g), r.Height + (2f * g)), radius + g, g, n.Alpha >= 1f ? FocusColor : FocusColor.WithAlpha(n.Alpha));
    }

    private void ApplyStates()
    {
        var focused = FocusVisible ? Focused : null;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            SelectionState state;
            if (!s.IsInteractable)
            {
                state = SelectionState.Disabled;
            }
            else if (_pressActive && _pressSelectable == s && _hoverSelectable == s)
            {
                state = SelectionState.Pressed;
            }
            else if (_hoverSelectable == s || focused == s)
            {
                state = SelectionState.Highlighted;
            }
            else
            {
                state = SelectionState.Normal;
            }

            s.State = state;
            var target = s.TargetGraphic;
            if (target != null)
            {
                target.Tint = s.StateColor;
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
            Send<IPointerDownHandler>(_downTarget, static (h, e) => h.OnPointerDown(e));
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
            Send<IDragHandler>(target, static (h, e) => h.OnDrag(e));
        }
    }

    private void StartDrag()
    {
        _dragging = true;
        _pointer.IsDragging = true;
        if (_dragTarget is { IsDestroyed: false } target)
        {
            Send<IBeginDragHandler>(target, static (h, e) => h.OnBeginDrag(e));
        }
    }

    private void EndPress(UiRect? hit)
    {
        if (_dragging && _dragTarget is { IsDestroyed: false } drag)
        {
            Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        }

        if (_upTarget is { IsDestroyed: false } up)
        {
            Send<IPointerUpHandler>(up, static (h, e) => h.OnPointerUp(e));
        }

        if (_clickTarget is { IsDestroyed: false } click && !_clickCancelled && hit != null && hit.GroupInteractable &&
            FindHandler<IPointerClickHandler>(hit) == click)
        {
            Send<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        }

        _pressActive = false;
        _dragging = false;
        _pointer.IsDragging = false;
        _pointer.PressTarget = null;
        _downTarget = _upTarget = _clickTarget = _dragTarget = null;
        _pressSelectable = null;
    }

    private void Keys(InputState input)
    {
        if (AnyPress(input))
        {
            _keysInUse = true;
        }

        if (Navigation is not { } nav)
        {
            return;
        }

        if (Pressed(nav.Back, input))
        {
            RaiseBack();
        }

        var move = ReadMove(nav, input);
        if (move != MoveDirection.None)
        {
            // The stick moves focus without pressing anything.
            _keysInUse = true;
        }

        // Alt+Enter is the desktop's fullscreen switch, not a press of the focused button.
        var submit = Pressed(nav.Submit, input) && !input.IsDown(Key.LeftAlt) && !input.IsDown(Key.RightAlt);
        if (move == MoveDirection.None && !submit)
        {
            return;
        }

        var focused = Focused;
        if (focused != null && !IsEligible(focused))
        {
            focused = null;
        }

        if (move != MoveDirection.None)
        {
            if (focused == null)
            {
                var first = PickDefault();
                if (first != null)
                {
                    SetFocus(first);
                }
                else
                {
                    _immediateMove = move;
                }
            }
            else if (!FocusVisible)
            {
                // The first key press after using the pointer only shows where focus is.
                FocusVisible = true;
            }
            else if (!focused.OnMove(move))
            {
                var next = FindInDirection(focused, move);
                if (next != null)
                {
                    SetFocus(next);
                }
            }
        }

        if (submit)
        {
            if (focused != null && FocusVisible)
            {
                try
                {
                    focused.OnSubmit();
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, $"submit on '{focused.Name}'");
                }
            }
            else if (focused == null)
            {
                var first = PickDefault();
                if (first != null)
                {
                    SetFocus(first);
                }
                else
                {
                    _immediateSubmit = true;
                }
            }
            else
            {
                FocusVisible = true;
            }
        }
    }

    private static bool AnyPress(InputState input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (input.WasPressed(k))
            {
                return true;
            }
        }

        for (var b = PadButton.None + 1; b < PadButton.Count; b++)
        {
            if (input.WasPressed(b))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// With keys in use, a focus that went away or lies under a newly opened panel moves to that panel's first button,
    /// shown at once, so a dialog opened from the keyboard or pad never waits for a key press to show where it is.
    /// </summary>
    private void FollowKeys()
    {
        if (!_keysInUse || _engine.Input.IsCaptured)
        {
            return;
        }

        var focused = Focused;
        if (focused != null && IsEligible(focused))
        {
            return;
        }

        var first = PickDefault();
        if (first != null)
        {
            SetFocus(first);
        }
    }

    private void RaiseBack()
    {
        var handlers = BackPressed;
        if (handlers == null)
        {
            return;
        }

        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, "back handler");
            }
        }
    }

    private static bool Pressed(InputAction? action, InputState input) => action != null && action.WasPressed(input);

    private static bool Held(InputAction? action, InputState input) => action != null && action.IsHeld(input);

    /// <summary>A direction pressed this frame, or repeating while held.</summary>
    private MoveDirection ReadMove(UiNavigation nav, InputState input)
    {
        var held =
            Held(nav.Left, input) ? MoveDirection.Left :
            Held(nav.Right, input) ? MoveDirection.Right :
            Held(nav.Up, input) ? MoveDirection.Up :
            Held(nav.Down, input) ? MoveDirection.Down :
            MoveDirection.None;
        var now = _engine.Time.UnscaledTime;
        if (held == MoveDirection.None)
        {
            _heldDirection = MoveDirection.None;
            return MoveDirection.None;
        }

        if (held != _heldDirection)
        {
            _heldDirection = held;
            _repeatAt = now + FirstRepeat;
            return held;
        }

        if (now >= _repeatAt)
        {
            _repeatAt = now + NextRepeat;
            return held;
        }

        return MoveDirection.None;
    }

    /// <summary>Usable, laid out, on a canvas that navigates, and not covered by anything else at its middle.</summary>
    private bool IsEligible(Selectable s)
    {
        if (s.IsDestroyed || !s.Navigable || !s.IsInteractable)
        {
            return false;
        }

        var r = s.UiRect;
        if (!r.IsLaidOut || r.Canvas is not { KeyboardNavigation: true })
        {
            return false;
        }

        var hit = Raycast(r.ScreenRect.Center);
        return hit != null && hit.Transform.IsChildOf(r.Transform);
    }

    private Selectable? PickDefault()
    {
        Selectable? best = null;
        Canvas? bestCanvas = null;
        for (var i = _selectables.Count - 1; i >= 0; i--)
        {
            var s = _selectables[i];
            if (!IsEligible(s))
            {
                continue;
            }

            if (s.IsDefaultFocus)
            {
                return s;
            }

            // The topmost canvas with anything to focus wins; in it, the top-left-most element.
            var canvas = s.UiRect.Canvas;
            if (bestCanvas != null && canvas != bestCanvas)
            {
                continue;
            }

            bestCanvas = canvas;
            if (best == null || TopLeftOf(s.UiRect.ScreenRect, best.UiRect.ScreenRect))
            {
                best = s;
            }
        }

        return best;
    }

    private static bool TopLeftOf(Rect a, Rect b) =>
        a.Y < b.Y - RowTolerance || (MathF.Abs(a.Y - b.Y) <= RowTolerance && a.X < b.X);

    private Selectable? FindInDirection(Selectable from, MoveDirection move)
    {
        var dir = move switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };
        var origin = from.UiRect.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == from)
            {
                continue;
            }

            // Only what lies within 45 degrees of the direction; straight ahead beats nearer but off to the side.
            var d = s.UiRect.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, dir);
            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            if (along <= 1f || across > along)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore && IsEligible(s))
            {
                best = s;
                bestScore = score;
            }
        }

        return best;
    }
}
