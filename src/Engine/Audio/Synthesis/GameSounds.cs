using System.Collections.Concurrent;

namespace Lanesplit.Engine.Audio;

/// <summary>
/// The game's sounds, kept for the life of the program (clips are immutable, so every engine shares them). Look one
/// up by its name constant, its property, or a forgiving alias through <see cref="Get"/>. Every clip is deferred:
/// handing one out costs nothing, and its samples are synthesized by <see cref="WarmUp"/> or
/// <see cref="WarmUpInBackground"/>, or at first need.
/// </summary>
public static class GameSounds
{
    public const string EngineLoop = "EngineLoop";
    public const string TrafficEngineLoop = "TrafficEngineLoop";
    public const string HornLoop = "Horn";
    public const string SirenLoop = "Siren";
    public const string CrashHit = "Crash";
    public const string CoinPickup = "Coin";
    public const string GemPickup = "Gem";
    public const string CheckpointChime = "Checkpoint";
    public const string ButtonClick = "Click";
    public const string CountTick = "Tick";
    public const string PanelWhoosh = "PanelWhoosh";
    public const string BikeSwipe = "Swipe";
    public const string NearMissWhoosh = "NearMiss";
    public const string WinJingleLoop = "WinJingle";
    public const string LoseSting = "LoseSting";
    public const string CountdownBeep = "CountdownBeep";
    public const string CountdownGo = "CountdownGo";
    public const string MenuMusicLoop = "MenuMusic";
    public const string GameplayMusicLoop = "GameplayMusic";

    private static readonly (string Name, Func<string, AudioClip> Make)[] Recipes =
    [
        (EngineLoop, EffectSounds.Engine),
        (TrafficEngineLoop, EffectSounds.TrafficEngine),
        (HornLoop, EffectSounds.Horn),
        (SirenLoop, EffectSounds.Siren),
        (CrashHit, EffectSounds.Crash),
        (CoinPickup, EffectSounds.Coin),
        (GemPickup, EffectSounds.Gem),
        (CheckpointChime, EffectSounds.Checkpoint),
        (ButtonClick, EffectSounds.Click),
        (CountTick, EffectSounds.Tick),
        (PanelWhoosh, EffectSounds.PanelWhoosh),
        (BikeSwipe, EffectSounds.Swipe),
        (NearMissWhoosh, EffectSounds.NearMiss),
        (WinJingleLoop, EffectSounds.WinJingle),
        (LoseSting, EffectSounds.LoseSting),
        (CountdownBeep, EffectSounds.CountdownBeep),
        (CountdownGo, EffectSounds.CountdownGo),
        (MenuMusicLoop, MusicLoops.Menu),
        (GameplayMusicLoop, MusicLoops.Gameplay),
    ];

    private static readonly (string Alias, string Name)[] Aliases =
    [
        ("engine", EngineLoop),
        ("bike", EngineLoop),
        ("traffic", TrafficEngineLoop),
        ("car", TrafficEngineLoop),
        ("explosion", CrashHit),
        ("crashsound", CrashHit),
        ("coinsound", CoinPickup),
        ("gems", GemPickup),
        ("check_point", CheckpointChime),
        ("checkpointsound", CheckpointChime),
        ("panel", PanelWhoosh),
        ("panal", PanelWhoosh),
        ("panalswitch", PanelWhoosh),
        ("whoosh", PanelWhoosh),
        ("bikechangeswip", BikeSwipe),
        ("count", CountTick),
        ("win", WinJingleLoop),
        ("lose", LoseSting),
        ("beep", CountdownBeep),
        ("countdown", CountdownBeep),
        ("go", CountdownGo),
        ("menu", MenuMusicLoop),
        ("gameplay", GameplayMusicLoop),
        ("music", GameplayMusicLoop),
    ];

    private static readonly Dictionary<string, AudioClip> Clips = Build();

    // Looked up by the key's characters, so reaching a sound (a pickup's chime, say) builds no key string.
    private static readonly Dictionary<string, AudioClip>.AlternateLookup<ReadOnlySpan<char>> ClipsByKey = Clips.GetAlternateLookup<ReadOnlySpan<char>>();

    private const int MaxKeyLength = 64;

    private static int _warming;

