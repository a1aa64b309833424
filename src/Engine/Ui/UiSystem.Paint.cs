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
    /// looked up once per layout, as a component added or removed lays the interface out anew.
    /// </summary>
    private void MeasureLabels(IPainter2D painter)
    {
        if (_labelsStamp != LayoutStamp)
        {
            _labelsStamp = LayoutStamp;
            _labelNodes.Clear();
            _labels.Clear();
            for (var i = 0; i < _nodes.Count; i++)
            {
                var n = _nodes[i];
                var cs = n.SceneObject.ComponentList;
                for (var k = 0; k < cs.Count; k++)
                {
                    if (cs[k] is Label label)
                    {
                        _labelNodes.Add(n);
                        _labels.Add(label);
                    }
                }
            }
        }

        for (var i = 0; i < _labels.Count; i++)
        {
            var n = _labelNodes[i];
            var label = _labels[i];
            if (n.IsDestroyed || n.Clip.Width <= 0f || n.Clip.Height <= 0f || !label.Enabled || label.IsDestroyed)
            {
                continue;
            }

            try
            {
                label.Measure(painter, n);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, $"drawing {nameof(Label)} on '{n.SceneObject.Name}'");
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
}
