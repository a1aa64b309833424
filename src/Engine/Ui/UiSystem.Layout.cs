using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Ui;

// Layout: every enabled canvas is swept into the draw-ordered list of elements that painting and the pointer read,
// and only when something the layout reads has changed.
public sealed partial class UiSystem
{
    private readonly List<UiRect> _nodes = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<UiRect> _moved = [];
    private Rect _screen;

    // The draw index and usable-element index the next element visited takes. A whole layout appends what it visits
    // to the lists; a part laid out again alone only checks, in place, that it visits what stands there already.
    private int _visitAt;
    private int _visitSelectableAt;
    private bool _replaying;
    private bool _replayDiffers;
    private int _replayEnd;
    private int _replaySelectablesEnd;

    // Interface elements attached to objects and not destroyed, shown or not: the most a whole layout can visit.
    private int _elements;

    // Counts changes to anything the layout reads; the layout is redone only when it moved past the laid-out count.
    private int _version;
    private int _laidOutVersion = -1;

    // Counts the changes that may reach anywhere in the tree (an object shown, a component added, a canvas setting);
    // while it stands still, the elements in _moved are laid out again on their own.
    private int _wholeVersion;
    private int _laidOutWholeVersion = -1;

    /// <summary>Most elements moved by a frame are a needle or a sliding panel; past this many the whole tree is laid out.</summary>
    private const int MaxMoved = 64;

    /// <summary>Counts layouts; an element laid out in the latest one carries the same number.</summary>
    public int LayoutStamp { get; private set; }

    internal void ElementAdded() => _elements++;

    internal void ElementGone() => _elements--;

    /// <summary>Lays every canvas out now, so rectangles reflect changes made since the last frame's layout.</summary>
    public void RefreshLayout() => Layout();

    /// <summary>
    /// Notes a change to something the layout reads (an element's rectangle, scale or turn, a canvas or group setting,
    /// an object shown or hidden, a component added, enabled or removed), so the next layout is not skipped.
    /// </summary>
    internal void Invalidate()
    {
        _version++;
        _wholeVersion++;
    }

    /// <summary>
    /// Notes that <paramref name="o"/> was shown, hidden or had a component switched: the layout is redone only when
    /// the object is part of the interface or holds a canvas below it (unless <paramref name="withinOnly"/>, when only
    /// the object itself counts). A coin or a car part that blinks on the road leaves the interface as it was.
    /// </summary>
    internal void InvalidateIfShown(SceneObject o, bool withinOnly = false)
    {
        if (InInterface(o) || (!withinOnly && HoldsCanvas(o)))
        {
            Invalidate();
        }
    }

    private static bool InInterface(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            // Even a rectangle since destroyed counts: this errs on the side of laying out again.
            if (t.InterfaceRect != null)
            {
                return true;
            }
        }

