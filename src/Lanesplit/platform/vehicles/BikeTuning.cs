namespace Lanesplit.Platform.Vehicles;

/// <summary>
/// How one vehicle rides, before upgrades: immutable data kept apart from the controller so the catalogue can be read
/// and balanced in one place.
/// </summary>
public sealed record BikeTuning
{
    /// <summary>Speed the bike settles at under full throttle.</summary>
    public float TopSpeedKmh { get; init; } = 150f;

    /// <summary>Forward acceleration at full throttle from a standstill, m/s²; it fades toward the top speed.</summary>
    public float Acceleration { get; init; } = 8f;

    /// <summary>Deceleration at full brake, m/s².</summary>
    public float BrakeDeceleration { get; init; } = 14f;

    /// <summary>Sideways speed at full steering lock, m/s: about one lane a half second at 7.</summary>
    public float SteerSpeed { get; init; } = 7f;

    /// <summary>How quickly the sideways speed follows the steering, per second.</summary>
    public float SteerResponse { get; init; } = 7f;

    /// <summary>Lean of the model at full sideways speed, degrees.</summary>
    public float MaxLeanDegrees { get; init; } = 32f;

    /// <summary>Automatic gears, 1..8.</summary>
    public int GearCount { get; init; } = 6;

    /// <summary>Engine-loop pitch at idle and at the rev limit.</summary>
    public float EnginePitchLow { get; init; } = 0.55f;

    public float EnginePitchHigh { get; init; } = 1.9f;

    /// <summary>Mass of the body, kg.</summary>
    public float Mass { get; init; } = 220f;
}

/// <summary>The tuning a controller rides with: base values after the upgrade levels.</summary>
public readonly record struct EffectiveTuning(
    float TopSpeed,
    float Acceleration,
    float BrakeDeceleration,
    float SteerSpeed,
    float SteerResponse,
    float MaxLeanDegrees,
    int GearCount)
{
    /// <summary>Highest level of each upgrade kind.</summary>
    public const int MaxUpgradeLevel = 5;

    /// <summary>
    /// Each engine level adds 4 % top speed and 8 % acceleration, each handling level 8 % sideways speed and 10 %
    /// response, each brake level 12 % braking. Levels outside 0..5 count as the nearest end.
    /// </summary>
    public static EffectiveTuning From(BikeTuning t, int engineLevel, int handlingLevel, int brakeLevel)
    {
        var e = Math.Clamp(engineLevel, 0, MaxUpgradeLevel);
        var h = Math.Clamp(handlingLevel, 0, MaxUpgradeLevel);
        var b = Math.Clamp(brakeLevel, 0, MaxUpgradeLevel);
        return new EffectiveTuning(
            TopSpeed: MathF.Max(1f, t.TopSpeedKmh) / 3.6f * (1f + (0.04f * e)),
            Acceleration: MathF.Max(0.1f, t.Acceleration) * (1f + (0.08f * e)),
            BrakeDeceleration: MathF.Max(0.1f, t.BrakeDeceleration) * (1f + (0.12f * b)),
            SteerSpeed: MathF.Max(0.1f, t.SteerSpeed) * (1f + (0.08f * h)),
            SteerResponse: MathF.Max(0.1f, t.SteerResponse) * (1f + (0.1f * h)),
            MaxLeanDegrees: Math.Clamp(t.MaxLeanDegrees, 0f, 60f),
            GearCount: Math.Clamp(t.GearCount, 1, 8));
    }
}
