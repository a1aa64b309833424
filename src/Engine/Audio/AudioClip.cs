using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Audio;

/// <summary>
/// A sound as mono samples in -1..1, kept as signed 16-bit values: half the memory of floats, and the same depth
/// the sound device is fed at. Clips are immutable once made, so one clip can be shared by every engine, every
/// source and every backend at once. A deferred clip (<see cref="Deferred"/>) exists before its samples do: it can
/// be handed to sources at once, backends wait for <see cref="IsReady"/> before they play it, and anything that reads
/// its samples earlier makes them there and then.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every generated clip uses; backends may assume it.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Full scale: -1 and 1 map to -32767 and 32767, so the range stays symmetric.</summary>
    internal const float Scale = 32767f;

    private readonly Lock _gate = new();
    private volatile short[]? _pcm;
    private Func<string, AudioClip>? _make;
    private int _queued;
    private int _sampleRate;

    /// <summary>Reads <paramref name="samples"/> once; values outside -1..1 are clamped and NaN reads as silence.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        _sampleRate = sampleRate > 0 ? sampleRate : DefaultSampleRate;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = ToPcm(samples[i]);
        }

        _pcm = pcm;
    }

    private AudioClip(string name, short[]? pcm, Func<string, AudioClip>? make, int sampleRate)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        _sampleRate = sampleRate;
        _make = make;
        _pcm = pcm;
    }

    public string Name { get; }

    /// <summary>Whether the samples exist; a deferred clip reads false until it has been made.</summary>
    public bool IsReady => _pcm != null;

    public int SampleRate
    {
        get
        {
            _ = Pcm;
            return _sampleRate;
        }
    }

    public int SampleCount => Pcm.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>The samples as -1..1 values, read straight from the 16-bit store.</summary>
    public ClipSamples Samples => new(Pcm);

    /// <summary>The 16-bit samples as stored, for backends that copy them to the device.</summary>
    public ReadOnlySpan<short> Pcm16 => Pcm;

    private short[] Pcm => _pcm ?? MakeNow();

    /// <summary>
    /// A clip whose samples <paramref name="make"/> produces on first need (from any thread; it runs once). The
    /// made clip's name is ignored: this clip keeps its own, and its identity, so sources may hold it meanwhile.
    /// </summary>
    public static AudioClip Deferred(string name, Func<string, AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, null, make, DefaultSampleRate);
    }

    /// <summary>A clip from signed 16-bit samples (copied).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate = DefaultSampleRate)
    {
        var copy = pcm.ToArray();
        for (var i = 0; i < copy.Length; i++)
        {
            // -32768 has no positive twin; keep the range symmetric as every other clip's is.
            copy[i] = Math.Max(copy[i], (short)-32767);
        }

        return new AudioClip(name, copy, null, sampleRate > 0 ? sampleRate : DefaultSampleRate);
    }

    /// <summary>Makes a deferred clip's samples now, if they are not made yet; returns once they exist.</summary>
    public short[] MakeNow()
    {
        var pcm = _pcm;
        if (pcm != null)
        {
            return pcm;
        }

        lock (_gate)
        {
            if (_pcm == null)
            {
                var made = _make!(Name);
                var madePcm = made.Pcm;
                _sampleRate = made._sampleRate;
                _make = null;
                _pcm = madePcm;
            }

            return _pcm;
        }
    }

    /// <summary>Has a worker thread make a deferred clip's samples, unless they exist or are on their way; returns at once.</summary>
    public void MakeSoon()
    {
        if (_pcm == null && Interlocked.Exchange(ref _queued, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static clip => clip.MakeNow(), this, preferLocal: false);
        }
    }

    public short[] ToPcm16() => (short[])Pcm.Clone();

    /// <summary>The clip as a 16-bit mono WAV file, for loaders that want a file in memory and for listening to it.</summary>
    public byte[] ToWav()
    {
        const int headerSize = 44;
        var pcm = Pcm;
        var rate = _sampleRate;
        var dataSize = pcm.Length * 2;
        var wav = new byte[headerSize + dataSize];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        var data = span[headerSize..];
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], pcm[i]);
        }

        return wav;
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        var peak = 0;
        foreach (var s in Pcm)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / Scale;
    }

    public override string ToString() => Name;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static short ToPcm(float s) => float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * Scale);
}

/// <summary>A clip's 16-bit samples read as -1..1 floats: index, slice, enumerate or copy them out.</summary>
public readonly ref struct ClipSamples
{
    private readonly ReadOnlySpan<short> _pcm;

    internal ClipSamples(ReadOnlySpan<short> pcm) => _pcm = pcm;

    public int Length => _pcm.Length;

    public bool IsEmpty => _pcm.IsEmpty;

    public float this[int index] => _pcm[index] / AudioClip.Scale;

    public ClipSamples Slice(int start, int length) => new(_pcm.Slice(start, length));

    public ClipSamples Slice(int start) => new(_pcm[start..]);

    /// <summary>Writes the samples as floats to the start of <paramref name="target"/>, which must be long enough.</summary>
    public void CopyTo(Span<float> target)
    {
        if (target.Length < _pcm.Length)
        {
            throw new ArgumentException("the target is shorter than the samples", nameof(target));
        }

        for (var i = 0; i < _pcm.Length; i++)
        {
            target[i] = _pcm[i] / AudioClip.Scale;
        }
    }

    public float[] ToArray()
    {
        var array = new float[_pcm.Length];
        CopyTo(array);
        return array;
    }

    public Enumerator GetEnumerator() => new(_pcm);

    public ref struct Enumerator
    {
        private readonly ReadOnlySpan<short> _pcm;
        private int _index;

        internal Enumerator(ReadOnlySpan<short> pcm)
        {
            _pcm = pcm;
            _index = -1;
        }

        public readonly float Current => _pcm[_index] / AudioClip.Scale;

        public bool MoveNext() => ++_index < _pcm.Length;
    }
}
