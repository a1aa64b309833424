using Lanesplit.Engine.Core;

namespace Lanesplit.Analytics;

/// <summary>The three analytics components of a scene.</summary>
public readonly record struct AnalyticsComponents(FirebaseAnalyticsManager Firebase, OrbalEventManager Events, Kavex_Analytics Services);

/// <summary>What a scene builder calls to give a scene its analytics.</summary>
public static class AnalyticsObjects
{
    public const string ObjectName = "Analytics";

    public const string DefaultLevelStartEventName = "level_start";

    public const string DefaultLevelEndEventName = "level_end";

    /// <summary>Adds the three analytics components to an object of the scene being built.</summary>
    public static AnalyticsComponents AddTo(
        SceneObject o,
        string levelStartEventName = DefaultLevelStartEventName,
        string levelEndEventName = DefaultLevelEndEventName)
    {
        ArgumentNullException.ThrowIfNull(o);
        var firebase = o.Add(new FirebaseAnalyticsManager
        {
            levelStartEventName = levelStartEventName ?? "",
            levelEndEventName = levelEndEventName ?? "",
        });
        var events = o.AddComponent<OrbalEventManager>();
        var services = o.AddComponent<Kavex_Analytics>();
        return new AnalyticsComponents(firebase, events, services);
    }

    /// <summary>Creates an object named "Analytics" in the scene being built and adds the three components to it.</summary>
    public static AnalyticsComponents Create(
        GameEngine engine,
        string levelStartEventName = DefaultLevelStartEventName,
        string levelEndEventName = DefaultLevelEndEventName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return AddTo(engine.CreateObject(ObjectName), levelStartEventName, levelEndEventName);
    }
}
