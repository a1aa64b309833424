namespace Lanesplit.Platform.Sdk;

/// <summary>
/// One load as the network saw it: kind, unit, banner size and position, the request's extras, the global request
/// configuration in force, and when it was asked for. Tests and the fill override read it.
/// </summary>
public sealed record AdLoadAttempt(
    AdKind Kind,
    string AdUnitId,
    AdSize? Size,
    AdScreenPosition? Position,
    IReadOnlyDictionary<string, string> Extras,
    RequestConfiguration Configuration,
    double GameTime,
    long Frame);