    /// <summary>Every sound's proper name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, static r => r.Name);

    /// <summary>1 s loop; pitch it with the revs (about 0.6 at idle to 2.5 at the limiter).</summary>
    public static AudioClip Engine => Require(EngineLoop);

    public static AudioClip TrafficEngine => Require(TrafficEngineLoop);

    /// <summary>0.5 s loop, held while the horn is pressed.</summary>
    public static AudioClip Horn => Require(HornLoop);

    /// <summary>2 s wail loop.</summary>
    public static AudioClip Siren => Require(SirenLoop);

    public static AudioClip Crash => Require(CrashHit);

    public static AudioClip Coin => Require(CoinPickup);

    public static AudioClip Gem => Require(GemPickup);

    public static AudioClip Checkpoint => Require(CheckpointChime);

    public static AudioClip Click => Require(ButtonClick);

    /// <summary>A tiny blip for numbers counting up.</summary>
    public static AudioClip Tick => Require(CountTick);

    public static AudioClip Panel => Require(PanelWhoosh);

    /// <summary>Switching the bike shown in the showroom.</summary>
    public static AudioClip Swipe => Require(BikeSwipe);

    public static AudioClip NearMiss => Require(NearMissWhoosh);

    /// <summary>4 s fanfare that loops.</summary>
    public static AudioClip WinJingle => Require(WinJingleLoop);

    public static AudioClip Lose => Require(LoseSting);

    public static AudioClip Beep => Require(CountdownBeep);

    public static AudioClip Go => Require(CountdownGo);

    /// <summary>16 s loop.</summary>
    public static AudioClip MenuMusic => Require(MenuMusicLoop);

    /// <summary>15 s loop.</summary>
    public static AudioClip GameplayMusic => Require(GameplayMusicLoop);

    /// <summary>The sound of this name or alias (case and spaces, dashes or underscores ignored), or null.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        Span<char> key = stackalloc char[MaxKeyLength];
        return ClipsByKey.TryGetValue(Key(name, key), out var clip) ? clip : null;
    }

    /// <summary>Makes every sound now, on worker threads; returns once all exist.</summary>
    public static void WarmUp()
    {
        Interlocked.Exchange(ref _warming, 1);
        MakeAll();
    }

    /// <summary>
    /// Starts making every sound on worker threads and returns at once; a clip played before it is made starts when
    /// it is. Later calls, and calls after <see cref="WarmUp"/>, do nothing.
    /// </summary>
    public static void WarmUpInBackground()
    {
        if (Interlocked.Exchange(ref _warming, 1) == 0)
        {
            _ = Task.Run(MakeAll);
        }
    }

    private static void MakeAll()
    {
        // The two music loops are most of the work: start them first and hand out one sound at a time, so they
        // run side by side while the effects fill the other threads.
        var order = new List<string>(Names.Count) { MenuMusicLoop, GameplayMusicLoop };
        foreach (var n in Names)
        {
            if (n is not (MenuMusicLoop or GameplayMusicLoop))
            {
                order.Add(n);
            }
        }

        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), static n => Require(n).MakeNow());
    }

    private static AudioClip Require(string name)
    {
        Span<char> key = stackalloc char[MaxKeyLength];
        return ClipsByKey[Key(name, key)];
    }

    private static Dictionary<string, AudioClip> Build()
    {
        var map = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var (name, make) in Recipes)
        {
            map[Key(name)] = AudioClip.Deferred(name, make);
        }

        foreach (var (alias, name) in Aliases)
        {
            map.TryAdd(Key(alias), map[Key(name)]);
        }

        return map;
    }

    private static string Key(string name)
    {
        Span<char> buffer = stackalloc char[MaxKeyLength];
        return new string(Key(name, buffer));
    }

    /// <summary>The name's letters and digits in lower case, written into <paramref name="buffer"/>.</summary>
    private static ReadOnlySpan<char> Key(string name, Span<char> buffer)
    {
        var n = 0;
        foreach (var ch in name)
        {
            if (n == buffer.Length)
            {
                break;
            }

            if (char.IsLetterOrDigit(ch))
            {
                buffer[n++] = char.ToLowerInvariant(ch);
            }
        }

        return buffer[..n];
    }
}
