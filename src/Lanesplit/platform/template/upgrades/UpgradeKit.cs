using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>The upgrades fitted to one vehicle: three levels and whether a siren is attached.</summary>
public sealed class UpgradeKit : Component
{
    public int EngineLevel { get; set; }

    public int HandlingLevel { get; set; }

    public int BrakeLevel { get; set; }

    /// <summary>With a siren attached, the player's horn plays the siren clip.</summary>
    public bool SirenAttached { get; set; }

    public int LevelOf(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Engine => EngineLevel,
        UpgradeKind.Handling => HandlingLevel,
        UpgradeKind.Brakes => BrakeLevel,
        UpgradeKind.Siren => SirenAttached ? 1 : 0,
        _ => 0,
    };

    public void SetLevel(UpgradeKind kind, int level)
    {
        switch (kind)
        {
            case UpgradeKind.Engine:
                EngineLevel = level;
                break;
            case UpgradeKind.Handling:
                HandlingLevel = level;
                break;
            case UpgradeKind.Brakes:
                BrakeLevel = level;
                break;
            case UpgradeKind.Siren:
                SirenAttached = level > 0;
                break;
        }
    }
}
