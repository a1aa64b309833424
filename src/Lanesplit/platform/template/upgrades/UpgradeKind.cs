namespace Lanesplit.Platform.Template;

/// <summary>What a vehicle upgrade improves.</summary>
public enum UpgradeKind
{
    /// <summary>Top speed and acceleration.</summary>
    Engine = 0,

    /// <summary>Sideways speed and steering response.</summary>
    Handling = 1,

    /// <summary>Braking.</summary>
    Brakes = 2,

    /// <summary>A siren: the horn (high-beam flash) sounds it instead.</summary>
    Siren = 3,
}
