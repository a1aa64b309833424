/*
 * Checks when changes reach the disk by calling OnFrame with chosen times instead of waiting on a
 * real clock. Waiting for WhenSaved after a frame lets any write it started finish, so the file
 * can be tied to that frame. Other tests ask for an immediate save or close the store, with no
 * later frame to help.
 */
namespace Lanesplit.Engine.Tests.Storage;

/// <summary>When the store writes its file; frames are driven with made-up real times.</summary>
public sealed class PreferenceSaveTimingTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly PrefsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Gives -1 for a missing file or key, so tests save only values from 0 up.
    /// </summary>
    private int FileValue(string key) =>
        File.Exists(_folder.PrefsPath) ? PreferenceFileTests.ReadInt(_folder.PrefsPath, key) : -1;

    [Fact]
    public async Task ABurstOfChangesIsSavedOnceWithinASecondOfTheLastChange()
    {
        using var store = _folder.Open();
        var t = 10.0;
        var savedAt = double.NaN;
        for (var frame = 0; frame < 120; frame++, t += Frame)
        {
            if (frame < 20)
            {
                store.SetInt("n", frame);
            }

            store.OnFrame(t);
            await store.WhenSaved();
            if (double.IsNaN(savedAt) && File.Exists(_folder.PrefsPath))
            {
                savedAt = t;
            }
        }

        var lastChange = 10.0 + (19 * Frame);
        // The last change falls at 10 + 19/60, about 10.32 s. A save during the burst gives a
        // negative difference, and no save leaves NaN; both are out of range.
        Assert.InRange(savedAt - lastChange, 0.0, 1.0);
        Assert.Equal(19, FileValue("n"));
        Assert.Equal(1, store.WrittenGeneration);
    }

    [Fact]
    public async Task ChangesEveryFrameStillReachTheFileWithinASecond()
    {
        using var store = _folder.Open();
        var t = 0.0;
        for (var frame = 0; frame < 240; frame++, t += Frame)
        {
            store.SetInt("n", frame);
            store.OnFrame(t);
            await store.WhenSaved();
            if (frame >= 60)
            {
                // Sixty frames are one second: at frame 100 the file must hold at least 40, so
                // constant changes may not keep postponing the save.
                Assert.True(FileValue("n") >= frame - 60, $"frame {frame}: file holds {FileValue("n")}");
            }
        }
    }

    [Fact]
    public async Task ASceneLoadSavesWithoutWaitingForTheDelay()
    {
        using var store = _folder.Open();
        store.OnFrame(1.0);
        store.SetInt("n", 4);

        // No frame follows, so the save cannot depend on time moving on.
        store.SaveSoon(immediately: true);
        await store.WhenSaved();

        Assert.Equal(4, FileValue("n"));
    }

    [Fact]
    public void QuitWritesTheLastValuesEvenWithASaveStillRunning()
    {
        var store = _folder.Open();
        for (var i = 1; i <= 50; i++)
        {
            store.SetInt("n", i);
            store.SaveSoon(immediately: true);
        }

        store.SetInt("n", 51);
        // Nothing awaited the earlier saves, so Close must itself finish writing 51 before it
        // returns.
        store.Close();

        Assert.Equal(51, FileValue("n"));
        Assert.False(File.Exists(_folder.TempPath));
        store.Dispose();
    }
}
