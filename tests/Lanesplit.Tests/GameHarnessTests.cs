/*
 * Checks the game harness itself: making one clears planted static values and registers the scene
 * table, and a wait that runs out of frames fails the test.
 */
using Lanesplit.Ads;
using Lanesplit.App;

namespace Lanesplit.Tests;

[Collection("Game")]
public sealed class GameHarnessTests
{
    [Fact]
    public void A_new_harness_starts_from_no_leftovers_with_the_games_scenes()
    {
        // Planted before the harness exists, because its constructor runs the reset under test.
        GameIDs.Configure(_ => "left-over");
        NativeAdsScript.admobNativeAdId = "";
        AdsPluginScript.userConsent = true;

        using var harness = new GameHarness();

        Assert.NotEqual("left-over", GameIDs.admobRectangleAdId);
        Assert.Equal(NativeAdsScript.SampleNativeUnit, NativeAdsScript.admobNativeAdId);
        Assert.False(AdsPluginScript.userConsent);
        Assert.Equal(SceneTable.Entries.Select(e => e.BuildIndex).Order(), harness.Engine.Scenes.BuildIndices);
    }

    [Fact]
    public void Stepping_until_a_condition_that_never_holds_uses_its_budget_and_fails_naming_it()
    {
        using var harness = new GameHarness();
        var frame = harness.Engine.Time.FrameCount;

        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => harness.StepUntil(() => harness.ActiveScene == 42, 5));

        // The message quotes the lambda's source text, so renaming the local breaks this match.
        Assert.Contains("harness.ActiveScene == 42", failure.Message, StringComparison.Ordinal);
        // The condition is checked before each step, so a budget of 5 runs five frames and the
        // sixth check gives up.
        Assert.Equal(frame + 5, harness.Engine.Time.FrameCount);
    }
}
