namespace Lanesplit.Platform.Template;

/// <summary>The two layouts of the endless road.</summary>
public enum RoadLayout
{
    /// <summary>Highway through fields, trees and buildings.</summary>
    Simple,

    /// <summary>An endless bridge over water, on pillars, with railings and far hills.</summary>
    Bridge,
}
