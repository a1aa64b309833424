using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk.Analytics;

namespace Lanesplit.Analytics;

/// <summary>
/// Records the level start and the level end with the engine vendor's analytics service and sends each at once.
/// The level number is read here, not passed in, so every caller reports the same number.
/// </summary>
public sealed class OrbalEventManager : Component
{
    /// <summary>The most recently created component.</summary>
    public static OrbalEventManager? instance;

    protected override void OnCreated() => instance = this;

    public void LevelStartCustomEvent() => Report("LevelStartCustomEvent_CurrentLevelForAnalytics is = ", "LevelStarted");

    public void LevelEndedCustomEvent() => Report("LevelEndedCustomEvent_CurrentLevelForAnalytics is = ", "LevelEnded");

    private void Report(string logText, string eventName)
    {
        var engine = Engine;
        var level = AnalyticsLevel.Read(engine).ToString(CultureInfo.InvariantCulture);
        engine.Log.Info(logText + level);
        var parameters = new Dictionary<string, object>(1, StringComparer.Ordinal)
        {
            [eventName] = "level" + level,
        };
        var analytics = VendorServices.For(engine).Analytics;
        analytics.RecordEvent(eventName, parameters);
        analytics.Flush();
    }
}
