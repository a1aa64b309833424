using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Audio;

namespace Lanesplit.Platform.Template;

/// <summary>
/// The racing template's tuning data: score and crash thresholds, money multipliers, the music and horn clips, the
/// explosion effect and the traffic layer. Immutable; <see cref="Of"/> is what the game reads (each time it needs a
/// value), <see cref="Default"/> the values chosen for good play, and an engine may carry its own set as a service.
/// </summary>
public sealed partial class SharedProperties
{
    private static SharedProperties? _default;

    /// <summary>The defaults; built on first use, since the clips are synthesized then.</summary>
    public static SharedProperties Default => _default ??= new SharedProperties();

    /// <summary>The properties in force on <paramref name="engine"/>: its own set, or <see cref="Default"/>.</summary>
    public static SharedProperties Of(GameEngine engine) => engine.Services.Find<SharedProperties>() ?? Default;

    /// <summary>
    /// km/h from which riding earns score, and above which a near miss counts. Half the cruising pace of the
    /// traffic, so weaving through a jam earns nothing and a proper pass does.
    /// </summary>
    public int minimumSpeedForGainScore { get; init; } = 50;

    /// <summary>km/h from which the run counts high-speed time; half of it counts time on the oncoming side.</summary>
    public int minimumSpeedForHighSpeed { get; init; } = 100;

    /// <summary>
    /// Projected impact speed in m/s from which a collision with traffic is a crash: about 25 km/h, so brushing a
    /// mirror or sliding along a bumper is survived and running into the back of a car is not.
    /// </summary>
    public int minimumCollisionForGameOver { get; init; } = 7;

    /// <summary>Money per kilometre ridden.</summary>
    public int totalDistanceMoneyMP { get; init; } = 150;

    /// <summary>Money per near miss.</summary>
    public int totalNearMissMoneyMP { get; init; } = 20;

    /// <summary>Money per second at high speed (shown, not paid by the level reward).</summary>
    public int totalOverspeedMoneyMP { get; init; } = 3;

    /// <summary>Money per second on the oncoming side (shown, not paid by the level reward).</summary>
    public int totalOppositeDirectionMP { get; init; } = 5;

    /// <summary>Soundtracks of a run; the gameplay controller picks one at random.</summary>
    public IReadOnlyList<AudioClip> gameplayClips { get; init; } = [GameSounds.GameplayMusic];

    /// <summary>Soundtracks of the main menu.</summary>
    public IReadOnlyList<AudioClip> mainMenuClips { get; init; } = [GameSounds.MenuMusic];

    /// <summary>The player's horn, played while the high beams flash.</summary>
    public AudioClip? hornClip { get; init; } = GameSounds.Horn;

    /// <summary>What the horn becomes on a bike with the siren upgrade.</summary>
    public AudioClip? sirenClip { get; init; } = GameSounds.Siren;

    /// <summary>The effect made where the bomb goes off.</summary>
    public ObjectTemplate explosionEffect { get; init; } = ExplosionEffect.Template;

    /// <summary>Layer mask of the traffic vehicles' bodies: one layer, so a layer bit can be compared with it exactly.</summary>
    public int trafficCarsLayer { get; init; } = Layers.TrafficMask;
}
