using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// A bar with a handle whose position is a value 0..1; <see cref="Size"/> is the handle's share of the bar. The
/// player drags the handle (or presses the bar to jump there); arrow keys step it when focused. A scroll view moves
/// its content with it. Every change calls <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Scrollbar : Selectable, IUiDrawable, IRaycastTarget, IPointerDownHandler, IDragHandler, IImmediateDrag
{
    private const float MinHandle = 0.05f;
    private float _value;
    private float _size = 0.2f;
    private float _grab;

    /// <summary>The handle's position, 0..1; setting it clamps and calls the listeners when it changed.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's length as a share of the bar, 0..1.</summary>
    public float Size
    {
        get => _size;
        set => _size = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _size;
    }

    /// <summary>Left to right for a horizontal bar (0 at the left), bottom to top for a vertical one.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Change per arrow key press.</summary>
    public float KeyStep { get; set; } = 0.1f;

    public Color TrackColor { get; set; } = new(30, 32, 38, 200);

    public Color HandleColor { get; set; } = new(200, 205, 215);

    public bool Rounded { get; set; } = true;

    public bool RaycastTarget { get; set; } = true;

    public bool IsRaycastTarget => RaycastTarget && Enabled;

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private float HandleShare => MathF.Max(MinHandle, _size);

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable)
        {
            return;
        }

        var (pos, length) = Along(pointer.Position);
        var handle = HandleShare * length;
        var start = HandleStart(length);
        if (pos >= start && pos <= start + handle)
        {
            _grab = pos - start;
        }
        else
        {
            // Pressing the bar outside the handle brings the handle's middle there, then drags from the middle.
            _grab = handle / 2f;
            MoveHandleTo(pos, length);
        }
    }

    void IDragHandler.OnDrag(PointerEventData pointer)
    {
        if (!IsInteractable)
        {
            return;
        }

        var (pos, length) = Along(pointer.Position);
        MoveHandleTo(pos, length);
    }

    public void Paint(in UiPaint paint)
    {
        var r = paint.Rect;
        var tint = StateColor;
        var thickness = Vertical ? r.Width : r.Height;
        var length = Vertical ? r.Height : r.Width;
        if (thickness <= 0f || length <= 0f)
        {
            return;
        }

        var radius = Rounded ? thickness / 2f : 0f;
        paint.Fill(r, radius, UiPaint.Multiply(TrackColor, tint));
        var handle = HandleShare * length;
        var start = HandleStart(length);
        var hr = Vertical ? new Rect(r.X, r.Y + start, r.Width, handle) : new Rect(r.X + start, r.Y, handle, r.Height);
        paint.Fill(hr, MathF.Min(radius, handle / 2f), UiPaint.Multiply(HandleColor, tint));
    }

    protected internal override bool OnMove(MoveDirection direction)
    {
        var plus = Vertical ? (Reversed ? MoveDirection.Up : MoveDirection.Down) : (Reversed ? MoveDirection.Left : MoveDirection.Right);
        var minus = Vertical ? (Reversed ? MoveDirection.Down : MoveDirection.Up) : (Reversed ? MoveDirection.Right : MoveDirection.Left);
        if (direction != plus && direction != minus)
        {
            return false;
        }

        if (IsInteractable)
        {
            Set(_value + (direction == plus ? KeyStep : -KeyStep), notify: true);
        }

        return true;
    }

    /// <summary>Where the handle begins, measured from the bar's top or left, in the same units as <paramref name="length"/>.</summary>
    private float HandleStart(float length)
    {
        var travel = length * (1f - HandleShare);
        return Reversed ? travel * (1f - _value) : travel * _value;
    }

    private (float Pos, float Length) Along(Vector2 screen)
    {
        var local = UiRect.ScreenToLocal(screen);
        var r = UiRect.LocalRect;
        return Vertical ? (local.Y - r.Y, r.Height) : (local.X - r.X, r.Width);
    }

    private void MoveHandleTo(float pos, float length)
    {
        var travel = length * (1f - HandleShare);
        if (travel <= 0f)
        {
            return;
        }

        var t = Math.Clamp((pos - _grab) / travel, 0f, 1f);
        Set(Reversed ? 1f - t : t, notify: true);
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        var v = Math.Clamp(value, 0f, 1f);
        if (v == _value)
        {
            return;
        }

        _value = v;

        // A scroll view reads its bar's value when it lays its content out.
        SceneObjectOrNull?.Engine.Ui.Invalidate();
        if (notify)
        {
            OnValueChanged.Invoke(v, SceneObjectOrNull?.Engine.Log);
        }
    }
}
