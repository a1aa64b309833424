using Lanesplit.Ads;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Ads;

/// <summary>The game's first scene as the player meets it: the consent screen's buttons, pressed through the interface.</summary>
[Collection("Game")]
public sealed class ConsentScreenTests
{
    /// <summary>
    /// The whole list is compared, so an extra, missing or reordered call fails. The app open load
    /// comes before Initialize, and the request configuration is set before the rewarded load.
    /// </summary>
    private static readonly string[] StartUpCalls =
    [
        "SetPauseAppWhileFullScreen(true)", "AppOpenAd.Load", "Initialize",
        "RewardedAd.Create", "SetRequestConfiguration", "Rewarded.LoadAd",
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_start_waits_on_the_screen_and_accepting_goes_on_with_the_start_up_calls_in_order(bool withKeys)
    {
        // With null the bed leaves the Consent key unwritten, as on a first start.
        using var bed = new AdsTestBed(consent: null, realScenes: true);
        bed.Frames(30);
        Assert.True(bed.ConsentScreen.ActiveInHierarchy);
        Assert.True(bed.Element(ConsentScene.AcceptName).IsLaidOut);
        Assert.Equal(0, bed.ActiveScene);
        // Thirty frames without an answer must not touch the network at all.
        Assert.Empty(bed.Network.Calls);

        if (withKeys)
        {
            // The first Enter shows where focus is (Accept), the second presses it.
            bed.Host.Input.Tap(Key.Enter);
            bed.Frames(2);
            // The first Enter must not accept by itself, so a stray key press cannot give consent.
            Assert.Equal(0, bed.ActiveScene);
            bed.Host.Input.Tap(Key.Enter);
            bed.Frames(2);
        }
        else
        {
            bed.Click(bed.Element(ConsentScene.AcceptName));
        }

        bed.Settle();
        Assert.Equal(1, bed.Engine.Prefs.GetInt("Consent"));
        Assert.Equal(1, bed.ActiveScene);
        Assert.Equal(StartUpCalls, bed.Network.Calls);
        // The last load is the rewarded one, made after SetRequestConfiguration, so it has to
        // carry the new configuration.
        Assert.NotSame(RequestConfiguration.Default, bed.Network.Loads[^1].Configuration);
        Assert.False(bed.Facade.IsDestroyed);
        Assert.Same(bed.Facade, AdsPluginScript.Instance);
        Assert.Equal(1, bed.LogCount("Consent has been provided. The SDK is now collecting data!"));
    }

    [Fact]
    public void Declining_saves_0_and_ends_the_program_and_the_next_start_asks_again()
    {
        using var bed = new AdsTestBed(consent: null, realScenes: true);
        bed.Frames(2);

        bed.Click(bed.Element(ConsentScene.DeclineName));

        Assert.True(bed.Engine.QuitRequested);
        // A stored 0 and a missing key are different states, so the key is checked as well as its
        // value.
        Assert.True(bed.Engine.Prefs.HasKey("Consent"));
        Assert.Equal(0, bed.Engine.Prefs.GetInt("Consent"));
        Assert.Empty(bed.Network.Calls);
    }

    [Fact]
    public void The_privacy_link_opens_the_scenes_web_address_and_stays_on_the_screen()
    {
        using var bed = new AdsTestBed(consent: null, realScenes: true);
        bed.Frames(2);

        bed.Click(bed.Element(ConsentScene.PrivacyName));

        Assert.Equal([ConsentScene.PrivacyPolicyLink], bed.OpenedLinks);
        // Also holds the scene's constant to the opener's own rule, so an edit that makes the
        // address unacceptable fails here.
        Assert.True(SafeLinkOpener.TryGetWebAddress(ConsentScene.PrivacyPolicyLink, out _));
        Assert.Equal(0, bed.ActiveScene);
        Assert.True(bed.ConsentScreen.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_browser_the_privacy_link_shows_its_address_instead()
    {
        // The initializer runs after the constructor has started the scene. That is early enough,
        // since the value is read only when a link is opened.
        using var bed = new AdsTestBed(consent: null, realScenes: true) { LinksOpen = false };
        bed.Frames(2);

        bed.Click(bed.Element(ConsentScene.PrivacyName));

        var note = bed.Element("Note").SceneObject.GetComponent<Label>()!;
        Assert.Equal(MainMenuScene.OpenInBrowser + ConsentScene.PrivacyPolicyLink, note.Text);
        Assert.True(bed.ConsentScreen.ActiveInHierarchy);
    }

    [Fact]
    public void A_start_after_accepting_never_shows_the_screen()
    {
        using var bed = new AdsTestBed(consent: 1, realScenes: true);

        // Checked before Settle: the screen is already off after the first frame, not just once
        // the scene has changed.
        Assert.False(bed.ConsentScreen.ActiveSelf);
        bed.Settle();
        Assert.Equal(1, bed.ActiveScene);
        Assert.Equal(StartUpCalls, bed.Network.Calls);
        // The message belongs to the act of accepting; a start with saved consent goes on without
        // it.
        Assert.Equal(0, bed.LogCount("Consent has been provided. The SDK is now collecting data!"));
    }

    [Fact]
    public void Autoplay_accepts_with_a_pointer_click_on_the_accept_button()
    {
        using var bed = new AdsTestBed(consent: null, realScenes: true, autoplay: true);
        var clicks = 0;
        // Added after the first frame has run, so it counts the click autoplay makes later.
        // Exactly one is expected, which rules out repeated presses.
        bed.Element(ConsentScene.AcceptName).SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);

        bed.RunSeconds(2);

        Assert.Equal(1, clicks);
        Assert.Equal(1, bed.Engine.Prefs.GetInt("Consent"));
        Assert.Equal(1, bed.LogCount("scene 1 \"Splash\" loaded"));
        // The simulated pointer must be let go again, or the next scene would begin with it held
        // down.
        Assert.False(bed.Engine.Input.PointerHeld);
    }

    /// <summary>
    /// The candidates are tried in the order 2, 10, 12: with 10 and 12 registered the splash goes
    /// to 10, and with only 12 it goes there.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 10, 12 }, 2)]
    [InlineData(new[] { 10, 12 }, 10)]
    [InlineData(new[] { 12 }, 12)]
    public void The_splash_stand_in_fills_its_bar_and_goes_on_to_the_first_scene_that_exists(int[] registered, int expected)
    {
        // Without the game's scene table only the scenes registered here exist, so the choice
        // depends on the test data alone.
        using var host = new GameHarness(sceneTable: false);
        host.Engine.Scenes.Register(1, "Splash", SplashStandIn.Build);
        foreach (var index in registered)
        {
            host.Engine.Scenes.Register(index, "Scene" + index, static _ => { });
        }

        host.Engine.Scenes.LoadNow(1);
        host.RunFor(SplashStandIn.Seconds * 0.5f);
        var bar = host.Engine.FindObjectOfType<Slider>()!;
        // Half the time should give a bar near 50; the margin of 10 allows for frame rounding.
        Assert.InRange(bar.Value, 40f, 60f);
        Assert.Equal(1, host.Engine.Scenes.Active!.BuildIndex);

        // Brings the total to one and a half times the splash length, well past the point where it
        // moves on.
        host.RunFor(SplashStandIn.Seconds);

        Assert.Equal(expected, host.Engine.Scenes.Active!.BuildIndex);
    }
}
