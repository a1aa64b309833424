using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Audio;

/// <summary>
/// Plays clips from its object. One main clip (<see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/>) and any
/// number of one-shots over it (<see cref="PlayOneShot"/>). What is heard is the source's volume times the
/// listener's volume (unless <see cref="IgnoreListenerVolume"/>), silenced by <see cref="Mute"/>, and paused while the
/// listener is paused (unless <see cref="IgnoreListenerPause"/>). Deactivating, disabling or destroying the source
/// stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    private const int MaxOneShots = 8;

    private readonly List<OneShotVoice> _oneShots = new(MaxOneShots);
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _ignoreListenerVolume;
    private bool _ignoreListenerPause;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private int _voice;
    private bool _paused;
    private bool _playWhenCreated;
    private float _distanceGain = 1f;
    private float _pan;

    /// <summary>The main clip. Changing it stops the main clip; one-shots go on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            StopMain();
        }
    }

    /// <summary>0..1; other values are clamped and NaN reads as 0.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Playback speed and pitch together, clamped to <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            ForEachVoice(static (b, v, s) => b.SetPitch(v, s._pitch));
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0)
            {
                Backend?.SetLoop(_voice, value);
            }
        }
    }

    /// <summary>Silences the source while it goes on playing, so unmuting brings it back where it would be.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Refresh();
        }
    }

    public bool IgnoreListenerVolume
    {
        get => _ignoreListenerVolume;
        set
        {
            _ignoreListenerVolume = value;
            Refresh();
        }
    }

    public bool IgnoreListenerPause
    {
        get => _ignoreListenerPause;
        set
        {
            _ignoreListenerPause = value;
            Refresh();
        }
    }

    /// <summary>Starts the main clip each time the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 plays flat (music, interface); 1 fades with distance from the listener and pans to its side.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Full volume up to this distance.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Silent from this distance; the fade between the two is linear.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 500f;
    }

    /// <summary>Whether the main clip or a one-shot is playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (VoicePaused)
            {
                return false;
            }

            var backend = Backend;
            if (backend == null)
            {
                return false;
            }

            if (_voice != 0 && backend.IsActive(_voice))
            {
                return true;
            }

            foreach (var o in _oneShots)
            {
                if (backend.IsActive(o.Voice))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Paused by <see cref="Pause"/> (the listener's pause is not counted here).</summary>
    public bool IsPaused => _paused;

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float Time => _voice != 0 && Backend is { } b ? b.GetTime(_voice) : 0f;

    /// <summary>The level the main clip is heard at now, 0..1.</summary>
    public float EffectiveVolume => Gain(1f);

    internal int SystemIndex { get; set; } = -1;

    internal bool HasVoices => _voice != 0 || _oneShots.Count > 0;

    private IAudioBackend? Backend => SceneObjectOrNull?.Engine.Audio.ActiveBackend;

    private bool VoicePaused => _paused || (SceneObjectOrNull != null && Engine.Audio.Held) || (!_ignoreListenerPause && SceneObjectOrNull != null && Engine.Audio.ListenerPaused);

    /// <summary>Starts the main clip from its beginning (restarting it if playing). Does nothing without a clip or on
    /// an inactive source; a source still being built plays once it is created.</summary>
    public void Play()
    {
        if (IsDestroyed || SceneObjectOrNull == null)
        {
            return;
        }

        if (!IsLive)
        {
            _playWhenCreated = !IsCreated;
            return;
        }

        StopMain();
        if (_paused)
        {
            _paused = false;
            Refresh();
        }

        if (_clip != null)
        {
            // A distant car must start quiet, not at full volume for a frame.
            UpdateSpatial(Engine.Audio.Ear());
            _voice = Engine.Audio.StartVoice(this, _clip, Gain(1f), _loop, oneShot: false);
        }
    }

    /// <summary>Plays a clip once over whatever this source is playing, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsLive)
        {
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 4f);
        ReapOneShots();
        if (_oneShots.Count >= MaxOneShots)
        {
            // Rapid pickups stack up; the oldest is nearly over and least missed.
            Backend?.Stop(_oneShots[0].Voice);
            _oneShots.RemoveAt(0);
        }

        if (!HasVoices)
        {
            UpdateSpatial(Engine.Audio.Ear());
        }

        var voice = Engine.Audio.StartVoice(this, clip, Gain(scale), loop: false, oneShot: true);
        if (voice != 0)
        {
            _oneShots.Add(new OneShotVoice(voice, scale));
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _playWhenCreated = false;
        StopMain();
        var backend = Backend;
        foreach (var o in _oneShots)
        {
            backend?.Stop(o.Voice);
        }

        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (_paused)
        {
            return;
        }

        _paused = true;
        Refresh();
    }

    public void UnPause()
    {
        if (!_paused)
        {
            return;
        }

        _paused = false;
        Refresh();
    }

    /// <summary>Pushes volume and pause state to every voice; the audio system calls it when the listener changes.</summary>
    internal void Refresh()
    {
        var backend = Backend;
        if (backend == null || !HasVoices)
        {
            return;
        }

        var paused = VoicePaused;
        if (_voice != 0)
        {
            backend.SetVolume(_voice, Gain(1f));
            backend.SetPaused(_voice, paused);
        }

        foreach (var o in _oneShots)
        {
            backend.SetVolume(o.Voice, Gain(o.Scale));
            backend.SetPaused(o.Voice, paused);
        }
    }

    /// <summary>Per frame: forgets voices that ran out and, for 3D sources, follows the listener.</summary>
    internal void Tick(IAudioBackend backend, in ListenerPose ear)
    {
        if (_voice != 0 && !backend.IsActive(_voice))
        {
            _voice = 0;
        }

        ReapOneShots();
        if (HasVoices && UpdateSpatial(ear))
        {
            PushSpatial(backend);
        }
    }

    /// <summary>Moves playing voices to a new backend: the main clip starts again there, one-shots are dropped.</summary>
    internal void MoveTo(IAudioBackend from, IAudioBackend to)
    {
        foreach (var o in _oneShots)
        {
            from.Stop(o.Voice);
        }

        _oneShots.Clear();
        if (_voice == 0 || _clip == null)
        {
            return;
        }

        var active = from.IsActive(_voice);
        from.Stop(_voice);
        _voice = active ? to.Play(new VoiceStart(_clip, Gain(1f), _pitch, _pan, _loop, VoicePaused, OneShot: false, SceneObjectOrNull?.Name)) : 0;
    }

    internal VoiceStart MakeStart(AudioClip clip, float volume, bool loop, bool oneShot) =>
        new(clip, volume, _pitch, _pan, loop, VoicePaused, oneShot, SceneObjectOrNull?.Name);

    /// <summary>Works out distance gain and pan for the listener; returns whether they moved enough to matter.</summary>
    private bool UpdateSpatial(in ListenerPose ear)
    {
        var gain = 1f;
        var pan = 0f;
        if (_spatialBlend > 0f && ear.Exists)
        {
            var offset = Transform.Position - ear.Position;
            var distance = offset.Length();
            var fade = _maxDistance > _minDistance
                ? 1f - Math.Clamp((distance - _minDistance) / (_maxDistance - _minDistance), 0f, 1f)
                : 1f;
            gain = 1f + ((fade - 1f) * _spatialBlend);
            pan = distance > 1e-3f ? System.Numerics.Vector3.Dot(offset / distance, ear.Right) * 0.8f * _spatialBlend : 0f;
        }

        if (MathF.Abs(gain - _distanceGain) <= 0.002f && MathF.Abs(pan - _pan) <= 0.01f)
        {
            return false;
        }

        _distanceGain = gain;
        _pan = pan;
        return true;
    }

    protected internal override void OnEnabled()
    {
        Engine.Audio.Register(this);
        if (PlayOnAwake || _playWhenCreated)
        {
            _playWhenCreated = false;
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Engine.Audio.Unregister(this);
    }

    private float Gain(float scale)
    {
        if (_mute || SceneObjectOrNull == null)
        {
            return 0f;
        }

        var listener = _ignoreListenerVolume ? 1f : Engine.Audio.ListenerVolume;
        return Math.Clamp(_volume * scale * listener * _distanceGain, 0f, 1f);
    }

    private void StopMain()
    {
        if (_voice != 0)
        {
            Backend?.Stop(_voice);
            _voice = 0;
        }
    }

    private void ReapOneShots()
    {
        // Most sources (every car's engine) have none, and finding the backend is a walk through the engine.
        if (_oneShots.Count == 0)
        {
            return;
        }

        var backend = Backend;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (backend == null || !backend.IsActive(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void PushSpatial(IAudioBackend backend)
    {
        Refresh();
        if (_voice != 0)
        {
            backend.SetPan(_voice, _pan);
        }

        foreach (var o in _oneShots)
        {
            backend.SetPan(o.Voice, _pan);
        }
    }

    private void ForEachVoice(Action<IAudioBackend, int, AudioSource> action)
    {
        var backend = Backend;
        if (backend == null)
        {
            return;
        }

        if (_voice != 0)
        {
            action(backend, _voice, this);
        }

        foreach (var o in _oneShots)
        {
            action(backend, o.Voice, this);
        }
    }

    private readonly record struct OneShotVoice(int Voice, float Scale);
}
