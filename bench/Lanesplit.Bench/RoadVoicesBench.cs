using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Hosting;
using Lanesplit.Scenes;

namespace Lanesplit.Bench;

/// <summary>
/// One frame of the day ride with the road's voices (traffic, wind) skipped, as with no sound device, and worked
/// out as for a listener, through the silent backend's recorder. The second includes the recorder keeping every
/// voice's settings, so it is an upper bound on what the voices cost a window with sound.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2000)]
public class RoadVoicesBench
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Heard { get; set; }

    [GlobalSetup]
    public void Setup() => _host = Hear(BenchRide.Start(GameplayScene.DayBuildIndex, Mode.OneWay, 1));

    [IterationSetup]
    public void KeepRiding() => _host = Hear(BenchRide.KeepRiding(_host, GameplayScene.DayBuildIndex, Mode.OneWay, 1));

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private HeadlessHost Hear(HeadlessHost host)
    {
        var recorder = host.Engine.Audio.Recorder!;
        recorder.RecordVoices = Heard;

        // Bounded, so the measured frames do not grow the history.
        recorder.VoiceSampleLimit = 4096;
        return host;
    }
}
