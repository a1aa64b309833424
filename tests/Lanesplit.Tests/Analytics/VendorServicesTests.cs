/*
 * Loading the scene initialises the vendor's services once, and the tests check what a success, a
 * consent failure and any other failure leave in the state and the log. Initialising does not
 * start data collection. That takes consent, given either through the scene's component or through
 * the static delegate of the ads class.
 */
using Lanesplit.Ads;
using Lanesplit.Analytics;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk.Analytics;

namespace Lanesplit.Tests.Analytics;

/// <summary>Starting the vendor's services with the scene, and its data collection on consent.</summary>
[Collection("Game")]
public sealed class VendorServicesTests
{
    [Theory]
    [InlineData("none", ServicesState.Initialized)]
    [InlineData("consent", ServicesState.Failed)]
    [InlineData("other", ServicesState.Failed)]
    public void The_scene_start_initialises_the_services_and_only_a_consent_failure_is_handled(string failure, ServicesState state)
    {
        Exception? error = failure switch
        {
            "consent" => new ConsentCheckException("consent check failed: nothing recorded"),
            "other" => new InvalidOperationException("services are down"),
            _ => null,
        };
        // The error has to be in place before the scene loads, since the scene's start makes the
        // only initialise call.
        using var bed = new AnalyticsTestBed(configure: (_, services) => services.InitializeError = error);
        bed.Host.Step(3);

        Assert.Equal(state, bed.Services.State);
        Assert.Equal(1, bed.Services.InitializeCalls);
        Assert.False(bed.Vendor.IsCollecting);
        // A consent failure is caught and its message logged as information. The other failure is
        // not handled there, so it shows up as one logged exception at error level. In both cases
        // the state ends as Failed.
        Assert.Equal(failure == "consent", bed.Engine.Log.Contains("consent check failed: nothing recorded", LogLevel.Info));
        Assert.Equal(failure == "other" ? 1 : 0, bed.Engine.Log.ExceptionCount);
        if (failure == "other")
        {
            Assert.Contains(bed.Engine.Log.Captured, e => e.Level == LogLevel.Error && e.Text.Contains("services are down", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Consent_starts_data_collection_through_the_component_and_through_the_facade_hook()
    {
        using var bed = new AnalyticsTestBed();

        bed.Objects.Services.GiveConsent();
        Assert.True(bed.Vendor.IsCollecting);
        Assert.True(bed.Engine.Log.Contains(Kavex_Analytics.ConsentGiven, LogLevel.Info));

        Kavex_Analytics.HookConsent();
        // HookConsent must run first, as it sets the delegate that is invoked here.
        AdsPluginScript.startDataCollection!.Invoke();
        Assert.Equal(2, bed.Vendor.DataCollectionStarts);
        // Two starts but one consent line: the component logs that line, while the hooked path
        // starts collection without it.
        Assert.Single(bed.LogTexts(), t => t == Kavex_Analytics.ConsentGiven);
    }
}
