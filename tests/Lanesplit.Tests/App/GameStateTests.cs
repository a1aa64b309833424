/*
 * Fills the game's static events, singletons and settings through one run, then calls
 * GameState.Reset and checks that the defaults are back. The first run must be disposed before the
 * reset, and the second run starts only after the singletons have been checked for null.
 */
using Lanesplit.Ads;
using Lanesplit.App;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Tests.Run;
using Lanesplit.Ui;
using Lanesplit.Ui.Steering;

namespace Lanesplit.Tests.App;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because these static
/// events and fields are shared by the whole process.
/// </summary>
[Collection("Game")]
public sealed class GameStateTests
{
    [Fact]
    public void After_the_reset_a_new_run_finds_nothing_of_the_last_one_and_wakes_none_of_its_listeners()
    {
        var heard = new List<string>();
        using (var last = RunFixture.Running())
        {
            TZ_PlayerHandler.OnPlayerSpawned += _ => heard.Add("spawned");
            TZ_PlayerHandler.OnNearMiss += (_, _, _) => heard.Add("near miss");
            TZ_PlayerHandler.OnPlayerDied += _ => heard.Add("died");
            TZ_GamePlayHandler.OnPaused += () => heard.Add("paused");
            TZ_GamePlayHandler.OnResumed += () => heard.Add("resumed");
            Rotation.Left = true;
            AdsPluginScript.userConsent = true;
            AdsPluginScript.removeAdsPrefs = "Changed";
            NativeAdsScript.admobNativeAdId = "native-left-over";
        }

        GameState.Reset();

        Assert.Null(TZ_PlayerHandler.instance);
        Assert.Null(TZ_UIDashboardDisplay.Instance);
        Assert.Null(AudioManager.instance);
        Assert.False(Rotation.Left);
        Assert.False(AdsPluginScript.userConsent);
        Assert.Equal("RemoveAds", AdsPluginScript.removeAdsPrefs);
        Assert.Equal(NativeAdsScript.SampleNativeUnit, NativeAdsScript.admobNativeAdId);

        // The test never removes its handlers, so the list stays empty through this second run
        // only if the reset dropped them.
        using var next = RunFixture.Running();
        next.Controller.Paused();
        next.Controller.Paused();
        next.Player.OnGameOver(0f);
        next.Host.Step(5);
        Assert.Empty(heard);
    }
}
