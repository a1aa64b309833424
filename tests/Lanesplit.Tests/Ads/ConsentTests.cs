/*
 * Checks the consent logic by calling the facade's methods directly, without going through the
 * interface. The bed writes the saved answer before it loads the first scene, so the constructor's
 * consent value decides whether the screen stays or the game moves on. Network calls, log lines
 * and preferences then show what followed. The link tests replace the engine's link opener and
 * look at what reaches it and what is logged.
 */
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

/// <summary>
/// Facade, ad ids and native ad unit sit in static members, so running beside other tests that use
/// the bed would mix their state.
/// </summary>
[Collection("Game")]
public sealed class ConsentTests
{
    private static readonly string[] StartUpCalls =
    [
        "SetPauseAppWhileFullScreen(true)", "AppOpenAd.Load", "Initialize",
        "RewardedAd.Create", "SetRequestConfiguration", "Rewarded.LoadAd",
    ];

    /// <summary>
    /// Null leaves the key out and 0 is a stored refusal; both must lead back to the question.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void Unanswered_or_declined_shows_the_screen_and_nothing_else_happens(int? consent)
    {
        using var bed = new AdsTestBed(consent: consent);
        bed.Frames(10);

        Assert.True(bed.ConsentScreen.ActiveSelf);
        Assert.Equal(0, bed.ActiveScene);
        Assert.Empty(bed.Network.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Accepting_or_a_start_after_accepting_goes_to_the_splash_and_starts_the_network_in_order(bool acceptedBefore)
    {
        // Either the saved 1 carries the start straight through, or the bed waits on the screen
        // and Accept is called by hand. Both ways must end in the same state.
        using var bed = new AdsTestBed(consent: acceptedBefore ? 1 : 0);
        if (!acceptedBefore)
        {
            bed.Facade.Accept();
        }

        bed.Settle();
        bed.Step();

        Assert.Equal(1, bed.Engine.Prefs.GetInt("Consent"));
        Assert.False(bed.ConsentScreen.ActiveSelf);
        Assert.Equal(1, bed.ActiveScene);
        Assert.Equal(StartUpCalls, bed.Network.Calls);
        var loads = bed.Network.Loads;
        // The app open load precedes SetRequestConfiguration and so still has the default; the
        // rewarded load after it does not.
        Assert.Same(RequestConfiguration.Default, loads[0].Configuration);
        Assert.NotSame(RequestConfiguration.Default, loads[1].Configuration);
        Assert.Equal(1, bed.LogCount("Adapter: SimulatedAdNetwork is initialized."));
        Assert.Equal(1, bed.LogCount("Adapter: SampleMediationAdapter not ready."));
        // The facade was built in scene 0 and has to outlive the change to scene 1.
        Assert.False(bed.Facade.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Declining_keeps_0_and_ends_the_program()
    {
        using var bed = new AdsTestBed(consent: null);

        bed.Facade.Decline();

        Assert.True(bed.Engine.Prefs.HasKey("Consent"));
        Assert.Equal(0, bed.Engine.Prefs.GetInt("Consent"));
        Assert.False(bed.ConsentScreen.ActiveSelf);
        Assert.True(bed.Engine.QuitRequested);
        Assert.Empty(bed.Network.Calls);
    }

    [Fact]
    public void With_ads_removed_consent_still_leads_to_the_splash_but_the_network_is_not_started()
    {
        // Consent and removed ads are separate: the first moves the game on, the second keeps the
        // network silent.
        using var bed = new AdsTestBed(consent: 1, removeAds: 1);
        bed.Settle();
        bed.Step();

        Assert.Equal(1, bed.ActiveScene);
        Assert.Empty(bed.Network.Calls);
    }

    [Fact]
    public void Entering_the_first_scene_again_keeps_one_facade_and_starts_the_network_once()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        bed.Step();
        Assert.Equal(1, bed.ActiveScene);

        // Loading scene 0 again builds a second facade with its own consent screen, and that copy
        // has to remove itself. The bed keeps pointing at the first, since it stores a facade only
        // while it has none.
        bed.Engine.Scenes.Load(0);
        bed.Frames(3);
        bed.Settle();

        Assert.Equal(1, bed.ActiveScene);
        var facades = new List<AdsPluginScript>();
        bed.Engine.FindObjectsOfType(facades);
        Assert.Same(bed.Facade, Assert.Single(facades));
        Assert.Same(bed.Facade, AdsPluginScript.Instance);
        Assert.Single(bed.Network.Calls, "Initialize");
        // The copy went with its own consent screen: what is left is the first facade and its screen.
        Assert.Equal(2, bed.Engine.ObjectCount);
    }

    [Fact]
    public void Without_a_facade_the_accessor_logs_and_returns_nothing()
    {
        // No scene is loaded, so there is no facade for the accessor to find.
        using var bed = new AdsTestBed(start: false);

        Assert.Null(AdsPluginScript.Instance);
        Assert.Equal(1, bed.LogCount("Cannot Find Object with AdsPlugin Attached............."));
    }

    /// <summary>
    /// Both http and https pass. Other schemes, an address without a scheme, one with a space in it
    /// and an empty string are refused.
    /// </summary>
    [Theory]
    [InlineData(AdsTestBed.Privacy, true)]
    [InlineData("http://lanesplit.example/p?q=1", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("lanesplit.example/privacy", false)]
    [InlineData("https://lanesplit.example/a b", false)]
    [InlineData("", false)]
    public void The_privacy_link_goes_to_the_link_opener_only_when_it_is_a_web_address(string link, bool opened)
    {
        using var bed = new AdsTestBed();
        var seen = new List<string>();
        // The bed puts its own opener back whenever a scene loads, so this one is set after the
        // start and no scene may load before the call.
        bed.Engine.OpenLink = a =>
        {
            seen.Add(a);
            return true;
        };
        bed.Facade.privacyPolicy = link;

        bed.Facade.PrivacyPolicy();

        Assert.Equal(opened ? 1 : 0, seen.Count);
        // A refused link leaves a warning; an accepted one must leave none in the whole log.
        Assert.Equal(!opened, bed.Engine.Log.Captured.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_link_opener_that_fails_is_logged()
    {
        using var bed = new AdsTestBed();
        // False means the opener could not open the link, as on a machine without a browser. The
        // address itself is valid, so the failure comes from the opener alone.
        bed.Engine.OpenLink = _ => false;

        bed.Facade.PrivacyPolicy();

        Assert.Equal(1, bed.LogCount("privacy policy link could not be opened"));
    }
}
