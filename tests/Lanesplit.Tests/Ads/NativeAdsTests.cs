/*
 * Exercises the native ad panel from request to drawn picture. Adding the script to an active
 * panel starts its requests at once; when an ad arrives, the script copies its texts and textures
 * into the views, registers those views with the ad and makes both canvas groups opaque. Hiding
 * and showing the root stands for opening the panel again. The nested Panel builds the views in
 * the state a fill has to change, so the assertions can tell a filled panel from an untouched one.
 */
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class NativeAdsTests
{
    [Fact]
    public void Creating_the_panel_requests_twice_and_fills_every_view_even_with_ads_removed()
    {
        using var bed = new AdsTestBed(removeAds: 1);
        // The id is static and the requests start while the panel is being built, so it has to be
        // set before the constructor runs.
        NativeAdsScript.admobNativeAdId = "native-0";
        var panel = new Panel(bed.Engine);

        // Counted before anything settles: both requests come from building the panel, not from a
        // reply to the first.
        Assert.Equal(2, bed.LoadsOf(AdKind.Native).Count);
        bed.Settle();

        var ad = panel.Script.nativeAd!;
        Assert.NotNull(ad);
        // The flag marks an ad that has arrived but is not yet shown; filling the views clears it,
        // which lets a later opening request again.
        Assert.False(panel.Script.unifiedNativeAdLoaded);
        Assert.Equal(ad.Headline, panel.Heading.Text);
        Assert.Equal(ad.Advertiser, panel.Advertiser.Text);
        Assert.Equal(ad.Store, panel.Store.Text);
        Assert.Equal(ad.Body, panel.Body.Text);
        Assert.Same(ad.Icon.Texture, panel.Icon.Texture);
        Assert.Same(ad.AdChoicesLogo.Texture, panel.Choices.Texture);
        Assert.Equal(1f, panel.Canvas.Alpha);
        Assert.Equal(1f, panel.Own.Alpha);
        Assert.True(panel.Icon.SceneObject.ActiveSelf);
        // The ad is given the scene objects, not the components, so it knows which parts of the
        // panel carry its content.
        Assert.Same(panel.Icon.SceneObject, ad.IconView);
        Assert.Same(panel.Choices.SceneObject, ad.AdChoicesView);
        Assert.Same(panel.Heading.SceneObject, ad.HeadlineView);
        Assert.Same(panel.Body.SceneObject, ad.BodyView);
        // Both requests are filled and logged, although the script holds just one ad at a time.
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

        // Switching the root off and on again is what opening the panel means here, and it adds
        // one load to the two made at creation.
        panel.Root.SetActive(false);
        panel.Root.SetActive(true);

        Assert.Equal(3, bed.LoadsOf(AdKind.Native).Count);
        // Nothing has settled yet, so the new ad is still on its way and the old heading must
        // remain instead of a blank.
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
        // Raised by hand to hold the state between an ad's arrival and its display, which the
        // script would otherwise clear in a later frame.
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
        // A failed load leaves the views as they were built: blank heading, transparent content.
        Assert.Equal("", panel.Heading.Text);
        Assert.Equal(0f, panel.Canvas.Alpha);
    }

    [Fact]
    public void A_filled_panel_draws_the_ads_texts_and_pictures()
    {
        using var bed = new AdsTestBed();
        NativeAdsScript.admobNativeAdId = "native-0";
        var panel = new Panel(bed.Engine);
        bed.Settle();
        var painter = new RecordingPainter(bed.Engine.ScreenSize);

        bed.Engine.DrawInterface(painter);

        var ad = panel.Script.nativeAd!;
        // The recording painter only sees what is really drawn, so this also depends on both
        // nested groups having become opaque.
        Assert.Contains(ad.Headline, painter.Texts);
        Assert.Contains(ad.Advertiser, painter.Texts);
        Assert.Contains(ad.Icon.Icon, painter.Icons);
        Assert.Contains(GameIcons.AdChoices, painter.Icons);
    }

    /// <summary>A native panel as a scene would build it: both canvas groups start transparent, the icon hidden.</summary>
    private sealed class Panel
    {
        /// <summary>
        /// Builds the views first and adds the script last, because adding it starts the requests
        /// and its fields must already point at the views.
        /// </summary>
        public Panel(GameEngine engine)
        {
            var canvas = UiBuilder.Canvas(engine, "NativeCanvas");
            var root = UiBuilder.Panel(canvas, "NativePanel", new Color(240, 240, 244), 16f).At(560, 240, 800, 600);
            Root = root.SceneObject;
            // This group sits on the script's own object and is not passed to it below, yet a
            // filled panel must have it at alpha 1 as well as the content group.
            Own = UiBuilder.Group(root, 0f);
            var content = UiBuilder.Element(root, "Content");
            Canvas = UiBuilder.Group(content, 0f);
            Icon = UiBuilder.RawImage(content, "Icon", null).At(24, 24, 160, 160);
            // Hidden at first so that a fill has to switch it on, which the first test asserts.
            Icon.SceneObject.SetActive(false);
            Choices = UiBuilder.RawImage(content, "AdChoices", null).At(740, 8, 48, 48);
            Heading = UiBuilder.Label(content, "Heading", "", 44f, align: TextAlign.Left).At(208, 24, 560, 60);
            Advertiser = UiBuilder.Label(content, "Advertiser", "", 30f, align: TextAlign.Left).At(208, 96, 560, 40);
            Store = UiBuilder.Label(content, "Store", "", 30f, align: TextAlign.Left).At(208, 140, 560, 40);
            Body = UiBuilder.Label(content, "Body", "", 32f, align: TextAlign.TopLeft).At(24, 220, 752, 300);
            Script = Root.Add(new NativeAdsScript
            {
                nativeAdCanvas = Canvas,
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

        public RawImage Icon { get; }

        public RawImage Choices { get; }

        public Label Heading { get; }

        public Label Body { get; }

        public Label Advertiser { get; }

        public Label Store { get; }

        public CanvasGroup Canvas { get; }

        public CanvasGroup Own { get; }
    }
}
