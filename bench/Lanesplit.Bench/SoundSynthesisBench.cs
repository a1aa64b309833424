using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Audio;
using Lanesplit.Game.Audio;

namespace Lanesplit.Bench;

/// <summary>
/// Making the game's sounds from scratch, as the window does on worker threads after its first frame: the two music
/// loops, which are most of the time and of the memory, and the longest effects. The allocated column is what a
/// clip costs to make; the clip itself keeps two bytes a sample of that.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBench
{
    [Benchmark]
    public int MenuMusic() => MusicLoops.Menu(GameSounds.MenuMusicLoop).SampleCount;

    [Benchmark]
    public int GameplayMusic() => MusicLoops.Gameplay(GameSounds.GameplayMusicLoop).SampleCount;

    [Benchmark]
    public int LongEffects() =>
        EffectSounds.WinJingle(GameSounds.WinJingleLoop).SampleCount
        + EffectSounds.LoseSting(GameSounds.LoseSting).SampleCount
        + EffectSounds.Crash(GameSounds.CrashHit).SampleCount
        + EffectSounds.Engine(GameSounds.EngineLoop).SampleCount;
}
