using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui.Steering;

/// <summary>The on-screen left steering button: holds <see cref="Rotation.Left"/> while it is pressed.</summary>
public sealed class LeftButtonEvent : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData pointer) => Rotation.Left = true;

    public void OnPointerUp(PointerEventData pointer) => Rotation.Left = false;

    // A button hidden while held (a pause, the continue offer) never hears its release.
    protected override void OnDisabled() => Rotation.Left = false;
}
