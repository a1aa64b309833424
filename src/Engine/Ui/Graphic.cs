using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>A drawn element part with a colour; by default it takes the pointer over its rectangle.</summary>
public abstract class Graphic : UiComponent, IUiDrawable, IRaycastTarget
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            if (!_color.Equals(value))
            {
                _color = value;
                Changes++;
            }
        }
    }

    /// <summary>Counts changes to what the graphic is drawn from, so work that follows from it can be kept.</summary>
    internal int Changes
    {
        get;
        private protected set
        {
            field = value;
            Changed();
        }
    }

    /// <summary>Called on every change counted by <see cref="Changes"/>.</summary>
    private protected virtual void Changed()
    {
    }

    /// <summary>Whether the element takes the pointer over this graphic.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    public bool IsRaycastTarget => RaycastTarget && Enabled;

    /// <summary>The colour a button's state multiplies in (hover, pressed, disabled); white otherwise.</summary>
    public Color Tint
    {
        get => _tint;
        internal set
        {
            if (!_tint.Equals(value))
            {
                _tint = value;
                Changes++;
            }
        }
    }

    /// <summary>The colour to draw with: colour, state tint and group opacity.</summary>
    protected Color DrawColor(in UiPaint paint) => paint.Fade(UiPaint.Multiply(Color, Tint));

    public abstract void Paint(in UiPaint paint);
}

/// <summary>How an image is cut down by <see cref="Image.FillAmount"/> (bars and gauges).</summary>
public enum FillMethod
{
    None,
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A filled shape or a generated icon: a solid, rounded or gradient rectangle with an optional outline, or, when
/// <see cref="Icon"/> is set, that icon in <see cref="Graphic.Color"/>. A solid square rectangle follows its element's turn.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>Corner radius in reference units; 0 is square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Bottom colour of a vertical gradient from <see cref="Graphic.Color"/>; null for a plain fill.</summary>
    public Color? GradientBottom { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in reference units; 0 draws none.</summary>
    public float OutlineThickness { get; set; }

    /// <summary>A generated icon drawn instead of a shape.</summary>
    public Icon Icon { get; set; } = Icon.None;

    /// <summary>Keeps an icon square inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the shape <see cref="FillMethod"/> shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fill;
    }

    public override void Paint(in UiPaint paint)
    {
        var color = DrawColor(paint);
        var rect = paint.Rect;
        if (Icon != Icon.None)
        {
            if (color.A > 0)
            {
                paint.Painter.DrawIcon(Icon, PreserveAspect ? Square(rect) : rect, color);
            }

            return;
        }

        var local = Filled(paint.LocalRect);
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }

        var radius = paint.Px(CornerRadius);
        if (color.A > 0)
        {
            if (paint.Rotated && radius <= 0f && GradientBottom == null)
            {
                paint.FillTurned(local, color);
            }
            else
            {
                rect = Filled(rect);
                if (GradientBottom is { } bottom)
                {
                    paint.Painter.FillGradient(rect, color, paint.Fade(UiPaint.Multiply(bottom, Tint)));
                }
                else if (radius > 0f)
                {
                    paint.Painter.FillRoundedRect(rect, radius, color);
                }
                else
                {
                    paint.Painter.FillRect(rect, color);
                }
            }
        }

        if (OutlineThickness > 0f && OutlineColor.A > 0)
        {
            paint.Painter.StrokeRoundedRect(Filled(paint.Rect), radius, paint.Px(OutlineThickness), paint.Fade(OutlineColor));
        }
    }

    private static Rect Square(Rect r)
    {
        var s = MathF.Min(r.Width, r.Height);
        return new Rect(r.X + ((r.Width - s) / 2f), r.Y + ((r.Height - s) / 2f), s, s);
    }

    private Rect Filled(Rect r)
    {
        var f = _fill;
        return FillMethod switch
        {
            FillMethod.LeftToRight => r with { Width = r.Width * f },
            FillMethod.RightToLeft => new Rect(r.Right - (r.Width * f), r.Y, r.Width * f, r.Height),
            FillMethod.TopToBottom => r with { Height = r.Height * f },
            FillMethod.BottomToTop => new Rect(r.X, r.Bottom - (r.Height * f), r.Width, r.Height * f),
            _ => r,
        };
    }
}

/// <summary>A generated picture: an icon on a background, as raw images and ad creatives carry.</summary>
public sealed record Picture(Icon Icon, Color Foreground, Color Background, float CornerRadius = 0f);

/// <summary>Shows a <see cref="Picture"/> tinted by <see cref="Graphic.Color"/>; with no picture, a plain rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Picture? Texture { get; set; }

    public override void Paint(in UiPaint paint)
    {
        var tint = DrawColor(paint);
        var pic = Texture;
        if (pic == null)
        {
            if (tint.A > 0)
            {
                paint.Painter.FillRect(paint.Rect, tint);
            }

            return;
        }

        var bg = UiPaint.Multiply(pic.Background, tint);
        if (bg.A > 0)
        {
            if (pic.CornerRadius > 0f)
            {
                paint.Painter.FillRoundedRect(paint.Rect, paint.Px(pic.CornerRadius), bg);
            }
            else
            {
                paint.Painter.FillRect(paint.Rect, bg);
            }
        }

        var fg = UiPaint.Multiply(pic.Foreground, tint);
        if (pic.Icon != Icon.None && fg.A > 0)
        {
            var r = paint.Rect;
            var s = MathF.Min(r.Width, r.Height) * 0.8f;
            paint.Painter.DrawIcon(pic.Icon, new Rect(r.Center.X - (s / 2f), r.Center.Y - (s / 2f), s, s), fg);
        }
    }
}
