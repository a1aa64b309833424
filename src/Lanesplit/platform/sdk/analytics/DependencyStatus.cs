namespace Lanesplit.Platform.Sdk.Analytics;

/// <summary>What the app analytics service's dependency check reports; only <see cref="Available"/> means it can be used.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The app analytics service's default application object, which a caller holds once the check has passed.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}
