using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>A component that places its element's children; the layout calls it before laying the children out.</summary>
internal interface ILayoutGroup
{
    /// <summary>Before the element's own rectangle is known: grow it to fit the children, if asked to.</summary>
    void FitSelf(UiRect self);

    /// <summary>After: set the children's anchors and positions.</summary>
    void Arrange(UiRect self);
}

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Puts the active children in a row or a column in child order, each at its own size (<see cref="UiRect.SizeDelta"/>),
/// with spacing and padding, aligned by <see cref="ChildAlignment"/>. It sets the children's anchors and positions
/// every layout, keeping their pivots, so a child can still be scaled about its middle.
/// </summary>
public sealed class StackLayout : UiComponent, ILayoutGroup
{
    private LayoutAxis _axis = LayoutAxis.Horizontal;
    private float _spacing;
    private float _paddingLeft;
    private float _paddingTop;
    private float _paddingRight;
    private float _paddingBottom;
    private TextAlign _childAlignment = TextAlign.Center;
    private bool _stretchCrossAxis;
    private bool _fitContent;

    public LayoutAxis Axis
    {
        get => _axis;
        set => SetLayoutInput(ref _axis, value);
    }

    public float Spacing
    {
        get => _spacing;
        set => SetLayoutInput(ref _spacing, value);
    }

    public float PaddingLeft
    {
        get => _paddingLeft;
        set => SetLayoutInput(ref _paddingLeft, value);
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set => SetLayoutInput(ref _paddingTop, value);
    }

    public float PaddingRight
    {
        get => _paddingRight;
        set => SetLayoutInput(ref _paddingRight, value);
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set => SetLayoutInput(ref _paddingBottom, value);
    }

    public TextAlign ChildAlignment
    {
        get => _childAlignment;
        set => SetLayoutInput(ref _childAlignment, value);
    }

    /// <summary>Children take the full cross size (height of a row, width of a column).</summary>
    public bool StretchCrossAxis
    {
        get => _stretchCrossAxis;
        set => SetLayoutInput(ref _stretchCrossAxis, value);
    }

    /// <summary>The element's own length along the axis becomes that of its children, padding included.</summary>
    public bool FitContent
    {
        get => _fitContent;
        set => SetLayoutInput(ref _fitContent, value);
    }

    /// <summary>Sets all four paddings.</summary>
    public StackLayout Pad(float all)
    {
        PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = all;
        return this;
    }

    void ILayoutGroup.FitSelf(UiRect self)
    {
        if (!FitContent)
        {
            return;
        }

        var span = Axis == LayoutAxis.Horizontal ? self.AnchorMax.X - self.AnchorMin.X : self.AnchorMax.Y - self.AnchorMin.Y;
        if (span != 0f)
        {
            // Fitting only makes sense for a box whose length is its own, not its parent's.
            return;
        }

        var total = Total(self, out _);
        var s = self.SizeDelta;
        self.SizeDelta = Axis == LayoutAxis.Horizontal
            ? s with { X = total + PaddingLeft + PaddingRight }
            : s with { Y = total + PaddingTop + PaddingBottom };
    }

    void ILayoutGroup.Arrange(UiRect self)
    {
        var r = self.LocalRect;
        var inner = new Rect(PaddingLeft, PaddingTop, MathF.Max(0f, r.Width - PaddingLeft - PaddingRight), MathF.Max(0f, r.Height - PaddingTop - PaddingBottom));
        var total = Total(self, out var count);
        if (count == 0)
        {
            return;
        }

        var h = TextLayout.Horizontal(ChildAlignment);
        var v = TextLayout.Vertical(ChildAlignment);
        var horizontal = Axis == LayoutAxis.Horizontal;
        var free = (horizontal ? inner.Width : inner.Height) - total;
        var along = (horizontal ? inner.X : inner.Y) + ((horizontal ? h : v) switch { 0 => 0f, 1 => free / 2f, _ => free });
        var t = self.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = Child(t, i);
            if (child == null)
            {
                continue;
            }

            var size = child.SizeDelta;
            if (StretchCrossAxis)
            {
                size = horizontal ? size with { Y = inner.Height } : size with { X = inner.Width };
                child.SizeDelta = size;
            }

            float x, y;
            if (horizontal)
            {
                x = along;
                y = inner.Y + (v switch { 0 => 0f, 1 => (inner.Height - size.Y) / 2f, _ => inner.Height - size.Y });
                along += size.X + Spacing;
            }
            else
            {
                y = along;
                x = inner.X + (h switch { 0 => 0f, 1 => (inner.Width - size.X) / 2f, _ => inner.Width - size.X });
                along += size.Y + Spacing;
            }

            Pin(child, x, y, size);
        }
    }

    private static UiRect? Child(Core.Transform t, int i)
    {
        var o = t.GetChild(i).SceneObject;
        return o.ActiveSelf && !o.IsDestroyed ? o.GetComponent<UiRect>() : null;
    }

    /// <summary>Puts a child's top left at (x, y) of the parent's rectangle, keeping its pivot.</summary>
    private static void Pin(UiRect child, float x, float y, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + (child.Pivot.X * size.X), y + (child.Pivot.Y * size.Y));
    }

    private float Total(UiRect self, out int count)
    {
        var t = self.Transform;
        var total = 0f;
        count = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = Child(t, i);
            if (child == null)
            {
                continue;
            }

            total += Axis == LayoutAxis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
            count++;
        }

        return count == 0 ? 0f : total + (Spacing * (count - 1));
    }
}
