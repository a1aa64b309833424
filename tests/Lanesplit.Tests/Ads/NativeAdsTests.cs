using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class NativeAdsTests
{
    [Fact]
    public void Creating_the_panel_requests_twice_and_fills_every_view_even_with_ads_removed()
    {
        using var bed = new AdsTestBed(removeAds: 1);
        NativeAdsScript.admobNativeAdId = "native-0";
        var panel = new Panel(bed.Engine);

        Assert.Equal(2, bed.LoadsOf(AdKind.Native).Count);
        bed.Settle();

        var ad = panel.Script.nativeAd!;
        Assert.NotNull(ad);
        Assert.False(panel.Script.unifiedNativeAdLoaded);
        Assert.Equal(ad.Headline, panel.Heading.Text);
        Assert.Equal(ad.Advertiser, panel.Advertiser.Text);
        Assert.Equal(ad.Store, panel.Store.Text);
        Assert.Equal(ad.Body, panel.Body.Text);
        Assert.Same(ad.Icon, panel.Icon.Image);
        Assert.Same(ad.AdChoicesLogo, panel.Choices.Image);
        Assert.Equal(1f, panel.Canvas.Alpha);
        Assert.Equal(1f, panel.Own.Alpha);
        Assert.True(panel.Icon.View!.ActiveSelf);
        Assert.Same(panel.Icon.View, ad.IconView);
        Assert.Same(panel.Choices.View, ad.AdChoicesView);
        Assert.Same(panel.Heading.View, ad.HeadlineView);
        Assert.Same(panel.Body.View, ad.BodyView);
        Assert.Equal(2, bed.LogCount("****************Native Ad  ----   loaded***********"));
    }

    [Fact]
    public void Opening_a_filled_panel_again_requests_a_new_ad_and_keeps_the_old_one_until_it_arrives()
    {
        using var bed = new AdsTestBed();
        NativeAdsScript.admobNativeAdId = "native-0";
        var panel = new Panel(bed.Engine);
        bed.Settle();
        var old = panel.Script.nativeAd;
        var oldHeading = panel.Heading.Text;

        panel.Root.SetActive(false);
        panel.Root.SetActive(true);

        Assert.Equal(3, bed.LoadsOf(AdKind.Native).Count);
        Assert.Equal(oldHeading, panel.Heading.Text);
        bed.Settle();
        Assert.NotSame(old, panel.Script.nativeAd);
        Assert.Equal(panel.Script.nativeAd!.Headline, panel.Heading.Text);
    }

    [Fact]
    public void Opening_while_an_ad_waits_to_be_shown_starts_no_request()
    {
        using var bed = new AdsTestBed();
        NativeAdsScript.admobNativeAdId = "native-0";
        var panel = new Panel(bed.Engine);
        bed.Settle();
        panel.Script.unifiedNativeAdLoaded = true;

        panel.Root.SetActive(false);
        panel.Root.SetActive(true);

        Assert.Equal(2, bed.LoadsOf(AdKind.Native).Count);
    }

    [Fact]
    public void With_the_configured_empty_unit_every_request_fails_and_is_logged()
    {
        using var bed = new AdsTestBed();
        var panel = new Panel(bed.Engine);
        bed.Settle();

        Assert.Null(panel.Script.nativeAd);
        Assert.Equal(2, bed.LogCount("Native ad failed to load: Code: 1, Message: Invalid request: the ad unit identifier is empty."));
        Assert.Equal("", panel.Heading.Text);
        Assert.Equal(0f, panel.Canvas.Alpha);
    }

    private sealed class Panel
    {
        public Panel(GameEngine engine)
        {
            Root = engine.CreateObject("NativePanel");
            var icon = engine.CreateObject("Icon", Root.Transform);
            icon.SetActive(false);
            Icon = new AdImage(icon);
            Choices = new AdImage(engine.CreateObject("AdChoices", Root.Transform));
            Heading = new AdLabel(engine.CreateObject("Heading", Root.Transform));
            Body = new AdLabel(engine.CreateObject("Body", Root.Transform));
            Script = Root.Add(new NativeAdsScript
            {
                nativeAdCanvas = Canvas,
                canvasGroup = Own,
                nativeAdIconImage = Icon,
                nativeAdChoicesAdImage = Choices,
                nativeAdHeadingText = Heading,
                nativeAdAdvertiserText = Advertiser,
                nativeAdStoreText = Store,
                nativeAdBodyText = Body,
            });
        }

        public SceneObject Root { get; }

        public NativeAdsScript Script { get; }

        public AdImage Icon { get; }

        public AdImage Choices { get; }

        public AdLabel Heading { get; }

        public AdLabel Body { get; }

        public AdLabel Advertiser { get; } = new();

        public AdLabel Store { get; } = new();

        public AdCanvasGroup Canvas { get; } = new();

        public AdCanvasGroup Own { get; } = new();
    }
}
