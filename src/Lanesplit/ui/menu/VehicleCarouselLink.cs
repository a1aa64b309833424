using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// Ties the vehicle carousel to the showroom: centring a card shows its vehicle, and a vehicle chosen another way (the
/// arrows, a reward) glides the carousel to its card. The carousel itself only shows; this decides.
/// </summary>
public sealed class VehicleCarouselLink : Component
{
    public swipe? carousel;

    public TZ_MainMenuHandler? menu;

    private int _shown = -1;

    protected override void OnLateFrame()
    {
        if (carousel == null || menu == null)
        {
            return;
        }

        if (_shown < 0)
        {
            if (carousel.pos.Count == 0)
            {
                return;
            }

            // The menu opens on the saved vehicle; the carousel follows it rather than the other way round.
            _shown = menu.carIndex;
            carousel.JumpTo(menu.carIndex);
            return;
        }

        var selected = carousel.SelectedIndex;
        if (selected >= 0 && selected != _shown)
        {
            _shown = selected;
            if (selected != menu.carIndex && selected < menu.createdCars.Length)
            {
                menu.carIndex = selected;
                menu.SpawnCar();
            }

            return;
        }

        if (menu.carIndex != _shown && !Engine.Input.PointerHeld)
        {
            _shown = menu.carIndex;
            carousel.GlideTo(menu.carIndex);
        }
    }
}
