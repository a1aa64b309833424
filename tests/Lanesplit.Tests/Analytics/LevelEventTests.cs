/*
 * A level start or end is raised on the two scene components, and the tests compare what each
 * analytics service received, with which parameters and in which log order. The vendor component
 * looks the level number up itself, from a connected hook or else from the saved preference, while
 * the app analytics manager is handed it by the caller. Both components are reached through static
 * instances that a scene load replaces, so these tests share a collection, whose tests xUnit does
 * not run in parallel.
 */
using Lanesplit.Analytics;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;

namespace Lanesplit.Tests.Analytics;

/// <summary>What both services receive for a level start and a level end, and in what order.</summary>
[Collection("Game")]
public sealed class LevelEventTests
{
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 7)]
    [InlineData(true, 11)]
    public void A_level_moment_reaches_both_services_with_the_level_number(bool start, int level)
    {
        using var bed = new AnalyticsTestBed();
        bed.Vendor.StartDataCollection();
        // The vendor event reads this saved level, while the app event below gets the level as an
        // argument. Both use the same number so that the two results can be compared.
        bed.Engine.Prefs.SetInt(SaveKeys.CurrentLevelNo, level);
        // The manager drops events until its dependency check has passed. The test bed has already
        // settled by now, so this guards the checks that follow.
        Assert.True(bed.Firebase.isFireBaseInitialized);
        var firebase = FirebaseAnalyticsManager.Instance!;
        var events = OrbalEventManager.instance!;
        Assert.Same(bed.Firebase, firebase);

        // As the gameplay controller and the results panel call them: the vendor event first.
        if (start)
        {
            events.LevelStartCustomEvent();
            firebase.FirebaseEvent(firebase.levelStartEventName, level);
        }
        else
        {
            events.LevelEndedCustomEvent();
            firebase.FirebaseEvent(firebase.levelEndEventName, level);
        }

        var vendorName = start ? "LevelStarted" : "LevelEnded";
        var appName = start ? "level_start" : "level_end";
        var recorded = Assert.Single(bed.Vendor.Recorded);
        Assert.Equal(vendorName, recorded.Name);
        // The vendor parameter is keyed by the event's own name and holds, for level 3, "level3".
        // The app parameter is keyed "level" and holds the string "3".
        Assert.Equal(new Dictionary<string, object?> { [vendorName] = "level" + level }, recorded.Parameters);
        // The test never calls Flush, so the one call comes from the component. Nothing waits
        // before the next two checks either, so the flush must move the event from queued to sent
        // before it returns.
        Assert.Equal(1, bed.Vendor.FlushCalls);
        Assert.Empty(bed.Vendor.Queued);
        Assert.Single(bed.Vendor.Sent);

        var sent = Assert.Single(bed.App.Events);
        Assert.Equal(appName, sent.Name);
        Assert.Equal(new Dictionary<string, object?> { ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) }, sent.Parameters);

        var prefix = start ? "LevelStartCustomEvent_CurrentLevelForAnalytics is = " : "LevelEndedCustomEvent_CurrentLevelForAnalytics is = ";
        var lines = bed.LogTexts();
        var vendorLine = lines.IndexOf(prefix + level);
        var appLine = lines.IndexOf(appName + "  ///// level /////  " + level);
        // IndexOf gives -1 for a missing line, so this condition proves both that the two lines
        // exist and that the vendor's came first.
        Assert.True(vendorLine >= 0 && appLine > vendorLine, string.Join("\n", lines));
        Assert.True(bed.Engine.Log.Contains(prefix + level, LogLevel.Info));
    }

    [Fact]
    public void The_level_number_comes_from_the_hook_once_connected_and_from_the_saved_level_otherwise()
    {
        using var bed = new AnalyticsTestBed();
        bed.Engine.Prefs.SetInt(SaveKeys.CurrentLevelNo, 4);
        var events = OrbalEventManager.instance!;

        events.LevelStartCustomEvent();
        // The hook wins over the saved level 4 while it is connected. A hook that throws falls
        // back to 4, and connecting null removes it, which gives the sequence 4, 9, 4, 4.
        AnalyticsLevel.Connect(bed.Engine, () => 9);
        events.LevelStartCustomEvent();
        AnalyticsLevel.Connect(bed.Engine, () => throw new InvalidOperationException("no controller in this scene"));
        events.LevelEndedCustomEvent();
        AnalyticsLevel.Connect(bed.Engine, null);
        events.LevelEndedCustomEvent();

        Assert.Equal(["level4", "level9", "level4", "level4"], bed.Vendor.Recorded.Select(e => e.Text(e.Name)));
        // The one warning comes from the throwing hook. Its exception is caught and does not count
        // as a logged exception.
        Assert.Equal(1, bed.Engine.Log.WarningCount);
        Assert.Equal(0, bed.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void Each_scene_load_makes_new_instances_and_the_default_event_names()
    {
        using var bed = new AnalyticsTestBed();
        var first = FirebaseAnalyticsManager.Instance;
        var firstEvents = OrbalEventManager.instance;
        Assert.Equal(("level_start", "level_end"), (first!.levelStartEventName, first.levelEndEventName));

        bed.LoadScene();

        // The static instances must follow the newest scene, so a reference taken before a load is
        // stale afterwards.
        Assert.NotSame(first, FirebaseAnalyticsManager.Instance);
        Assert.NotSame(firstEvents, OrbalEventManager.instance);
        Assert.Same(bed.Firebase, FirebaseAnalyticsManager.Instance);
    }
}
