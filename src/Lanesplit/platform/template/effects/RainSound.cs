using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>
/// The rain as it is heard: one looping hiss at the camera, the rain's own at a standstill, louder and brighter as the
/// tyres cut through the water faster. Silent while the road is dry.
/// </summary>
public sealed class RainSound : Component
{
    private const float RainVolume = 0.2f;
    private const float TyreVolume = 0.4f;

    private static AudioClip? _clip;
    private AudioSource? _source;
    private RainEffects? _rain;

    /// <summary>The looping source while it rains, for tests to read.</summary>
    public AudioSource? Source => _source;

    /// <summary>A few seconds of pink noise that loops without a seam; made once for the whole program.</summary>
    public static AudioClip Clip => _clip ??= SoundSynth.Seamless("RainHiss", SoundSynth.Noise("RainHissRaw", NoiseColor.Pink, 3f, 0.5f, seed: 59), 0.3f);

    protected override void OnFrame()
    {
        var rain = _rain ??= GetComponent<RainEffects>();
        var raining = rain != null ? rain.Raining : RainWeather.IsWet(Engine);
        if (!raining)
        {
            if (_source is { IsPlaying: true })
            {
                _source.Stop();
            }

            return;
        }

        _source ??= AudioSourceFactory.NewAudioSource(SceneObject, "Rain Hiss", 0f, 0f, RainVolume, Clip, loop: true, playNow: false, destroyAfterFinished: false);
        if (!_source.IsPlaying)
        {
            _source.Play();
        }

        var bike = VehicleController.PlayerOf(Engine);
        var speed01 = bike is { IsDestroyed: false } ? Math.Clamp(bike.ForwardSpeed / MathF.Max(bike.Effective.TopSpeed, 1f), 0f, 1f) : 0f;
        _source.Volume = RainVolume + (TyreVolume * speed01);
        _source.Pitch = 0.85f + (0.35f * speed01);
    }

    protected override void OnDisabled() => _source?.Stop();
}
