using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

// Painting: the laid-out elements in drawing order under their clips, the focus ring, then what lies over everything.
public sealed partial class UiSystem
{
    /// <summary>
    /// Draws over the whole interface, after the immediate-mode pass, in window pixels (full-screen ads, banners).
    /// Handlers run in the order they subscribed; <see cref="Painter"/> is set while they run.
    /// </summary>
    public event Action<IPainter2D>? AfterInterface;

    /// <summary>The painter while the interface is drawn and during the immediate-mode pass; null otherwise.</summary>
    public IPainter2D? Painter { get; private set; }

    public Color FocusColor { get; set; } = new(255, 215, 60);

    private readonly List<UiRect> _labelNodes = [];
    private readonly List<Label> _labels = [];
    private int _labelsStamp = -1;

    // Where in the draw order each of _labels sits, as laid out for _labelsStamp.
    private readonly List<int> _labelAt = [];

    // What may have changed for the labels since they were last measured: the labels changed themselves, and the parts
    // of the tree laid out again alone. Past either cap every label is looked at again.
    private const int MaxNotedLabels = 64;
    private const int MaxLabelSpans = 16;
    private readonly List<Label> _changedLabels = new(MaxNotedLabels);
    private readonly List<(int From, int To)> _labelSpans = new(MaxLabelSpans);
    private bool _allLabels = true;
    private IPainter2D? _labelsPainter;

    /// <summary>Width of the focus ring in window pixels.</summary>
    public float FocusThickness { get; set; } = 4f;

    internal void Draw(IPainter2D painter)
    {
        Painter = painter;
        if (!LayoutCurrent())
        {
            Layout();
        }

        FollowKeys();
        ApplyStates();
        if (painter.DrawsNothing)
        {
            MeasureLabels(painter);
            return;
        }

        // Painting lays every label out for this painter: the next measure looks at each again.
        _labelsPainter = null;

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

    /// <summary>
    /// With nothing to draw only the labels are painted, for the sizes they measure; which elements carry one is
    /// looked up once per layout, as a component added or removed lays the interface out anew. Between two layouts
    /// of the whole tree a label whose text, look, element and fade stayed as they were measures the same again, so
    /// only those changed since the last measure and those in a part laid out again alone (a needle, a sliding
    /// panel) are looked at.
    /// </summary>
    private void MeasureLabels(IPainter2D painter)
    {
        if (_labelsStamp != LayoutStamp)
        {
            _labelsStamp = LayoutStamp;
            _allLabels = true;
            _labelNodes.Clear();
            _labels.Clear();
            _labelAt.Clear();
            for (var i = 0; i < _nodes.Count; i++)
            {
                var n = _nodes[i];
                var cs = n.SceneObject.ComponentList;
                for (var k = 0; k < cs.Count; k++)
                {
                    if (cs[k] is Label label)
                    {
                        label.MeasureSlot = _labels.Count;
                        label.MeasureStamp = LayoutStamp;
                        _labelNodes.Add(n);
                        _labels.Add(label);
                        _labelAt.Add(i);
                    }
                }
            }
        }

        if (_allLabels || !ReferenceEquals(painter, _labelsPainter))
        {
            for (var i = 0; i < _labels.Count; i++)
            {
                MeasureLabel(painter, i);
            }
        }
        else
        {
            for (var s = 0; s < _labelSpans.Count; s++)
            {
                var (from, to) = _labelSpans[s];
                for (var i = FirstLabelAtOrAfter(from); i < _labelAt.Count && _labelAt[i] < to; i++)
                {
                    MeasureLabel(painter, i);
                }
            }

            for (var c = 0; c < _changedLabels.Count; c++)
            {
                // A label on an element not laid out (hidden) is not measured, as before.
                var label = _changedLabels[c];
                if (label.MeasureStamp == _labelsStamp && label.MeasureSlot < _labels.Count && ReferenceEquals(_labels[label.MeasureSlot], label))
                {
                    MeasureLabel(painter, label.MeasureSlot);
                }
            }
        }

        for (var c = 0; c < _changedLabels.Count; c++)
        {
            _changedLabels[c].ChangeNoted = false;
        }

        _changedLabels.Clear();
        _labelSpans.Clear();
        _allLabels = false;
        _labelsPainter = painter;
    }

    // The labels lie in draw order: the first at or past a draw index is a binary search away.
    private int FirstLabelAtOrAfter(int index)
    {
        var lo = 0;
        var hi = _labelAt.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_labelAt[mid] < index)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>Notes a label whose text or look changed, for the next measure.</summary>
    internal void LabelChanged(Label label)
    {
        if (_changedLabels.Count < MaxNotedLabels)
        {
            label.ChangeNoted = true;
            _changedLabels.Add(label);
        }
        else
        {
            _allLabels = true;
        }
    }

    /// <summary>Notes a part of the draw order laid out again alone, for the next measure.</summary>
    private void LabelsRelaid(int from, int to)
    {
        if (_labelSpans.Count < MaxLabelSpans)
        {
            _labelSpans.Add((from, to));
        }
        else
        {
            _allLabels = true;
        }
    }

    private void MeasureLabel(IPainter2D painter, int i)
    {
        var n = _labelNodes[i];
        var label = _labels[i];
        if (n.IsDestroyed || n.Clip.Width <= 0f || n.Clip.Height <= 0f || !label.Enabled || label.IsDestroyed)
        {
            return;
        }

        Measure(painter, n, label);
    }

    // Apart from the loop above: a handler in the loop would keep its counter and the element in memory rather than
    // in registers for every label.
    private void Measure(IPainter2D painter, UiRect n, Label label)
    {
        try
        {
            label.Measure(painter, n);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"drawing {nameof(Label)} on '{n.SceneObject.Name}'");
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
}
