namespace Lanesplit.Engine.Audio;

/// <summary>A voice start as the recorder saw it. <see cref="Time"/> is the recorder's clock in real seconds.</summary>
public readonly record struct PlayedSound(double Time, string Clip, string? Source, float Volume, float Pitch, bool Loop, bool OneShot);

/// <summary>One voice's settings at one update of the recorder, kept while <see cref="SilentAudioBackend.RecordVoices"/> is on.</summary>
public readonly record struct VoiceSample(double Time, int Voice, string Clip, string? Source, float Volume, float Pitch, float Pan);

/// <summary>A voice that exists now, with its current settings.</summary>
public readonly record struct PlayingSound(int Voice, string Clip, string? Source, float Volume, float Pitch, float Pan, bool Loop, bool OneShot, bool Paused, float Time);

/// <summary>
/// The backend for headless runs and tests: plays nothing, but keeps a log of every voice started and the voices
/// that exist now, and moves their play positions with real time so clips that do not loop come to an end.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Voices made up front: more than a race plays at once, so starting sounds allocates nothing.</summary>
    private const int WorkingVoices = 32;

    private readonly List<Voice> _voices = new(WorkingVoices);
    private readonly Dictionary<int, Voice> _byId = new(WorkingVoices);
    private readonly Stack<Voice> _spare = new(WorkingVoices);
    private readonly List<PlayedSound> _played = [];
    private readonly List<VoiceSample> _samples = [];
    private int _nextId = 1;
    private bool _disposed;

    public SilentAudioBackend()
    {
        for (var i = 0; i < WorkingVoices; i++)
        {
            _spare.Push(new Voice());
        }
    }

    public string Name => "silent";

    /// <summary>
    /// The most log entries kept; the oldest are dropped, so a long headless run stays small. 0 keeps none, for a
    /// window without a sound device, where nobody reads the log and its growth would only allocate.
    /// </summary>
    public int LogLimit { get; set; } = 4096;

    /// <summary>
    /// Off by default. On, every update keeps each voice's volume, pitch and pan in <see cref="VoiceSamples"/>, and
    /// sounds that only matter to a listener (the moving voices of a road) are worked out as if one were there.
    /// Off, such sounds skip their work entirely, since nothing is heard.
    /// </summary>
    public bool RecordVoices { get; set; }

    /// <summary>The most voice samples kept; the oldest are dropped.</summary>
    public int VoiceSampleLimit { get; set; } = 200_000;

    /// <summary>Voice settings over time, oldest first, while <see cref="RecordVoices"/> is on.</summary>
    public IReadOnlyList<VoiceSample> VoiceSamples => _samples;

    /// <summary>Real seconds this backend has been updated for.</summary>
    public double Clock { get; private set; }

    /// <summary>Every voice started, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices that exist now (playing or paused).</summary>
    public int ActiveVoiceCount => _voices.Count;

    /// <summary>A snapshot of the voices that exist now, in the order they started.</summary>
    public IReadOnlyList<PlayingSound> Playing
    {
        get
        {
            var list = new List<PlayingSound>(_voices.Count);
            CopyPlaying(list);
            return list;
        }
    }

    public void CopyPlaying(List<PlayingSound> into)
    {
        foreach (var v in _voices)
        {
            into.Add(v.Snapshot());
        }
    }

    /// <summary>Whether a voice of this clip is audible-playing now (not paused).</summary>
    public bool IsPlaying(string clip)
    {
        foreach (var v in _voices)
        {
            if (!v.Paused && v.Clip.Name == clip)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The oldest existing voice of this clip, or null.</summary>
    public PlayingSound? Find(string clip)
    {
        foreach (var v in _voices)
        {
            if (v.Clip.Name == clip)
            {
                return v.Snapshot();
            }
        }

        return null;
    }

    /// <summary>How many times the clip was started since the log was last cleared.</summary>
    public int CountPlayed(string clip)
    {
        var n = 0;
        foreach (var p in _played)
        {
            if (p.Clip == clip)
            {
                n++;
            }
        }

        return n;
    }

    public void ClearLog()
    {
        _played.Clear();
        _samples.Clear();
    }

    /// <summary>
    /// Gives the log its full size now; the engine calls it as a scene loads, so that the sounds of a long run that
    /// follows never grow it.
    /// </summary>
    public void ReserveLog() => _played.EnsureCapacity(Math.Max(0, LogLimit));

    public void Load(AudioClip clip)
    {
    }

    public int Play(in VoiceStart start)
    {
        if (_disposed || start.Clip == null)
        {
            return 0;
        }

        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = _nextId++;
        if (_nextId == int.MaxValue)
        {
            _nextId = 1;
        }

        v.Clip = start.Clip;
        v.Source = start.Source;
        v.Volume = start.Volume;
        v.Pitch = start.Pitch;
        v.Pan = start.Pan;
        v.Loop = start.Loop;
        v.Paused = start.Paused;
        v.OneShot = start.OneShot;
        v.Position = 0;

        // Nothing is heard, so there is no frame to keep on time: make a deferred clip now, which keeps headless runs
        // and tests the same from run to run.
        start.Clip.MakeNow();
        _voices.Add(v);
        _byId[v.Id] = v;
        if (LogLimit <= 0)
        {
            _played.Clear();
            return v.Id;
        }

        if (_played.Count >= LogLimit)
        {
            _played.RemoveRange(0, Math.Min(_played.Count, (LogLimit / 8) + 1));
        }

        _played.Add(new PlayedSound(Clock, start.Clip.Name, start.Source, start.Volume, start.Pitch, start.Loop, start.OneShot));
        return v.Id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_byId.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_byId.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
        }
    }

    public void SetPan(int voice, float pan)
    {
        if (_byId.TryGetValue(voice, out var v))
        {
            v.Pan = pan;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_byId.TryGetValue(voice, out var v))
        {
            v.Loop = loop;
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_byId.TryGetValue(voice, out var v))
        {
            v.Paused = paused;
        }
    }

    public void Stop(int voice)
    {
        if (_byId.TryGetValue(voice, out var v))
        {
            Remove(v, IndexOf(v));
        }
    }

    public bool IsActive(int voice) => _byId.ContainsKey(voice);

    public float GetTime(int voice) => _byId.TryGetValue(voice, out var v) ? (float)v.Position : 0f;

    public void Update(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime <= 0f)
        {
            return;
        }

        Clock += realDeltaTime;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Paused)
            {
                continue;
            }

            var length = v.Clip.Length;
            v.Position += realDeltaTime * v.Pitch;
            if (v.Position < length)
            {
                continue;
            }

            if (v.Loop && length > 0f)
            {
                v.Position %= length;
            }
            else
            {
                Remove(v, i);
            }
        }

        if (RecordVoices)
        {
            Sample();
        }
    }

    private void Sample()
    {
        if (_samples.Count + _voices.Count > VoiceSampleLimit)
        {
            _samples.RemoveRange(0, Math.Min(_samples.Count, (VoiceSampleLimit / 8) + _voices.Count));
        }

        foreach (var v in _voices)
        {
            _samples.Add(new VoiceSample(Clock, v.Id, v.Clip.Name, v.Source, v.Volume, v.Pitch, v.Pan));
        }
    }

    /// <summary>Ends every voice; the log stays readable.</summary>
    public void Dispose()
    {
        _disposed = true;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            Remove(_voices[i], i);
        }
    }

    // By reference: the list's own search makes the type's default comparer on its first use, which is mid-race.
    private int IndexOf(Voice v)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (ReferenceEquals(_voices[i], v))
            {
                return i;
            }
        }

        return -1;
    }

    private void Remove(Voice v, int index)
    {
        if (index >= 0)
        {
            _voices.RemoveAt(index);
        }

        _byId.Remove(v.Id);
        v.Clip = null!;
        _spare.Push(v);
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public string? Source;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public bool Paused;
        public bool OneShot;
        public double Position;

        public PlayingSound Snapshot() => new(Id, Clip.Name, Source, Volume, Pitch, Pan, Loop, OneShot, Paused, (float)Position);
    }
}
