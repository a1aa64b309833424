/*
 * Events go into the vendor service's in-memory queue, and the tests check when they move to the
 * sent list and to the file. Two conditions must both hold for that: data collection has started
 * and a flush is called afterwards. A flush without collection leaves the queue as it is, and a
 * full queue gives up its oldest events.
 */
using Lanesplit.Platform.Sdk.Analytics;

namespace Lanesplit.Tests.Analytics;

/// <summary>The vendor service sends what is queued only on a flush, and only once data collection runs.</summary>
[Collection("Game")]
public sealed class VendorQueueTests
{
    [Fact]
    public void Recorded_events_wait_for_the_flush()
    {
        using var bed = new AnalyticsTestBed();
        bed.Vendor.StartDataCollection();
        var parameters = new Dictionary<string, object> { ["LevelStarted"] = "level1" };

        bed.Vendor.RecordEvent("LevelStarted", parameters);
        // The caller changes its dictionary after recording, and "level1" is still expected below.
        // The service must therefore take its own copy of the parameters during the call.
        parameters["LevelStarted"] = "changed after the call";
        bed.Vendor.RecordEvent("LevelEnded", new Dictionary<string, object> { ["LevelEnded"] = "level1" });
        bed.WaitForServices();

        Assert.Equal(2, bed.Vendor.Queued.Count);
        Assert.Empty(bed.Vendor.Sent);
        Assert.False(File.Exists(bed.Vendor.FilePath));

        bed.Vendor.Flush();
        bed.WaitForServices();

        Assert.Empty(bed.Vendor.Queued);
        Assert.Equal(["LevelStarted", "LevelEnded"], bed.Vendor.Sent.Select(e => e.Name));
        Assert.Equal("level1", bed.Vendor.Sent[0].Text("LevelStarted"));
        Assert.Equal(2, File.ReadAllLines(bed.Vendor.FilePath).Length);
    }

    [Fact]
    public void Nothing_leaves_before_data_collection_starts_and_the_held_events_go_with_the_next_flush()
    {
        using var bed = new AnalyticsTestBed();
        OrbalEventManager().LevelStartCustomEvent();
        bed.WaitForServices();

        // The component flushed by itself, but collection is off, so the event stays queued and no
        // file appears.
        Assert.Equal(1, bed.Vendor.FlushCalls);
        Assert.Single(bed.Vendor.Queued);
        Assert.False(File.Exists(bed.Vendor.FilePath));

        bed.Objects.Services.GiveConsent();
        // Consent alone is not shown to send anything; the flush made by this second event carries
        // both, oldest first.
        OrbalEventManager().LevelEndedCustomEvent();
        bed.WaitForServices();

        Assert.Equal(["LevelStarted", "LevelEnded"], bed.Vendor.Sent.Select(e => e.Name));
        Assert.Equal(2, File.ReadAllLines(bed.Vendor.FilePath).Length);
    }

    [Fact]
    public void A_queue_that_never_flushes_keeps_only_the_newest_events()
    {
        using var bed = new AnalyticsTestBed();
        for (var i = 0; i < VendorAnalytics.MaxQueued + 5; i++)
        {
            bed.Vendor.RecordEvent("e" + i, new Dictionary<string, object>());
        }

        var queued = bed.Vendor.Queued;
        Assert.Equal(VendorAnalytics.MaxQueued, queued.Count);
        // Recording five events more than fit pushes out e0 to e4, so e5 is now the oldest. The
        // five losses cause just one warning.
        Assert.Equal("e5", queued[0].Name);
        Assert.Equal(1, bed.Engine.Log.WarningCount);
    }

    /// <summary>
    /// The method has the same name as the class, so the type must be written with its namespace.
    /// The instance is read anew on each call and is null unless a scene has created it.
    /// </summary>
    private static Lanesplit.Analytics.OrbalEventManager OrbalEventManager() => Lanesplit.Analytics.OrbalEventManager.instance!;
}
