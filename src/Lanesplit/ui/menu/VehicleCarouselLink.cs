using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// Ties the vehicle carousel to the showroom. While the player works the carousel (drags it, or taps a dot) the
/// centred card chooses the vehicle on show; otherwise the vehicle chosen another way (the arrows, a reward) is
/// what counts, and the carousel glides to its card. The carousel itself only shows; this decides.
/// </summary>
public sealed class VehicleCarouselLink : Component
{
    public swipe? carousel;

    public TZ_MainMenuHandler? menu;

    /// <summary>The scroll view the player drags; a press that starts on it works the carousel.</summary>
    public UiRect? area;

    private bool _opened;
    private bool _pressOnCarousel;

    protected override void OnDisabled() => _pressOnCarousel = false;

    protected override void OnLateFrame()
    {
        if (carousel == null || menu == null || carousel.pos.Count == 0)
        {
            return;
        }

        var index = menu.carIndex;
        if (!_opened)
        {
            // The menu opens on the saved vehicle; the carousel follows it rather than the other way round.
            _opened = true;
            carousel.JumpTo(index);
            return;
        }

        var input = Engine.Input;
        if (input.PointerPressed)
        {
            _pressOnCarousel = area != null && area.IsHovered;
        }
        else if (!input.PointerHeld)
        {
            _pressOnCarousel = false;
        }

        var selected = carousel.SelectedIndex;
        var tapped = carousel.runIt && carousel.takeTheBtn != null;
        if ((_pressOnCarousel || tapped) && selected >= 0)
        {
            if (selected != index && selected < menu.createdCars.Length)
            {
                menu.carIndex = selected;
                menu.SpawnCar();
            }

            return;
        }

        // A press elsewhere moves the carousel's remembered spot to wherever its glide had got; put it back on course.
        if (!input.PointerHeld && selected != index && (!carousel.runIt || carousel.btnNumber != index))
        {
            carousel.GlideTo(index);
        }
    }
}
