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

    // One dictionary for every event: the service copies what it is handed.
    private readonly Dictionary<string, object> _parameters = new(1, StringComparer.Ordinal);

    protected override void OnCreated()
    {
        instance = this;
        LevelTexts.Warm();
    }

    protected override void OnFirstFrame() => VendorServices.For(Engine).Analytics.Reserve(4);

    public void LevelStartCustomEvent() => Report("LevelStartCustomEvent_CurrentLevelForAnalytics is = ", "LevelStarted");

    public void LevelEndedCustomEvent() => Report("LevelEndedCustomEvent_CurrentLevelForAnalytics is = ", "LevelEnded");

    private void Report(string logText, string eventName)
    {
        var engine = Engine;
        var level = AnalyticsLevel.Read(engine);
        engine.Log.Info($"{logText}{LevelTexts.Number(level)}");
        _parameters.Clear();
        _parameters[eventName] = LevelTexts.Level(level);
        var analytics = VendorServices.For(engine).Analytics;
        analytics.RecordEvent(eventName, _parameters);
        analytics.Flush();
    }
}