        return false;
    }

    private bool HoldsCanvas(SceneObject o)
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].SceneObjectOrNull is { } c && c.Transform.IsChildOf(o.Transform))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Notes a change that reaches only <paramref name="element"/> and what lies below it (its rectangle, scale, turn
    /// or fade): unless something else changed too, the next layout places that part of the tree alone.
    /// </summary>
    internal void Invalidate(UiRect? element)
    {
        if (element == null || _moved.Count >= MaxMoved)
        {
            Invalidate();
            return;
        }

        _version++;
        if (!element.MovePending)
        {
            element.MovePending = true;
            _moved.Add(element);
        }
    }

    /// <summary>Whether the rectangles of the latest layout still hold: nothing it reads has changed since.</summary>
    private bool LayoutCurrent() =>
        _laidOutVersion == _version && ScreenUnchanged();

    private bool ScreenUnchanged() => _screen.Width == _engine.ScreenSize.X && _screen.Height == _engine.ScreenSize.Y;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Rect Bounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Position, m);
        var c = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        if (m.M12 == 0f && m.M21 == 0f)
        {
            // Not turned: the other two corners share these two's coordinates.
            var lo = Vector2.Min(a, c);
            var hi = Vector2.Max(a, c);
            return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }

        var b = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var d = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Notes which of the element's components the layout and the pointer read. Any component added, removed,
    /// destroyed, enabled or disabled counts as a change that reaches the whole tree, so this holds until then and a
    /// part laid out again alone (a needle every frame) looks at no component's type.
    /// </summary>
    private void ScanComponents(UiRect node)
    {
        node.ScanVersion = _wholeVersion;
        node.OffCanvas = false;
        node.Group = null;
        node.ManyGroups = false;
        node.LayoutGroup = null;
        node.FirstSelectable = null;
        node.RaycastTarget = null;
        node.ManyRaycastTargets = false;
        var cs = node.SceneObject.ComponentList;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is IRaycastTarget target)
            {
                node.ManyRaycastTargets |= node.RaycastTarget != null;
                node.RaycastTarget ??= target;
            }

            // The rectangle and what is drawn on it, nearly every component there is, say nothing of the layout.
            if (c is UiRect or Image or Label)
            {
                continue;
            }

            switch (c)
            {
                case Canvas nested when !nested.Enabled:
                    node.OffCanvas = true;
                    break;
                case CanvasGroup g when g.Enabled:
                    node.ManyGroups |= node.Group != null;
                    node.Group ??= g;
                    break;
                case ILayoutGroup l when c.Enabled:
                    node.LayoutGroup = l;
                    break;
                case Selectable s when c.Enabled:
                    node.FirstSelectable ??= s;
                    break;
            }
        }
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

    private void Layout()
    {
        var before = _version;
        if (_laidOutWholeVersion != _wholeVersion || !ScreenUnchanged() || !LayOutMoved())
        {
            // Sized for every element there is, shown or hidden, so no list grows the first time a panel or a pop-up
            // is shown mid-race; the lists grow only with the elements, which are made as a scene is built.
            _nodes.EnsureCapacity(_elements);
            _selectables.EnsureCapacity(_elements);
            _underPointer.EnsureCapacity(_elements);
            _underPointerSpare.EnsureCapacity(_elements);
            _labelNodes.EnsureCapacity(_elements);
            _labels.EnsureCapacity(_elements);
            _labelAt.EnsureCapacity(_elements);
            LayoutSweep();
        }

        for (var i = 0; i < _moved.Count; i++)
        {
            _moved[i].MovePending = false;
        }

        _moved.Clear();

        // A layout that itself moved something (a group placing children it had already sized) is redone next time,
        // all of it.
        var settled = _version == before;
        _laidOutVersion = settled ? _version : -1;
        _laidOutWholeVersion = settled ? _wholeVersion : -1;
    }

    /// <summary>
    /// Lays out again only the parts of the tree under the elements that moved, from what their parents handed them
    /// last time, in place. False when that cannot stand in for a whole layout: an element not placed last time, one a
    /// layout group places, or a part that came out with other elements in it than before.
    /// </summary>
    private bool LayOutMoved()
    {
        for (var m = 0; m < _moved.Count; m++)
        {
            var node = _moved[m];
            var at = node.DrawIndex;
            if (node.IsDestroyed || !node.PlacedAlone || node.LayoutStamp != LayoutStamp || (uint)at >= (uint)_nodes.Count ||
                _nodes[at] != node || node.Canvas is not { } canvas)
            {
                return false;
            }

            var end = node.SubtreeEnd;
            NoteRelaid(at, end);
            LabelsRelaid(at, end);
            var selectablesStart = node.SelectablesStart;
            _visitAt = at;
            _visitSelectableAt = selectablesStart;
            _replayEnd = end;
            _replaySelectablesEnd = node.SelectablesEnd;
            _replayDiffers = false;
            _replaying = true;
            try
            {
                Visit(node, null, canvas, node.ParentLocal, node.ParentWorld, node.InheritedAlpha, node.InheritedInteractable, node.InheritedBlocks, node.Clip, isRoot: false, placedAlone: true);
            }
            finally
            {
                _replaying = false;
            }

            if (_replayDiffers || _visitAt != end || _visitSelectableAt != _replaySelectablesEnd)
            {
                return false;
            }
        }

        return true;
    }

    private void LayoutSweep()
    {
        LayoutStamp++;
        _nodes.Clear();
        _selectables.Clear();
        _visitAt = 0;
        _visitSelectableAt = 0;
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
            Visit(canvas.UiRect, null, canvas, area, Matrix3x2.CreateScale(scale), 1f, true, true, _screen, isRoot: true, placedAlone: false);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Visit(UiRect node, UiRect? parentNode, Canvas canvas, in Rect parent, in Matrix3x2 parentWorld, float alpha, bool interactable, bool blocks, in Rect clip, bool isRoot, bool placedAlone)
    {
        var o = node.SceneObject;
        node.ParentLocal = parent;
        node.ParentWorld = parentWorld;
        node.InheritedAlpha = alpha;
        node.InheritedInteractable = interactable;
        node.InheritedBlocks = blocks;
        node.PlacedAlone = placedAlone;
        if (node.ScanVersion != _wholeVersion)
        {
            ScanComponents(node);
        }

        if (node.OffCanvas && !isRoot)
        {
            return;
        }

        if (node.Group is { } group)
        {
            if (node.ManyGroups)
            {
                var cs = o.ComponentList;
                for (var i = 0; i < cs.Count; i++)
                {
                    if (cs[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                    {
                        alpha *= g.Alpha;
                        interactable &= g.Interactable;
                        blocks &= g.BlocksRaycasts;
                    }
                }
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }

        var layout = node.LayoutGroup;
        var selectable = node.FirstSelectable;

        // Faded out entirely: neither drawn nor in the pointer's way.
        if (alpha <= 0.002f)
        {
            return;
        }

        layout?.FitSelf(node);
        Rect local;
        var world = parentWorld;
        var turned = false;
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
                turned = true;
            }
        }

        // Most elements sit where they sat in the last layout: what follows from the rectangle and matrix alone stays.
        // An element neither scaled nor turned itself has its parent's matrix, and with it all that follows from it:
        // the beads of a turning needle only need their bounds again.
        var worldMoved = !node.Measured || world != node.World;
        if (worldMoved)
        {
            node.World = world;
            if (!turned && parentNode != null)
            {
                node.Invertible = parentNode.Invertible;
                node.Inverse = parentNode.Inverse;
                node.Rotated = parentNode.Rotated;
                node.PixelScale = parentNode.PixelScale;
            }
            else
            {
                node.Invertible = Matrix3x2.Invert(world, out var inverse);
                node.Inverse = inverse;
                node.Rotated = MathF.Abs(world.M12) > 1e-5f || MathF.Abs(world.M21) > 1e-5f;
                node.PixelScale = MathF.Sqrt(MathF.Abs((world.M11 * world.M22) - (world.M12 * world.M21)));
            }
        }

        if (worldMoved || local != node.LocalRect)
        {
            node.LocalRect = local;
            node.ScreenRect = Bounds(local, world);
            node.Measured = true;
        }

        node.Alpha = alpha;
        node.GroupInteractable = interactable;
        node.BlocksRaycasts = blocks;
        node.Clip = clip;
        if (!ReferenceEquals(node.Canvas, canvas))
        {
            node.Canvas = canvas;
        }

        node.LayoutStamp = LayoutStamp;
        node.DrawIndex = _visitAt;
        node.SelectablesStart = _visitSelectableAt;
        Place(node, selectable);

        layout?.Arrange(node);
        var childClip = node.ClipsChildren ? clip.Intersect(node.ScreenRect) : clip;
        var childrenAlone = (placedAlone || isRoot) && layout == null;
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
                Visit(rect, node, canvas, local, world, alpha, interactable, blocks, childClip, isRoot: false, placedAlone: childrenAlone);
            }
        }

        node.SubtreeEnd = _visitAt;
        node.SelectablesEnd = _visitSelectableAt;
    }

    private void Place(UiRect node, Selectable? selectable)
    {
        if (_replaying)
        {
            // Past the part's end, or another element where this one stood: the part has changed shape.
            if (_visitAt >= _replayEnd || !ReferenceEquals(_nodes[_visitAt], node) ||
                (selectable != null && (_visitSelectableAt >= _replaySelectablesEnd || !ReferenceEquals(_selectables[_visitSelectableAt], selectable))))
            {
                _replayDiffers = true;
            }
        }
        else
        {
            _nodes.Add(node);
            if (selectable != null)
            {
                _selectables.Add(selectable);
            }
        }

        _visitAt++;
        if (selectable != null)
        {
            _visitSelectableAt++;
        }
    }
}
