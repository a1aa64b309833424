using Lanesplit.Engine.Core;

namespace Lanesplit.Ads;

/// <summary>
/// In a menu: shows the banner once the scene's <see cref="Request"/> has asked for it (and hidden it, as a request
/// always does). Added after the request, so its first frame comes after the request's.
/// </summary>
public sealed class MenuBanner : Component
{
    protected override void OnFirstFrame() => AdsPluginScript.Instance?.ShowBanner();
}
