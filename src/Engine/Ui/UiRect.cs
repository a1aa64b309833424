using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// Where an interface element sits inside its parent's rectangle, in reference units of its canvas (1920x1080 by
/// default), origin top left, y down. Anchors are fractions of the parent's rectangle: (0,0) its top left, (1,1) its
/// bottom right. Equal anchors pin a fixed-size box to one point; different anchors stretch it with the parent.
/// <see cref="AnchoredPosition"/> moves the pivot away from its anchor point and <see cref="SizeDelta"/> is the size
/// beyond the anchors' span. The object's local scale (x, y) and its turn about z scale and turn the element and its
/// children about the pivot; a positive turn is counter-clockwise on screen. The object's local position is not used.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _clipsChildren;
    private ScrollRect? _scrollOwner;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetInput(ref _anchorMin, Sanitize(value, _anchorMin));
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetInput(ref _anchorMax, Sanitize(value, _anchorMax));
    }

    /// <summary>The point of the element that its position refers to and that it scales and turns about, as fractions of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetInput(ref _pivot, Sanitize(value, _pivot));
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in reference units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetInput(ref _anchoredPosition, value);
    }

    /// <summary>Size beyond the anchors' span; with equal anchors this is the element's size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetInput(ref _sizeDelta, value);
    }

    /// <summary>Clips what the children draw, and which of them take the pointer, to this element's rectangle.</summary>
    public bool ClipsChildren
    {
        get => _clipsChildren;
        set => SetInput(ref _clipsChildren, value);
    }

    /// <summary>The element's rectangle after the last layout, in its own reference units (before scale and turn).</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>The element's rectangle on screen after the last layout, in window pixels (the bounds, if turned).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference unit for this element, its canvas scale times its own and its parents' scale.</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>The canvas that drew this element in the last layout; null if it was not laid out.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Whether the last layout placed this element (active, under an enabled canvas, not faded out).</summary>
    public bool IsLaidOut => Canvas != null && SceneObjectOrNull != null && LayoutStamp == SceneObjectOrNull.Engine.Ui.LayoutStamp;

    /// <summary>Opacity after every canvas group above it, from the last layout.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Whether every canvas group above it lets it be used, from the last layout.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>Whether the pointer is over this element or one of its children, and they are what takes it.</summary>
    public bool IsHovered => Engine.Ui.IsHovered(this);

    internal Matrix3x2 World { get; set; } = Matrix3x2.Identity;

    internal Matrix3x2 Inverse { get; set; } = Matrix3x2.Identity;

    internal bool Invertible { get; set; } = true;

    internal bool Rotated { get; set; }

    internal Rect Clip { get; set; }

    internal bool BlocksRaycasts { get; set; } = true;

    internal int LayoutStamp { get; set; } = -1;

    internal int DrawIndex { get; set; } = -1;

    /// <summary>What the layout handed this element when it last placed it, so that it alone can be placed again.</summary>
    internal Rect ParentLocal { get; set; }

    internal Matrix3x2 ParentWorld { get; set; } = Matrix3x2.Identity;

    internal float InheritedAlpha { get; set; } = 1f;

    internal bool InheritedInteractable { get; set; } = true;

    internal bool InheritedBlocks { get; set; } = true;

    /// <summary>No layout group above it places it, and it is not a canvas's own rectangle: its part of the tree may
    /// be laid out again on its own.</summary>
    internal bool PlacedAlone { get; set; }

    /// <summary>Draw index just past the last element below it, and the range of the usable elements below it.</summary>
    internal int SubtreeEnd { get; set; }

    internal int SelectablesStart { get; set; }

    internal int SelectablesEnd { get; set; }

    /// <summary>Waiting for its part of the tree to be laid out again.</summary>
    internal bool MovePending { get; set; }

    /// <summary>Whether the values that follow from <see cref="LocalRect"/> and <see cref="World"/> were worked out for them.</summary>
    internal bool Measured { get; set; }

    /// <summary>The count of whole-tree changes the components below were looked up at; see UiSystem.ScanComponents.</summary>
    internal int ScanVersion { get; set; } = -1;

    /// <summary>A disabled canvas of its own: below a canvas it is not laid out.</summary>
    internal bool OffCanvas { get; set; }

    internal CanvasGroup? Group { get; set; }

    /// <summary>More than one enabled canvas group: each is multiplied in.</summary>
    internal bool ManyGroups { get; set; }

    internal ILayoutGroup? LayoutGroup { get; set; }

    internal Selectable? FirstSelectable { get; set; }

    internal IRaycastTarget? RaycastTarget { get; set; }

    internal bool ManyRaycastTargets { get; set; }

    /// <summary>Set by a scroll view on its content: the extra offset that scrolling applies.</summary>
    internal ScrollRect? ScrollOwner
    {
        get => _scrollOwner;
        set => SetInput(ref _scrollOwner, value);
    }

    /// <summary>The element's rectangle, or adds one with default anchors.</summary>
    public static UiRect Of(SceneObject o) => o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();

    /// <summary>Pins a fixed-size box at <paramref name="anchor"/> of the parent; the pivot is the same point unless given.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SetInsets(left, top, right, bottom);
        return this;
    }

    /// <summary>Spans the given fractions of the parent, less the given margins.</summary>
    public UiRect Span(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SetInsets(left, top, right, bottom);
        return this;
    }

    /// <summary>Sets the margins between this element and its anchors' span, keeping the anchors and the pivot.</summary>
    public void SetInsets(float left, float top, float right, float bottom)
    {
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(
            MathUtil.LerpUnclamped(left, -right, _pivot.X),
            MathUtil.LerpUnclamped(top, -bottom, _pivot.Y));
    }

    /// <summary>Whether a window point falls inside the element as last laid out (turn and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 point) =>
        IsLaidOut && Invertible && LocalRect.Contains(Vector2.Transform(point, Inverse));

    /// <summary>A window point in this element's own units, as last laid out.</summary>
    public Vector2 ScreenToLocal(Vector2 point) => Invertible ? Vector2.Transform(point, Inverse) : LocalRect.Center;

    private void SetInput<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SceneObjectOrNull?.Engine.Ui.Invalidate(this);
    }

    private static Vector2 Sanitize(Vector2 v, Vector2 fallback) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}

/// <summary>Anchor points inside a parent rectangle, origin top left.</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
