using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Audio;

/// <summary>
/// The listener and the live sources of the loaded scenes, played through a backend. The engine starts with a
/// <see cref="SilentAudioBackend"/>; a window host swaps in a real one with <see cref="SetBackend"/>.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameEngine _engine;
    // Sources join when they first play: room for a road full of traffic, so a hum starting mid-ride allocates nothing.
    private readonly List<AudioSource> _sources = new(64);

    // The live sources that may have a voice: only those have anything to update, and most sources (the hum of every
    // car on the road, the horns) are silent at any one time. A source joins when a voice starts on it or when it
    // comes back live with one, and leaves once an update finds it silent or no longer live.
    private readonly List<AudioSource> _voiced = new(128);
    private readonly HashSet<AudioSource> _voicedSet = new(128);
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _listenerVolume = 1f;
    private bool _listenerPaused;
    private bool _held;
    private bool _shutDown;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    public IAudioBackend Backend => _backend;

    /// <summary>The recorder when the engine runs silent (headless, tests, no sound device), else null.</summary>
    public SilentAudioBackend? Recorder => _backend as SilentAudioBackend;

    /// <summary>
    /// Whether sounds that follow the listener around (voices placed, panned and pitched per frame) are worth their
    /// work: true with a sound device, or with a silent backend asked to record voices.
    /// </summary>
    public bool VoicesHeard => !_shutDown && _backend is not SilentAudioBackend { RecordVoices: false };

    /// <summary>Scales every source that does not ignore it; 0..1, clamped, NaN reads as 0.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _listenerVolume)
            {
                return;
            }

            _listenerVolume = v;
            RefreshAll();
        }
    }

    /// <summary>Pauses every source that does not ignore it; they go on from where they were when it clears.</summary>
    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (value == _listenerPaused)
            {
                return;
            }

            _listenerPaused = value;
            RefreshAll();
        }
    }

    /// <summary>
    /// Pauses every source, those that ignore the listener's pause too, while something outside the game (a
    /// full-screen advertisement) holds it; they go on from where they were when it clears.
    /// </summary>
    public bool Held
    {
        get => _held;
        set
        {
            if (value == _held)
            {
                return;
            }

            _held = value;
            RefreshAll();
        }
    }

    /// <summary>Where 3D sources are heard from; null hears from the main camera.</summary>
    public Transform? Listener { get; set; }

    /// <summary>Every enabled source on an active object, in no particular order. Copy it before activating or
    /// deactivating objects while walking it.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _sources;

    internal IAudioBackend? ActiveBackend => _shutDown ? null : _backend;

    /// <summary>Copies the live sources into a list the caller owns.</summary>
    public void GetActiveSources(List<AudioSource> into) => into.AddRange(_sources);

    /// <summary>
    /// Plays through another backend from now on; hosts call it once at start. Main clips that are playing start
    /// again in the new one; one-shots are dropped. The old backend is disposed: the system owns its backend.
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend) || _shutDown)
        {
            return;
        }

        var old = _backend;
        _backend = backend;
        foreach (var s in _sources)
        {
            s.MoveTo(old, backend);
            NoteVoiced(s);
        }

        old.Dispose();
        _engine.Log.Info("audio: playing through the " + backend.Name + " backend");
    }

    /// <summary>Prepares clips so their first play does not stall.</summary>
    public void Preload(AudioClip clip)
    {
        if (!_shutDown && clip != null)
        {
            _backend.Load(clip);
        }
    }

    internal int StartVoice(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        if (_shutDown)
        {
            return 0;
        }

        var voice = _backend.Play(source.MakeStart(clip, volume, loop, oneShot));
        if (voice != 0 && IsLive(source))
        {
            NoteVoiced(source);
        }

        return voice;
    }

    private void NoteVoiced(AudioSource source)
    {
        if (_voicedSet.Add(source))
        {
            _voiced.Add(source);
        }
    }

    private bool IsLive(AudioSource source)
    {
        var i = source.SystemIndex;
        return i >= 0 && i < _sources.Count && ReferenceEquals(_sources[i], source);
    }

    internal void Register(AudioSource source)
    {
        if (source.SystemIndex >= 0)
        {
            return;
        }

        source.SystemIndex = _sources.Count;
        _sources.Add(source);
        if (source.HasVoices)
        {
            NoteVoiced(source);
        }
    }

    internal void Unregister(AudioSource source)
    {
        var i = source.SystemIndex;
        if (i < 0 || i >= _sources.Count || !ReferenceEquals(_sources[i], source))
        {
            return;
        }

        var last = _sources[^1];
        _sources[i] = last;
        last.SystemIndex = i;
        _sources.RemoveAt(_sources.Count - 1);
        source.SystemIndex = -1;
    }

    internal void Update()
    {
        if (_shutDown)
        {
            return;
        }

        // Sound follows the wall clock: a stopped game clock (pause) must not stretch a click or the music.
        _backend.Update(_engine.Time.UnscaledDeltaTime);
        var ear = Ear();
        for (var i = 0; i < _voiced.Count;)
        {
            var s = _voiced[i];
            if (IsLive(s))
            {
                s.Tick(_backend, ear);
                if (s.HasVoices && IsLive(s))
                {
                    i++;
                    continue;
                }
            }

            // Silent, or no longer live: it joins again with its next voice, or when it comes back live with one.
            _voicedSet.Remove(s);
            _voiced.RemoveAt(i);
        }
    }

    /// <summary>Where sounds are heard from now.</summary>
    internal ListenerPose Ear()
    {
        var ear = Listener;
        if (ear != null && (ear.SceneObject.IsDestroyed || !ear.SceneObject.ActiveInHierarchy))
        {
            ear = null;
        }

        ear ??= _engine.Rendering.MainCamera?.Transform;
        return ear == null ? default : new ListenerPose(true, ear.Position, ear.Right);
    }

    internal void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        try
        {
            _backend.Dispose();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, "closing the audio backend");
        }
    }

    private void RefreshAll()
    {
        foreach (var s in _sources)
        {
            s.Refresh();
        }
    }
}

internal readonly record struct ListenerPose(bool Exists, Vector3 Position, Vector3 Right);
