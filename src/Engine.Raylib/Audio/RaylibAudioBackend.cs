using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Raylib_cs;

namespace Lanesplit.Engine.Raylib.Audio;

/// <summary>
/// Plays through raylib's audio device. Every voice is a 16-bit audio stream that this backend feeds from the
/// clip's samples each frame, so loops wrap inside the feed with no gap and each voice has its own volume, pitch and
/// pan. Streams are pooled and reused; nothing is allocated per frame. A voice of a clip that is still being made
/// waits, silent, and starts from the top once the clip is ready, so a late clip is late rather than broken.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>The line logged when there is no device and the game runs silent.</summary>
    public const string NoDeviceMessage = "audio: no sound device; running silent";

    /// <summary>Frames per half of a stream's double buffer: about 93 ms at 44.1 kHz, enough to ride out a slow frame
    /// even at pitch 3. Start latency is unaffected because both halves are filled before a voice starts.</summary>
    private const int ChunkFrames = 4096;

    private const int MaxVoices = 48;

    // The device mixes in stereo floats; the limiter's release is timed for a typical device rate.
    private const int DeviceChannels = 2;
    private const int DeviceRateGuess = 48000;
    private const int SlotBits = 6;
    private const int SlotMask = (1 << SlotBits) - 1;

    // The whole mix passes through it on the device's thread, after every voice is summed and before the device
    // converts it: however many sounds play at once, none clips.
    private static readonly PeakLimiter MixLimiter = new(DeviceRateGuess);

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly short[] _scratch = new short[ChunkFrames];
    private readonly Log _log;
    private long _startCounter;
    private bool _disposed;

    private RaylibAudioBackend(Log log)
    {
        _log = log;
        for (var i = 0; i < MaxVoices; i++)
        {
            _voices[i] = new Voice();
        }
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the default sound device. Returns null, after logging <see cref="NoDeviceMessage"/>, when there is
    /// none (no sound card, a headless machine) or the native library cannot be loaded.
    /// </summary>
    public static IAudioBackend? TryCreate(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            bool ready;
            using (AlsaQuiet.Begin())
            {
                Raylib_cs.Raylib.InitAudioDevice();
                ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            }

            // A failed init has already released raylib's audio context; closing it again would only warn.
            if (!ready)
            {
                log.Info(NoDeviceMessage);
                return null;
            }

            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            Raylib_cs.Raylib.AttachAudioMixedProcessor(&LimitMix);
            return new RaylibAudioBackend(log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info(NoDeviceMessage);
            return null;
        }
    }

    public void Load(AudioClip clip)
    {
        // Voices stream straight from the clip's samples; there is nothing to upload, only a clip to have made.
        clip?.MakeSoon();
    }

    public int Play(in VoiceStart start)
    {
        if (_disposed || start.Clip == null)
        {
            return 0;
        }

        var slot = FindSlot();
        if (slot < 0)
        {
            return 0;
        }

        var v = _voices[slot];
        if (!v.HasStream)
        {
            v.Stream = Raylib_cs.Raylib.LoadAudioStream(AudioClip.DefaultSampleRate, 16, 1);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(v.Stream))
            {
                _log.Warning("audio: could not open a stream for " + start.Clip.Name);
                return 0;
            }

            v.HasStream = true;
        }
        else
        {
            // Stopping resets the stream and marks both halves of its buffer free.
            Raylib_cs.Raylib.StopAudioStream(v.Stream);
        }

        v.Generation = (v.Generation + 1) & 0xFFFFF;
        v.InUse = true;
        v.Clip = start.Clip;
        v.Loop = start.Loop;
        v.Paused = start.Paused;
        v.Started = false;
        v.ReadPosition = 0;
        v.SilentChunks = 0;
        v.PlayedSeconds = 0;
        v.RateScale = 1f;
        v.Pitch = start.Pitch;
        v.StartOrder = ++_startCounter;
        v.Waiting = !start.Clip.IsReady;
        Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, Math.Clamp(start.Volume, 0f, 1f));
        Raylib_cs.Raylib.SetAudioStreamPan(v.Stream, RaylibPan(start.Pan));
        if (v.Waiting)
        {
            start.Clip.MakeSoon();
        }
        else
        {
            StartFeeding(v);
        }

        return (v.Generation << SlotBits) | slot;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Get(voice) is { } v)
        {
            Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Get(voice) is { } v)
        {
            v.Pitch = pitch;
            Raylib_cs.Raylib.SetAudioStreamPitch(v.Stream, MathF.Max(0.01f, pitch * v.RateScale));
        }
    }

    public void SetPan(int voice, float pan)
    {
        if (Get(voice) is { } v)
        {
            Raylib_cs.Raylib.SetAudioStreamPan(v.Stream, RaylibPan(pan));
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Get(voice) is { } v)
        {
            v.Loop = loop;
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (Get(voice) is not { } v || v.Paused == paused)
        {
            return;
        }

        v.Paused = paused;
        if (paused)
        {
            if (v.Started)
            {
                Raylib_cs.Raylib.PauseAudioStream(v.Stream);
            }
        }
        else if (v.Started)
        {
            Raylib_cs.Raylib.ResumeAudioStream(v.Stream);
        }
        else if (!v.Waiting)
        {
            Begin(v);
        }
    }

    public void Stop(int voice)
    {
        if (Get(voice) is { } v)
        {
            Release(v);
        }
    }

    public bool IsActive(int voice) => Get(voice) != null;

    public float GetTime(int voice) => Get(voice) is { } v ? (float)v.PlayedSeconds : 0f;

    public void Update(float realDeltaTime)
    {
        if (_disposed)
        {
            return;
        }

        var dt = float.IsFinite(realDeltaTime) && realDeltaTime > 0f ? realDeltaTime : 0f;
        foreach (var v in _voices)
        {
            if (v.InUse && v.Waiting && v.Clip!.IsReady)
            {
                v.Waiting = false;
                StartFeeding(v);
                continue;
            }

            if (!v.InUse || v.Paused || !v.Started)
            {
                continue;
            }

            var length = v.Clip!.Length;
            v.PlayedSeconds += dt * v.Pitch;
            if (v.PlayedSeconds >= length)
            {
                v.PlayedSeconds = v.Loop && length > 0f ? v.PlayedSeconds % length : length;
            }

            Feed(v);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var v in _voices)
        {
            if (v.HasStream)
            {
                Raylib_cs.Raylib.StopAudioStream(v.Stream);
                Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
                v.HasStream = false;
            }

            v.InUse = false;
            v.Clip = null;
        }

        Raylib_cs.Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        if (buffer != null && frames > 0 && frames < int.MaxValue / DeviceChannels)
        {
            MixLimiter.Process(new Span<float>(buffer, (int)frames * DeviceChannels), DeviceChannels);
        }
    }

    /// <summary>Our pan runs -1 left to 1 right; raylib's runs 1 left to 0 right, 0.5 centred.</summary>
    private static float RaylibPan(float pan) => 0.5f - (0.5f * Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f));

    /// <summary>Fills the voice's buffer from a ready clip and, unless the voice is paused, starts it.</summary>
    private void StartFeeding(Voice v)
    {
        var clip = v.Clip!;
        v.DataEnded = clip.SampleCount == 0;
        v.RateScale = (float)clip.SampleRate / AudioClip.DefaultSampleRate;
        Raylib_cs.Raylib.SetAudioStreamPitch(v.Stream, MathF.Max(0.01f, v.Pitch * v.RateScale));
        Feed(v);
        if (v.InUse && !v.Paused)
        {
            Begin(v);
        }
    }

    private static void Begin(Voice v)
    {
        Raylib_cs.Raylib.PlayAudioStream(v.Stream);
        v.Started = true;
    }

    private Voice? Get(int voice)
    {
        if (_disposed || voice <= 0)
        {
            return null;
        }

        var slot = voice & SlotMask;
        if (slot >= MaxVoices)
        {
            return null;
        }

        var v = _voices[slot];
        return v.InUse && v.Generation == (voice >> SlotBits) ? v : null;
    }

    private int FindSlot()
    {
        var oldest = -1;
        for (var i = 0; i < MaxVoices; i++)
        {
            var v = _voices[i];
            if (!v.InUse)
            {
                return i;
            }

            if (!v.Loop && (oldest < 0 || v.StartOrder < _voices[oldest].StartOrder))
            {
                oldest = i;
            }
        }

        // Every voice busy: cut the oldest sound that would end anyway, never a loop (music, engines).
        if (oldest >= 0)
        {
            Release(_voices[oldest]);
        }

        return oldest;
    }

    /// <summary>Fills every free half of the voice's buffer; ends the voice once its last samples have been heard.</summary>
    private void Feed(Voice v)
    {
        while (v.InUse && Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream))
        {
            if (v.DataEnded && !v.Loop)
            {
                // A free half after a silent one means the half holding the last samples has played out.
                if (v.SilentChunks >= 1)
                {
                    Release(v);
                    return;
                }

                v.SilentChunks++;
            }

            FillChunk(v);
            fixed (short* p = _scratch)
            {
                Raylib_cs.Raylib.UpdateAudioStream(v.Stream, p, ChunkFrames);
            }
        }
    }

    private void FillChunk(Voice v)
    {
        var target = _scratch.AsSpan();
        var samples = v.Clip!.Pcm16;
        var written = 0;
        while (written < ChunkFrames)
        {
            if (samples.Length == 0 || (v.DataEnded && !v.Loop))
            {
                target[written..].Clear();
                return;
            }

            if (v.ReadPosition >= samples.Length)
            {
                if (v.Loop)
                {
                    v.ReadPosition = 0;
                    v.DataEnded = false;
                }
                else
                {
                    v.DataEnded = true;
                    continue;
                }
            }

            var n = Math.Min(ChunkFrames - written, samples.Length - v.ReadPosition);
            samples.Slice(v.ReadPosition, n).CopyTo(target[written..]);
            written += n;
            v.ReadPosition += n;
            if (v.ReadPosition >= samples.Length && !v.Loop)
            {
                v.DataEnded = true;
            }
        }
    }

    private static void Release(Voice v)
    {
        if (v.HasStream)
        {
            Raylib_cs.Raylib.StopAudioStream(v.Stream);
        }

        v.InUse = false;
        v.Clip = null;
    }

    private sealed class Voice
    {
        public AudioStream Stream;
        public bool HasStream;
        public bool InUse;
        public int Generation;
        public AudioClip? Clip;
        public bool Loop;
        public bool Paused;
        public bool Started;
        public bool Waiting;
        public int ReadPosition;
        public bool DataEnded;
        public int SilentChunks;
        public double PlayedSeconds;
        public float RateScale;
        public float Pitch;
        public long StartOrder;
    }
}
