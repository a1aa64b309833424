namespace Lanesplit.Platform.Sdk;

/// <summary>
/// How the simulated ad network behaves: the share of loads that fill, how long a load or an initialisation takes,
/// and the seed of its outcomes, so a run with the same requests gets the same ads.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>Share of loads that succeed, 0..1; values outside are clamped and NaN reads as 1.</summary>
    public double Fill { get; init; } = 1.0;

    /// <summary>Seconds from a load request to its result; negative or NaN reads as 0.</summary>
    public double LatencySeconds { get; init; } = 0.5;

    public int Seed { get; init; } = 7;

    internal double EffectiveFill => double.IsNaN(Fill) ? 1.0 : Math.Clamp(Fill, 0.0, 1.0);

    internal TimeSpan Latency =>
        double.IsFinite(LatencySeconds) && LatencySeconds > 0 ? TimeSpan.FromSeconds(Math.Min(LatencySeconds, 3600)) : TimeSpan.Zero;
}
