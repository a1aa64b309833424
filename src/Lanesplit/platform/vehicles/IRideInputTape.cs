namespace Lanesplit.Platform.Vehicles;

/// <summary>
/// Sits between a rider's controls and the bike for a physics step: it may keep what the rider gave (to play it back
/// later) or hand the bike what was kept instead. Called once per physics step while the bike takes input.
/// </summary>
public interface IRideInputTape
{
    /// <summary>What the bike rides with this step, given what the rider gave; the high beam passes the same way.</summary>
    BikeInput Pass(BikeInput given, ref bool highBeam);
}
