using System.Numerics;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// The root of an interface: it fills the window and scales its elements from <see cref="ReferenceSize"/>. The scale
/// is a blend of the width and height ratios (by default their geometric mean, so a wider or taller window neither
/// crops nor shrinks the layout much); the canvas's own size in reference units follows the window's shape.
/// Canvases draw in <see cref="SortOrder"/> order, ties in the order they were enabled; a higher one is on top and
/// takes the pointer first. Disabling the component hides the whole interface under it. A canvas under another
/// canvas's element is drawn as part of that element.
/// </summary>
public sealed class Canvas : UiComponent
{
    private int _sortOrder;
    private Vector2 _referenceSize = UiSystem.ReferenceSize;
    private float _match = 0.5f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            SetLayoutInput(ref _sortOrder, value);
            if (IsActiveAndEnabled)
            {
                Engine.Ui.SortCanvases();
            }
        }
    }

    /// <summary>The layout size the elements are designed for.</summary>
    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set => SetLayoutInput(ref _referenceSize, value);
    }

    /// <summary>0 scales by the width ratio only, 1 by the height ratio only, values between blend them.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => SetLayoutInput(ref _match, value);
    }

    /// <summary>Whether arrow keys and the pad move focus among this canvas's buttons (off for a riding view).</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>Window pixels per reference unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in reference units, from the last layout.</summary>
    public Vector2 Size { get; internal set; } = UiSystem.ReferenceSize;

    internal int EnableOrder { get; set; }

    /// <summary>The scale for a window of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        var rx = ReferenceSize.X > 0f ? screen.X / ReferenceSize.X : 1f;
        var ry = ReferenceSize.Y > 0f ? screen.Y / ReferenceSize.Y : 1f;
        if (rx <= 0f || ry <= 0f || !float.IsFinite(rx) || !float.IsFinite(ry))
        {
            return 1f;
        }

        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Exp(((1f - m) * MathF.Log(rx)) + (m * MathF.Log(ry)));
    }

    protected internal override void OnEnabled() => Engine.Ui.AddCanvas(this);

    protected internal override void OnDisabled() => Engine.Ui.RemoveCanvas(this);
}

/// <summary>
/// Fades and locks a part of the interface. <see cref="Alpha"/> multiplies the opacity of everything below it; at 0
/// the part is neither drawn nor takes the pointer. With <see cref="Interactable"/> off its buttons and sliders look
/// disabled and nothing below it reacts to the pointer, though it still covers what lies under it. With
/// <see cref="BlocksRaycasts"/> off the pointer passes through it to whatever is below.
/// </summary>
public sealed class CanvasGroup : UiComponent
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => SetElementInput(ref _alpha, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha);
    }

    public bool Interactable
    {
        get => _interactable;
        set => SetElementInput(ref _interactable, value);
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => SetElementInput(ref _blocksRaycasts, value);
    }
}
