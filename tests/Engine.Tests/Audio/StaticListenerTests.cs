using Lanesplit.Engine.Audio;

namespace Lanesplit.Engine.Tests.Audio;

/// <summary>The static listener goes through the process-wide current engine, which parallel tests also set.</summary>
[Collection(StaticEngineCollection.Name)]
public sealed class StaticListenerTests
{
    [Fact]
    public void Static_listener_reaches_the_running_engine()
    {
        using var f = new AudioFixture();
        f.Engine.MakeCurrent();
        AudioListener.Volume = 0.3f;
        AudioListener.Pause = true;
        Assert.Equal(0.3f, f.Audio.ListenerVolume);
        Assert.True(f.Audio.ListenerPaused);
    }
}
