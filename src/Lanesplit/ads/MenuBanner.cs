using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ads;

/// <summary>
/// In a menu: shows the banner once the scene's <see cref="Request"/> has asked for it (and hidden it, as a request
/// always does): its <see cref="UpdateOrders.MenuBanner"/> order puts its first frame after the request's.
/// </summary>
public sealed class MenuBanner : Component
{
    public MenuBanner() => UpdateOrder = UpdateOrders.MenuBanner;

    protected override void OnFirstFrame() => AdsPluginScript.Instance?.ShowBanner();
}
