using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>How a button or slider looks at the moment.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>A direction of keyboard or pad navigation.</summary>
public enum MoveDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// An element the player can use: it has an interactable state, looks different when hovered, pressed, focused or
/// disabled (its colours multiply into <see cref="TargetGraphic"/>), and takes keyboard and pad focus.
/// </summary>
public abstract class Selectable : UiComponent
{
    private Graphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether arrow keys and the pad can move focus onto it.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Takes focus first when the player starts navigating with keys and nothing has focus.</summary>
    public bool IsDefaultFocus { get; set; }

    /// <summary>
    /// Where Down moves the focus when the nearest control below by position is not the one a player means (a
    /// column at the far edge under a row of tabs); used only while that control can take the focus.
    /// </summary>
    public Selectable? SelectOnDown { get; set; }

    /// <summary>Where Up moves the focus in place of the nearest control above; see <see cref="SelectOnDown"/>.</summary>
    public Selectable? SelectOnUp { get; set; }

    /// <summary>The graphic the state colours tint; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target is { IsDestroyed: false } t ? t : _target = SceneObjectOrNull?.GetComponent<Graphic>();
        set => _target = value;
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(225, 225, 225);

    public Color PressedColor { get; set; } = new(180, 180, 180);

    public Color DisabledColor { get; set; } = new(170, 170, 170, 160);

    /// <summary>Usable now: interactable, enabled on an active object, and not locked by a canvas group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiRect.GroupInteractable;

    public bool IsFocused => SceneObjectOrNull != null && Engine.Ui.Focused == this;

    /// <summary>The look chosen in the last drawn frame.</summary>
    public SelectionState State { get; internal set; }

    /// <summary>The state colour of <see cref="State"/>.</summary>
    public Color StateColor => State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Arrow keys while focused; return true to keep the move (a slider changes its value) instead of moving focus.</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>Enter, Space or the pad's south button while focused.</summary>
    protected internal virtual void OnSubmit()
    {
    }

    protected internal override void OnDisabled()
    {
        if (Engine.Ui.Focused == this)
        {
            Engine.Ui.SetFocus(null, visible: false);
        }
    }
}

/// <summary>Runs its <see cref="OnClick"/> listeners when clicked, when Enter is pressed on it, or from code with <see cref="Click"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the player would: nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick.Invoke(Engine.Log);
        }
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => Click();

    protected internal override void OnSubmit() => Click();
}
