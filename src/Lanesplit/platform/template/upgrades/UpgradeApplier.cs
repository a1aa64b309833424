using Lanesplit.Engine.Core;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Puts a vehicle's saved upgrades on it: reads the levels from the preference store into the vehicle's upgrade kit
/// and sets the controller's riding values from them. Runs when the vehicle is created and after each purchase.
/// </summary>
public sealed class UpgradeApplier : Component
{
    /// <summary>The name the saved levels are kept under: the vehicle's template name.</summary>
    public string VehicleId => SceneObject.Name;

    public UpgradeKit? Kit => GetComponent<UpgradeKit>();

    public VehicleController? Controller => GetComponentInChildren<VehicleController>(includeInactive: true);

    /// <summary>Reads the saved levels and applies them.</summary>
    public void Apply()
    {
        var kit = Kit ?? SceneObject.AddComponent<UpgradeKit>();
        var shop = new UpgradeShop(Engine.Prefs);
        for (var k = UpgradeKind.Engine; k <= UpgradeKind.Siren; k++)
        {
            kit.SetLevel(k, shop.GetLevel(VehicleId, k));
        }

        Controller?.ApplyUpgrades(kit.EngineLevel, kit.HandlingLevel, kit.BrakeLevel);
    }

    protected override void OnCreated() => Apply();
}
