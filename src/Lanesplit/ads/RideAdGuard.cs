using Lanesplit.Engine.Core;

namespace Lanesplit.Ads;

/// <summary>
/// In a gameplay scene: tells the facade a ride is on from the scene's start (the start count) until the results
/// panel opens, so no banner or unasked-for full-screen ad comes up mid-ride.
/// </summary>
public sealed class RideAdGuard : Component
{
    /// <summary>The results panel; while it is open the ride is over.</summary>
    public SceneObject? results;

    protected override void OnCreated() => Apply();

    protected override void OnFrame() => Apply();

    protected override void OnDestroyed()
    {
        if (AdsPluginScript.instance is { IsDestroyed: false } ads && ads.Engine == Engine)
        {
            ads.RideInProgress = false;
        }
    }

    private void Apply()
    {
        if (AdsPluginScript.instance is { IsDestroyed: false } ads && ads.Engine == Engine)
        {
            ads.RideInProgress = results is not { ActiveInHierarchy: true };
        }
    }
}
