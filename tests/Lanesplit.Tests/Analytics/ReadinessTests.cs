/*
 * These tests control when and how the dependency check answers, and watch whether the app
 * analytics manager lets events through. Latency and status must be set before the scene loads,
 * because the manager starts its check with the scene; the configure callback runs early enough
 * for that. A fake clock holds the answer back until the test advances it. Once the check has
 * passed, the manager holds the app instance and events go out; until then, or after a failure,
 * they are dropped.
 */
using Lanesplit.Analytics;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Sdk.Analytics;
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Tests.Analytics;

/// <summary>The app analytics manager before, after and without a passed dependency check.</summary>
[Collection("Game")]
public sealed class ReadinessTests
{
    [Fact]
    public void Events_before_the_check_answers_are_dropped_without_a_line_and_later_ones_go_out()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        // With start off, the scene is loaded by hand and without settling, so the test can act
        // while the two-second check is still open.
        using var bed = new AnalyticsTestBed(clock, (app, _) => app.CheckLatency = TimeSpan.FromSeconds(2), start: false);
        bed.LoadScene(settle: false);
        bed.Host.Step(30);

        bed.Firebase.FirebaseEvent("level_start", 3);

        Assert.False(bed.Firebase.isFireBaseInitialized);
        Assert.Null(bed.Firebase.app);
        Assert.Empty(bed.App.Events);
        // The slashes belong to the log line of an event that goes out, so their absence shows
        // that the early event left no such trace.
        Assert.DoesNotContain(bed.LogTexts(), t => t.Contains("/////", StringComparison.Ordinal));

        clock.Advance(TimeSpan.FromSeconds(2));
        // Settling waits for the answer and then runs a frame, after which the manager must be
        // ready.
        bed.Settle();
        bed.Firebase.FirebaseEvent("level_start", 3);

        Assert.True(bed.Firebase.isFireBaseInitialized);
        Assert.Same(bed.App.DefaultInstance, bed.Firebase.app);
        // Both calls used the same name and level, so a single event proves that the early one was
        // dropped and not held back for later.
        var sent = Assert.Single(bed.App.Events);
        Assert.Equal(("level_start", "3"), (sent.Name, sent.Text(FirebaseAnalyticsManager.ParameterName)));
        Assert.Equal(clock.GetUtcNow(), sent.Time);
        Assert.Equal(1, bed.App.ChecksStarted);
    }

    [Fact]
    public void The_check_answers_on_a_pool_thread_even_when_the_main_thread_moves_a_fake_clock()
    {
        var clock = new FakeTimeProvider();
        // No scene is loaded here, so the check started below is the only one and no manager takes
        // part.
        using var bed = new AnalyticsTestBed(clock, (app, _) => app.CheckLatency = TimeSpan.FromSeconds(1), start: false);
        var mainThread = Environment.CurrentManagedThreadId;
        var answeredOn = 0;
        // ExecuteSynchronously on the default scheduler asks for the continuation to run on the
        // thread that completes the check, which is how that thread's id is caught. Zero stands
        // for "not run yet".
        _ = bed.App.CheckAndFixDependenciesAsync().ContinueWith(
            _ => answeredOn = Environment.CurrentManagedThreadId,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);

        // A fake clock fires due timers on the thread that advances it, here the main one. The
        // service must therefore hand its answer over to another thread.
        clock.Advance(TimeSpan.FromSeconds(1));

        // The continuation runs on the answering thread, so it has run once the service is idle.
        Assert.True(bed.App.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(0, answeredOn);
        Assert.NotEqual(mainThread, answeredOn);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    public void A_failed_check_logs_its_status_and_silences_the_manager_while_vendor_events_still_go(DependencyStatus status)
    {
        using var bed = new AnalyticsTestBed(configure: (app, _) => app.CheckStatus = status);
        bed.Vendor.StartDataCollection();
        bed.Engine.Prefs.SetInt(SaveKeys.CurrentLevelNo, 2);
        bed.Host.Step(10);

        OrbalEventManager.instance!.LevelStartCustomEvent();
        bed.Firebase.FirebaseEvent(bed.Firebase.levelStartEventName, 2);

        Assert.True(bed.Engine.Log.Contains("Could not resolve all Firebase dependencies: " + status, LogLevel.Error));
        Assert.False(bed.Firebase.isFireBaseInitialized);
        Assert.Null(bed.Firebase.app);
        Assert.Empty(bed.App.Events);
        // The vendor's service does not depend on the failed check, so its event still goes out
        // with the saved level 2.
        Assert.Equal("level2", Assert.Single(bed.Vendor.Sent).Text("LevelStarted"));
    }

    [Fact]
    public void A_manager_of_a_later_scene_checks_again()
    {
        using var bed = new AnalyticsTestBed(configure: (app, _) => app.CheckStatus = DependencyStatus.UnavailableOther);
        var failed = bed.Firebase;

        bed.App.CheckStatus = DependencyStatus.Available;
        // The first manager's check failed while the test bed was built. Loading again creates a
        // second manager with a check of its own, and the first stays uninitialised even though
        // the status has changed.
        bed.LoadScene();
        FirebaseAnalyticsManager.Instance!.FirebaseEvent("level_end", 5);

        Assert.Equal(2, bed.App.ChecksStarted);
        Assert.False(failed.isFireBaseInitialized);
        Assert.True(FirebaseAnalyticsManager.Instance.isFireBaseInitialized);
        Assert.Equal("level_end", Assert.Single(bed.App.Events).Name);
    }
}
