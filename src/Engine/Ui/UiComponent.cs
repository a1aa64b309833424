using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Ui;

/// <summary>A component of an interface element; it makes sure its object has a <see cref="Ui.UiRect"/>.</summary>
public abstract class UiComponent : Component
{
    private UiRect? _rect;

    /// <summary>The element's rectangle, added with default anchors if the object has none.</summary>
    public UiRect UiRect => _rect is { IsDestroyed: false } r ? r : _rect = UiRect.Of(SceneObject);

    protected internal override void OnCreated() => _ = UiRect;

    /// <summary>Stores a value the layout reads, telling the interface to lay out again when it changed.</summary>
    private protected void SetLayoutInput<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SceneObjectOrNull?.Engine.Ui.Invalidate();
    }

    /// <summary>Stores a value that reaches only this element and what lies below it, such as a fade.</summary>
    private protected void SetElementInput<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (_rect is { IsDestroyed: false } rect)
        {
            rect.SceneObjectOrNull?.Engine.Ui.Invalidate(rect);
        }
        else
        {
            SceneObjectOrNull?.Engine.Ui.Invalidate();
        }
    }
}
