using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// A scroll view: <see cref="Content"/> (a direct child of the viewport, which clips it) moves inside the viewport as
/// the normalized position changes. Horizontally 0 shows the content's left end and 1 its right end; vertically 1 shows
/// its top and 0 its bottom. With a scrollbar attached, the scrollbar's value is the position, so moving either moves
/// both. Dragging anywhere on the view (also over buttons in the content, once the pointer has moved a little) or
/// turning the wheel scrolls it. Along a scrolled axis the content's own anchored position is not used. Scrolling
/// stops where the pointer lets go: no inertia, so code that glides the view decides every frame.
/// </summary>
public sealed class ScrollRect : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IRaycastTarget
{
    private UiRect? _content;
    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;
    private Vector2 _position = new(0f, 1f);
    private Vector2 _dragStartPosition;
    private Vector2 _range;
    private bool _horizontal = true;
    private bool _vertical;

    /// <summary>The moving element; it must be a direct child of the viewport.</summary>
    public UiRect? Content
    {
        get => _content;
        set
        {
            if (_content != null && _content.ScrollOwner == this)
            {
                _content.ScrollOwner = null;
            }

            SetLayoutInput(ref _content, value);
            if (value != null)
            {
                value.ScrollOwner = this;
            }
        }
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => SetLayoutInput(ref _horizontal, value);
    }

    public bool Vertical
    {
        get => _vertical;
        set => SetLayoutInput(ref _vertical, value);
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set
        {
            SetLayoutInput(ref _horizontalBar, value);
            value?.SetValueWithoutNotify(_position.X);
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set
        {
            SetLayoutInput(ref _verticalBar, value);
            value?.SetValueWithoutNotify(_position.Y);
        }
    }

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => _horizontalBar is { IsDestroyed: false } b ? b.Value : _position.X;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            SetLayoutInput(ref _position.X, Math.Clamp(value, 0f, 1f));
            if (_horizontalBar is { IsDestroyed: false } b)
            {
                b.Value = _position.X;
            }
        }
    }

    /// <summary>1 shows the top, 0 the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => _verticalBar is { IsDestroyed: false } b ? b.Value : _position.Y;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            SetLayoutInput(ref _position.Y, Math.Clamp(value, 0f, 1f));
            if (_verticalBar is { IsDestroyed: false } b)
            {
                b.Value = _position.Y;
            }
        }
    }

    /// <summary>Reference units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Whether the view takes the pointer in its empty parts, so a drag can start anywhere on it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool IsRaycastTarget => RaycastTarget && Enabled;

    void IBeginDragHandler.OnBeginDrag(PointerEventData pointer) =>
        _dragStartPosition = new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    void IDragHandler.OnDrag(PointerEventData pointer)
    {
        var scale = _content is { } c && c.PixelScale > 0f ? c.PixelScale : 1f;
        var moved = (pointer.Position - pointer.PressPosition) / scale;
        if (Horizontal && _range.X > 0f)
        {
            HorizontalNormalizedPosition = _dragStartPosition.X - (moved.X / _range.X);
        }

        if (Vertical && _range.Y > 0f)
        {
            VerticalNormalizedPosition = _dragStartPosition.Y + (moved.Y / _range.Y);
        }
    }

    void IEndDragHandler.OnEndDrag(PointerEventData pointer)
    {
    }

    void IScrollHandler.OnScroll(PointerEventData pointer)
    {
        var units = pointer.ScrollDelta * ScrollSensitivity;
        if (Vertical && _range.Y > 0f)
        {
            VerticalNormalizedPosition += units / _range.Y;
        }
        else if (Horizontal && _range.X > 0f)
        {
            HorizontalNormalizedPosition -= units / _range.X;
        }
    }

    /// <summary>
    /// The offset that puts the content where the position says, given the viewport rectangle and the content's
    /// unscrolled rectangle; also sizes the scrollbars' handles to the visible share.
    /// </summary>
    internal Vector2 ContentOffset(Rect viewport, Rect content)
    {
        var shift = Vector2.Zero;
        _range = new Vector2(MathF.Max(0f, content.Width - viewport.Width), MathF.Max(0f, content.Height - viewport.Height));
        if (Horizontal)
        {
            shift.X = viewport.X - (HorizontalNormalizedPosition * _range.X) - content.X;
            if (_horizontalBar is { IsDestroyed: false } b)
            {
                b.Size = content.Width > 0f ? MathF.Min(1f, viewport.Width / content.Width) : 1f;
            }
        }

        if (Vertical)
        {
            shift.Y = viewport.Y - ((1f - VerticalNormalizedPosition) * _range.Y) - content.Y;
            if (_verticalBar is { IsDestroyed: false } b)
            {
                b.Size = content.Height > 0f ? MathF.Min(1f, viewport.Height / content.Height) : 1f;
            }
        }

        return shift;
    }
}
