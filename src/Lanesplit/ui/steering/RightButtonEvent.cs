using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui.Steering;

/// <summary>The on-screen right steering button: holds <see cref="Rotation.Right"/> while it is pressed.</summary>
public sealed class RightButtonEvent : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData pointer) => Rotation.Right = true;

    public void OnPointerUp(PointerEventData pointer) => Rotation.Right = false;

    // A button hidden while held (a pause, the continue offer) never hears its release.
    protected override void OnDisabled() => Rotation.Right = false;
}
