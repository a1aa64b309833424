/*
 * Runs the preference manager component in complete program starts that share one data folder, and
 * checks the volumes it leaves in the preferences. Start opens a harness on that folder, a helper
 * adds the component to an object, and one Step lets it act before the stored values are read. Two
 * further tests cover how the static Instance is looked up. xUnit builds a new class instance for
 * each case, so every case works in a folder of its own, which Dispose deletes.
 */
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Save;

namespace Lanesplit.Tests.Save;

[Collection("Game")]
public sealed class PlayerprefManagerTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "lanesplit-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>One program start on the shared data folder.</summary>
    private GameHarness Start() => new(new HeadlessOptions { DataDirectory = _dataDir });

    private static void AddManager(GameHarness host) =>
        host.Engine.CreateObject("PlayerprefManager").AddComponent<PlayerprefManager>();

    [Fact]
    public void AFreshInstallGetsFullVolumes()
    {
        using var host = Start();
        AddManager(host);
        host.Step();

        Assert.Equal(1f, host.Engine.Prefs.GetFloat(SaveKeys.SoundVolume));
        Assert.Equal(1f, host.Engine.Prefs.GetFloat(SaveKeys.MusicVolume));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0.7f)]
    [InlineData(0.3f, null)]
    public void VolumesThePlayerChoseOutliveTheNextStart(float sound, float? music)
    {
        // The first host is closed before the second opens, so the chosen volumes have to travel
        // through the data folder and not through memory.
        using (var first = Start())
        {
            first.Engine.Prefs.SetFloat(SaveKeys.SoundVolume, sound);
            if (music is float m)
            {
                first.Engine.Prefs.SetFloat(SaveKeys.MusicVolume, m);
            }
        }

        using var second = Start();
        AddManager(second);
        second.Step();

        Assert.Equal(sound, second.Engine.Prefs.GetFloat(SaveKeys.SoundVolume));
        // A volume that was never stored becomes 1, so 0.3 with null expects 0.3 and 1. A stored 0
        // must stay 0 and not pass for a missing value.
        Assert.Equal(music ?? 1f, second.Engine.Prefs.GetFloat(SaveKeys.MusicVolume));
    }

    [Fact]
    public void TheManagerOutlivesSceneLoadsAndIsFoundWhenTheFieldIsEmpty()
    {
        using var host = Start();
        host.Engine.Scenes.Register(0, "First", AddManagerTo);
        host.Engine.Scenes.Register(1, "Second", static _ => { });
        host.Engine.Scenes.LoadNow(0);
        host.Step();

        // Emptying the static field makes the getter search for the living component.
        PlayerprefManager.instance = null;
        var found = PlayerprefManager.Instance;
        Assert.NotNull(found);

        host.Engine.Scenes.Load(1);
        host.Step(2);

        Assert.False(found.IsDestroyed);
        Assert.Same(found, PlayerprefManager.Instance);
    }

    [Fact]
    public void InstanceNeverCreatesOne()
    {
        using var host = Start();

        Assert.Null(PlayerprefManager.Instance);
        Assert.Equal(0, host.Engine.ObjectCount);
    }

    private static void AddManagerTo(Lanesplit.Engine.Core.GameEngine engine) =>
        engine.CreateObject("PlayerprefManager").AddComponent<PlayerprefManager>();
}
