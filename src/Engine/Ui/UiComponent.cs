using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Ui;

/// <summary>A component of an interface element; it makes sure its object has a <see cref="Ui.UiRect"/>.</summary>
public abstract class UiComponent : Component
{
    private UiRect? _rect;

    /// <summary>The element's rectangle, added with default anchors if the object has none.</summary>
    public UiRect UiRect => _rect is { IsDestroyed: false } r ? r : _rect = UiRect.Of(SceneObject);

    protected internal override void OnCreated() => _ = UiRect;
}
