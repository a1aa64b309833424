using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>Which way a slider's or scrollbar's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, drawn as a track, a fill and an optional handle.
/// The value is clamped to the range (and rounded with <see cref="WholeNumbers"/>); every change, by code or by the
/// player, calls <see cref="OnValueChanged"/>. The player drags along the track, or uses the arrow keys when it has
/// focus. Turn <see cref="Selectable.Interactable"/> off for a bar that only shows a value.
/// </summary>
public sealed class Slider : Selectable, IUiDrawable, IRaycastTarget, IPointerDownHandler, IDragHandler, IImmediateDrag
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public float MinValue
    {
        get => _min;
        set
        {
            if (float.IsFinite(value))
            {
                _min = value;
                Set(_value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsFinite(value))
            {
                _max = value;
                Set(_value, notify: true);
            }
        }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set
        {
            _whole = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value; setting it clamps it to the range and calls the listeners when it changed. Not-a-number is ignored.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => Low == High ? 0f : (_value - Low) / (High - Low);
        set
        {
            if (float.IsFinite(value))
            {
                Set(Low + ((High - Low) * Math.Clamp(value, 0f, 1f)), notify: true);
            }
        }
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Change per arrow key press; 0 means a tenth of the range (1 with whole numbers).</summary>
    public float KeyStep { get; set; }

    public Color BackgroundColor { get; set; } = new(40, 44, 52, 230);

    public Color FillColor { get; set; } = new(245, 160, 30);

    public Color HandleColor { get; set; } = Color.White;

    public bool ShowHandle { get; set; } = true;

    /// <summary>The track's thickness as a fraction of the element's thickness (the handle takes the full thickness).</summary>
    public float TrackThickness { get; set; } = 0.4f;

    /// <summary>Round ends on the track and fill.</summary>
    public bool Rounded { get; set; } = true;

    public bool RaycastTarget { get; set; } = true;

    public bool IsRaycastTarget => RaycastTarget && Enabled;

    private float Low => MathF.Min(_min, _max);

    private float High => MathF.Max(_min, _max);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Sets the value (clamped) without calling the listeners, for code that restores a saved value.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer) => FollowPointer(pointer.Position);

    void IDragHandler.OnDrag(PointerEventData pointer) => FollowPointer(pointer.Position);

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

        var handleRadius = ShowHandle ? thickness / 2f : 0f;
        var track = Math.Clamp(TrackThickness, 0.05f, 1f) * thickness;
        var radius = Rounded ? track / 2f : 0f;
        var trackRect = Vertical
            ? new Rect(r.Center.X - (track / 2f), r.Y, track, r.Height)
            : new Rect(r.X, r.Center.Y - (track / 2f), r.Width, track);
        paint.Fill(trackRect, radius, UiPaint.Multiply(BackgroundColor, tint));

        var t = NormalizedValue;
        var along = handleRadius + ((length - (2f * handleRadius)) * t);
        var fillLength = ShowHandle ? along : length * t;
        var fill = Vertical
            ? (Reversed ? trackRect with { Y = trackRect.Bottom - fillLength, Height = fillLength } : trackRect with { Height = fillLength })
            : (Reversed ? trackRect with { X = trackRect.Right - fillLength, Width = fillLength } : trackRect with { Width = fillLength });
        if (fillLength > 0.5f)
        {
            paint.Fill(fill, MathF.Min(radius, fillLength / 2f), UiPaint.Multiply(FillColor, tint));
        }

        if (ShowHandle)
        {
            var pos = Reversed ? length - along : along;
            var centre = Vertical ? new Vector2(r.Center.X, r.Y + pos) : new Vector2(r.X + pos, r.Center.Y);
            paint.Painter.FillCircle(centre, handleRadius, paint.Fade(UiPaint.Multiply(HandleColor, tint)));
        }
    }

    protected internal override bool OnMove(MoveDirection direction)
    {
        var up = Vertical
            ? direction == (Direction == SliderDirection.BottomToTop ? MoveDirection.Up : MoveDirection.Down)
            : direction == (Direction == SliderDirection.LeftToRight ? MoveDirection.Right : MoveDirection.Left);
        var down = Vertical
            ? direction == (Direction == SliderDirection.BottomToTop ? MoveDirection.Down : MoveDirection.Up)
            : direction == (Direction == SliderDirection.LeftToRight ? MoveDirection.Left : MoveDirection.Right);
        if (!up && !down)
        {
            return false;
        }

        if (IsInteractable)
        {
            var step = KeyStep > 0f ? KeyStep : _whole ? 1f : (High - Low) / 10f;
            Set(_value + (up ? step : -step), notify: true);
        }

        return true;
    }

    private void FollowPointer(Vector2 screen)
    {
        if (!IsInteractable)
        {
            return;
        }

        var local = UiRect.ScreenToLocal(screen);
        var r = UiRect.LocalRect;
        var thickness = Vertical ? r.Width : r.Height;
        var length = Vertical ? r.Height : r.Width;
        var inset = ShowHandle ? thickness / 2f : 0f;
        var usable = length - (2f * inset);
        if (usable <= 0f)
        {
            return;
        }

        var pos = Vertical ? local.Y - r.Y : local.X - r.X;
        var t = Math.Clamp((pos - inset) / usable, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        var v = Math.Clamp(value, Low, High);
        if (_whole)
        {
            v = MathF.Round(v);
            v = Math.Clamp(v, MathF.Ceiling(Low), MathF.Max(MathF.Ceiling(Low), MathF.Floor(High)));
        }

        if (v == _value)
        {
            return;
        }

        _value = v;
        if (notify)
        {
            OnValueChanged.Invoke(v, SceneObjectOrNull?.Engine.Log);
        }
    }
}
