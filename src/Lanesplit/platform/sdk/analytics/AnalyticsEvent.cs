using System.Globalization;

namespace Lanesplit.Platform.Sdk.Analytics;

/// <summary>
/// One event as an analytics service received it: when, its name and its parameters, copied at the call so a caller
/// that changes its dictionary afterwards does not change what was sent.
/// </summary>
public sealed record AnalyticsEvent(long Sequence, DateTimeOffset Time, string Name, IReadOnlyDictionary<string, object?> Parameters)
{
    /// <summary>A parameter's value as invariant text, or null when the event has no such parameter.</summary>
    public string? Text(string parameter) =>
        Parameters.TryGetValue(parameter, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "" : null;
}
