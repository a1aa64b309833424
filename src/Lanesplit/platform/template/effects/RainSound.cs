using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>
/// The rain as it is heard: one looping wash at the camera, a little louder and brighter as the drops meet the helmet
/// faster. The tyres' own hiss on the wet road is the ride sounds' part. Silent while the road is dry.
/// </summary>
public sealed class RainSound : Component
{
    private const float RainVolume = 0.22f;
    private const float HelmetVolume = 0.12f;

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
        _source.Volume = RainVolume + (HelmetVolume * speed01);
        _source.Pitch = 0.9f + (0.15f * speed01);
    }

    protected override void OnDisabled() => _source?.Stop();
}
