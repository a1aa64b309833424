using Lanesplit.Platform.Sdk;
using Lanesplit.Scenes;
using Lanesplit.Tests.Ads;
using Lanesplit.Ui.Splash;

namespace Lanesplit.Tests.Splash;

/// <summary>From consent through the game's splash scene to the main menu, with the ad network behind the facade.</summary>
[Collection("Game")]
public sealed class SplashFlowTests
{
    public enum AppOpen
    {
        Shown,
        NoneLoaded,
        FailsToShow,
    }

    [Theory]
    [InlineData(AppOpen.Shown)]
    [InlineData(AppOpen.NoneLoaded)]
    [InlineData(AppOpen.FailsToShow)]
    public void The_splash_asks_for_the_app_open_ad_half_way_and_reaches_the_main_menu_once_the_ad_is_closed_whatever_it_does(AppOpen ad)
    {
        using var bed = new AdsTestBed(consent: 1, start: false);
        bed.Engine.Scenes.Register(SplashScene.BuildIndex, SplashScene.SceneName, SplashScene.Build);
        bed.Network.AppOpenSeconds = 30f;
        if (ad == AppOpen.NoneLoaded)
        {
            bed.Network.FillOverride = static load => load.Kind != AdKind.AppOpen;
        }

        if (ad == AppOpen.FailsToShow)
        {
            bed.Network.ShowOverride = static _ => new AdError(AdError.InternalError, "screen busy");
        }

        bed.Start();
        bed.Settle();
        Assert.Equal(SplashScene.BuildIndex, bed.ActiveScene);
        Assert.Equal(ad != AppOpen.NoneLoaded, bed.Admob.IsAdAvailable);
        var splash = bed.Engine.FindObjectOfType<Splsah>()!;

        // Half way comes after 50 / 25 = 2 s.
        bed.RunSeconds(1.9);
        Assert.False(splash.adDisplayed);
        Assert.Equal(0, ShowCalls(bed));

        bed.RunSeconds(0.2);
        Assert.True(splash.adDisplayed);
        Assert.Equal(ad == AppOpen.NoneLoaded ? 0 : 1, ShowCalls(bed));
        Assert.Equal(ad == AppOpen.Shown, bed.Network.Showing is AppOpenAd);

        // The ad holds the splash while it is up; closed, the bar goes on.
        bed.RunSeconds(2.2);
        if (ad == AppOpen.Shown)
        {
            Assert.Equal(SplashScene.BuildIndex, bed.ActiveScene);
            Assert.True(bed.Network.CloseFullScreenAd());
            bed.Settle();
            bed.RunSeconds(2.2);
        }

        // The main menu starts loading at 99 / 25 = 3.96 s of the bar and is in place ten frames on.
        Assert.Equal(2, bed.ActiveScene);
        Assert.Null(bed.Network.Showing);
        Assert.Equal(ad == AppOpen.NoneLoaded ? 0 : 1, ShowCalls(bed));
        Assert.Equal(0, bed.Engine.Log.ErrorCount);
    }

    private static int ShowCalls(AdsTestBed bed) => bed.Network.Calls.Count(c => c == "AppOpen.Show");
}
