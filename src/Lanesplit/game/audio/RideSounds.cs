using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Game.Audio;

/// <summary>
/// What the rider hears of the ride itself: wind that rises with the bike's speed, the hiss of the tyres while
/// <see cref="WetRoad"/> holds (by default whenever the run's lighting is rainy), and a whoosh at every near miss,
/// pitched up the faster it was passed. The wind and hiss are loops worked per frame, so with nothing to hear they
/// are not played at all; the whoosh is one sound per near miss and always plays.
/// </summary>
public sealed class RideSounds : Component
{
    /// <summary>Speed, km/h, at which the wind is first heard and at which it is at its loudest.</summary>
    public const float WindFromKmh = 30f;

    public const float WindFullKmh = 200f;

    public const float WindMaxVolume = 0.45f;

    public const float HissMaxVolume = 0.35f;

    private AudioSource _wind = null!;
    private AudioSource _hiss = null!;
    private AudioSource _whoosh = null!;
    private onNearMiss? _nearMiss;
    private bool? _wet;
    private float _windLevel;
    private float _hissLevel;
    private bool _windOn;
    private bool _hissOn;

    /// <summary>Whether the tyres hiss; unless set, it follows the run's lighting (rainy is wet).</summary>
    public bool WetRoad
    {
        get => _wet ?? RaceSession.Of(Engine)?.DayOrNight == DayOrNight.Rainy;
        set => _wet = value;
    }

    public AudioSource Wind => _wind;

    public AudioSource Hiss => _hiss;

    /// <summary>Pitch of a whoosh for a near miss at <paramref name="kmh"/>.</summary>
    public static float WhooshPitch(float kmh) => Math.Clamp(0.75f + (float.IsFinite(kmh) ? kmh : 0f) / 300f, 0.75f, 1.5f);

    /// <summary>Wind level and pitch at <paramref name="kmh"/>: silent below <see cref="WindFromKmh"/>, rising steeply.</summary>
    public static (float Volume, float Pitch) WindAt(float kmh)
    {
        var x = Math.Clamp(((float.IsFinite(kmh) ? kmh : 0f) - WindFromKmh) / (WindFullKmh - WindFromKmh), 0f, 1f);
        return (WindMaxVolume * x * MathF.Sqrt(x), 0.8f + (0.5f * x));
    }

    /// <summary>The ride's sounds, on an object of its own in the scene being built.</summary>
    public static RideSounds AddTo(GameEngine engine) => engine.CreateObject("Ride Sounds").AddComponent<RideSounds>();

    protected override void OnCreated()
    {
        _wind = Loop("Wind", GameSounds.Wind);
        _hiss = Loop("Tyre Hiss", GameSounds.WetHiss);
        var o = Engine.CreateObject("Near Miss Whoosh", Transform);
        _whoosh = o.AddComponent<AudioSource>();
        _whoosh.Volume = 0.7f;
    }

    protected override void OnEnabled()
    {
        _nearMiss ??= OnNearMiss;
        TZ_PlayerHandler.OnNearMiss += _nearMiss;
    }

    protected override void OnDisabled()
    {
        TZ_PlayerHandler.OnNearMiss -= _nearMiss;
        Silence(_wind, ref _windOn);
        Silence(_hiss, ref _hissOn);
        _windLevel = 0f;
        _hissLevel = 0f;
    }

    protected override void OnFrame()
    {
        if (!Engine.Audio.VoicesHeard)
        {
            Silence(_wind, ref _windOn);
            Silence(_hiss, ref _hissOn);
            return;
        }

        var dt = Engine.Time.DeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        var bike = VehicleController.PlayerOf(Engine);
        var kmh = bike == null || bike.IsFrozen ? 0f : bike.Speed;
        var (windVolume, windPitch) = WindAt(kmh);
        _windLevel = MathUtil.Damp(_windLevel, windVolume, 4f, dt);
        Drive(_wind, ref _windOn, _windLevel, windPitch);

        var hiss = WetRoad ? HissMaxVolume * Math.Clamp(kmh / 120f, 0f, 1f) : 0f;
        _hissLevel = MathUtil.Damp(_hissLevel, hiss, 5f, dt);
        Drive(_hiss, ref _hissOn, _hissLevel, 0.85f + Math.Clamp(kmh / 400f, 0f, 0.5f));
    }

    private void OnNearMiss(TZ_PlayerHandler player, int score, Side side)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _whoosh.Pitch = WhooshPitch(player.speed);
        _whoosh.PlayOneShot(GameSounds.NearMiss);
    }

    private AudioSource Loop(string name, AudioClip clip)
    {
        var source = Engine.CreateObject(name, Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        return source;
    }

    private static void Drive(AudioSource source, ref bool on, float level, float pitch)
    {
        // Below a whisper the loop stops rather than play on unheard.
        if (level < 0.005f)
        {
            Silence(source, ref on);
            return;
        }

        source.Volume = level;
        source.Pitch = pitch;
        if (!on)
        {
            on = true;
            source.Play();
        }
    }

    private static void Silence(AudioSource source, ref bool on)
    {
        if (on)
        {
            on = false;
            source.Stop();
        }
    }
}
