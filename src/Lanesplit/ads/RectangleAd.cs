using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>On a panel: a medium rectangle exists while the panel is open, when switched on in scene data.</summary>
public sealed class RectangleAd : Component
{
    public bool isActive;
    public AdScreenPosition adPosition = AdScreenPosition.Center;

    protected override void OnEnabled()
    {
        if (isActive)
        {
            AdsPluginScript.Instance?.RequestRectangle(adPosition);
        }
    }

    protected override void OnDisabled()
    {
        if (isActive)
        {
            AdsPluginScript.Instance?.HideRectangleAd();
        }
    }
}
