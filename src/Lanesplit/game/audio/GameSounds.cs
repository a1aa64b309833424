using Lanesplit.Engine.Audio;

namespace Lanesplit.Game.Audio;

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
    public const string TrafficCarLoop = "TrafficCar";
    public const string TrafficVanLoop = "TrafficVan";
    public const string TrafficTruckLoop = "TrafficTruck";
    public const string TrafficBusLoop = "TrafficBus";
    public const string WindLoop = "Wind";
    public const string WetHissLoop = "WetHiss";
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

    private static readonly SoundRecipe[] Recipes =
    [
        new(EngineLoop, EffectSounds.Engine),
        new(TrafficEngineLoop, EffectSounds.TrafficEngine),
        new(TrafficCarLoop, RoadSounds.Car),
        new(TrafficVanLoop, RoadSounds.Van),
        new(TrafficTruckLoop, RoadSounds.Truck),
        new(TrafficBusLoop, RoadSounds.Bus),
        new(WindLoop, RoadSounds.Wind),
        new(WetHissLoop, RoadSounds.WetHiss),
        new(HornLoop, EffectSounds.Horn),
        new(SirenLoop, EffectSounds.Siren),
        new(CrashHit, EffectSounds.Crash),
        new(CoinPickup, EffectSounds.Coin),
        new(GemPickup, EffectSounds.Gem),
        new(CheckpointChime, EffectSounds.Checkpoint),
        new(ButtonClick, EffectSounds.Click),
        new(CountTick, EffectSounds.Tick),
        new(PanelWhoosh, EffectSounds.PanelWhoosh),
        new(BikeSwipe, EffectSounds.Swipe),
        new(NearMissWhoosh, EffectSounds.NearMiss),
        new(WinJingleLoop, EffectSounds.WinJingle),
        new(LoseSting, EffectSounds.LoseSting),
        new(CountdownBeep, EffectSounds.CountdownBeep),
        new(CountdownGo, EffectSounds.CountdownGo),
        new(MenuMusicLoop, MusicLoops.Menu),
        new(GameplayMusicLoop, MusicLoops.Gameplay),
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

    // Field initializers run in order: the bank comes after the tables it is made from.
    private static readonly SoundBank Bank = new(Recipes, Aliases, makeFirst: [MenuMusicLoop, GameplayMusicLoop]);

    /// <summary>Every sound's proper name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => Bank.Names;

    /// <summary>1 s loop; pitch it with the revs (about 0.6 at idle to 2.5 at the limiter).</summary>
    public static AudioClip Engine => Require(EngineLoop);

    public static AudioClip TrafficEngine => Require(TrafficEngineLoop);

    /// <summary>About 1 s loops of a passing vehicle's engine and tyres, one per kind of traffic.</summary>
    public static AudioClip TrafficCar => Require(TrafficCarLoop);

    public static AudioClip TrafficVan => Require(TrafficVanLoop);

    public static AudioClip TrafficTruck => Require(TrafficTruckLoop);

    public static AudioClip TrafficBus => Require(TrafficBusLoop);

    /// <summary>2 s loop of rushing air.</summary>
    public static AudioClip Wind => Require(WindLoop);

    /// <summary>1 s loop of tyres on a wet road.</summary>
    public static AudioClip WetHiss => Require(WetHissLoop);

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
    public static AudioClip? Get(string? name) => Bank.Get(name);

    /// <summary>Makes every sound now, on worker threads; returns once all exist.</summary>
    public static void WarmUp() => Bank.WarmUp();

    /// <summary>
    /// Starts making every sound on worker threads and returns at once; a clip played before it is made starts when
    /// it is. Later calls, and calls after <see cref="WarmUp"/>, do nothing.
    /// </summary>
    public static void WarmUpInBackground() => Bank.WarmUpInBackground();

    private static AudioClip Require(string name) => Bank.Require(name);
}
