using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Menu;

/// <summary>A card of the vehicle carousel: its price while the vehicle is for sale, an "owned" badge once it is not.</summary>
public sealed class VehicleCardView : Component
{
    public TZ_MainMenuHandler? menu;
    public int index;
    public SceneObject? ownedBadge;
    public SceneObject? price;

    private string? _ownedKey;
    private int _shown = -1;

    protected override void OnLateFrame()
    {
        if (_ownedKey == null)
        {
            var cars = menu?.createdCars;
            if (cars == null || index < 0 || index >= cars.Length || cars[index] is not { } car)
            {
                return;
            }

            // Built once: the key does not change, and building it every frame would make new text each time.
            _ownedKey = SaveKeys.Owned(car.Name);
        }

        // Free and unlocked vehicles are owned from the moment they are shown, so the card says so before that.
        var entry = index < menu!.Catalogue.Count ? menu.Catalogue[index] : null;
        var owned = Engine.Prefs.GetInt(_ownedKey) == 1 || entry is { unlocked: true } || entry is { price: < 1 } ? 1 : 0;
        if (owned == _shown)
        {
            return;
        }

        _shown = owned;
        ownedBadge?.SetActive(owned == 1);
        price?.SetActive(owned == 0);
    }
}
