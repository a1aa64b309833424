using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;

namespace Lanesplit.Game.Audio;

/// <summary>
/// Each of the nearest traffic vehicles heard from where it is: its kind's engine-and-tyres loop, panned by the
/// audio source from its side of the listener, pitched by the Doppler shift of its speed toward or away from the
/// listener, louder as it nears and gone soon after it has been passed. A few voices are shared out to the nearest
/// vehicles each frame; a vehicle that leaves the set fades out before its voice goes to another, and one that joins
/// fades in, so nothing clicks. The voices' summed level is held under <see cref="Headroom"/>, so a road full of
/// traffic never clips the mix. With nothing to hear (a silent backend that records nothing) no work is done.
/// </summary>
public sealed class TrafficVoices : Component
{
    /// <summary>Voices shared out among the vehicles, counting those still fading out.</summary>
    public const int MaxVoices = 6;

    /// <summary>How many of the nearest vehicles are voiced at once.</summary>
    public const int Nearest = 4;

    /// <summary>Metres from the listener beyond which a vehicle is not heard.</summary>
    public const float HearingRange = 90f;

    /// <summary>The most the voices add up to, summed level.</summary>
    public const float Headroom = 0.9f;

    /// <summary>Seconds a voice takes to fade in or out when its vehicle joins or leaves the nearest.</summary>
    public const float FadeSeconds = 0.3f;

    public const float SpeedOfSound = 343f;

    // Full level within this distance; beyond it the level falls as one over the distance.
    private const float NearDistance = 4f;

    // Behind the listener a passed vehicle falls silent over this many metres, well before the pool places it ahead
    // again, so its voice is never cut while it is still loud.
    private const float BehindFade = 22f;

    // Metres a second beyond which the listener is taken to have jumped rather than moved.
    private const float MaxEarSpeed = 120f;

    // A vehicle holding a voice counts as this much nearer, so two at nearly the same distance do not trade voices.
    private const float HoldBias = 0.85f;

    public TrafficPool? pool;

    private readonly Slot[] _slots = new Slot[MaxVoices];
    private readonly TrafficVehicle?[] _wanted = new TrafficVehicle?[Nearest];
    private readonly float[] _wantedDistance = new float[Nearest];
    private Vector3 _earLast;
    private Vector3 _earVelocity;
    private bool _hasEar;
    private bool _tookOver;

    /// <summary>Voices playing now (fading ones included).</summary>
    public int VoicesPlaying
    {
        get
        {
            var n = 0;
            foreach (var s in _slots)
            {
                n += s?.Vehicle != null ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The vehicle voiced by slot <paramref name="index"/>, or null.</summary>
    public TrafficVehicle? VehicleOf(int index) => (uint)index < MaxVoices ? _slots[index]?.Vehicle : null;

    /// <summary>The audio source of slot <paramref name="index"/>.</summary>
    public AudioSource? SourceOf(int index) => (uint)index < MaxVoices ? _slots[index]?.Source : null;

    /// <summary>Voices the pool's traffic, on an object of its own in the scene being built.</summary>
    public static TrafficVoices AddTo(GameEngine engine, TrafficPool traffic)
    {
        var voices = engine.CreateObject("Traffic Voices").AddComponent<TrafficVoices>();
        voices.pool = traffic;
        return voices;
    }

    /// <summary>
    /// Pitch factor heard from a source moving at <paramref name="sourceVelocity"/> by a listener moving at
    /// <paramref name="listenerVelocity"/>, along the line between them: above 1 while they close, below 1 while they
    /// part. Kept within 0.5..2 so a cut of the camera cannot shriek.
    /// </summary>
    public static float Doppler(Vector3 source, Vector3 sourceVelocity, Vector3 listener, Vector3 listenerVelocity)
    {
        var line = listener - source;
        var d = line.Length();
        if (!(d > 1e-3f))
        {
            return 1f;
        }

        var n = line / d;
        var toward = Math.Clamp(Vector3.Dot(sourceVelocity, n), -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
        var listenerAway = Math.Clamp(Vector3.Dot(listenerVelocity, n), -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
        var f = (SpeedOfSound - listenerAway) / (SpeedOfSound - toward);
        return float.IsFinite(f) ? Math.Clamp(f, 0.5f, 2f) : 1f;
    }

    protected override void OnCreated()
    {
        for (var i = 0; i < MaxVoices; i++)
        {
            var o = Engine.CreateObject("Traffic Voice " + i, Transform);
            var source = o.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;

            // The distance law is this component's; the source only pans.
            source.MinDistance = 1e6f;
            source.MaxDistance = 2e6f;
            source.Loop = true;
            source.Volume = 0f;
            _slots[i] = new Slot(source);
        }
    }

    protected override void OnDisabled()
    {
        foreach (var s in _slots)
        {
            s?.Release();
        }

        _hasEar = false;
    }

    protected override void OnFrame()
    {
        if (pool == null)
        {
            return;
        }

        TakeOverHums();
        var ear = Ear();
        if (!Engine.Audio.VoicesHeard || ear == null)
        {
            ReleaseAll();
            return;
        }

        var dt = Engine.Time.DeltaTime;
        if (!(dt > 0f))
        {
            // Paused: the listener's pause holds the voices where they are.
            return;
        }

        var earPosition = ear.Position;
        TrackEar(earPosition, dt);
        PickNearest(earPosition);
        Share();

        var total = 0f;
        var forward = ear.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        foreach (var s in _slots)
        {
            if (s.Vehicle == null)
            {
                continue;
            }

            var wanted = IsWanted(s.Vehicle);
            // A new voice starts from silence in its first frame and fades in from there.
            s.Fade = s.Started ? MathUtil.MoveTowards(s.Fade, wanted ? 1f : 0f, dt / FadeSeconds) : 0f;
            if (!wanted && s.Fade <= 0f)
            {
                s.Release();
                continue;
            }

            var v = s.Vehicle;
            var at = v.Transform.Position + new Vector3(0f, 0.8f, 0f);
            s.Source.Transform.Position = at;
            var velocity = new Vector3(0f, 0f, v.Speed * v.Direction);
            var pitch = Doppler(at, velocity, earPosition, _earVelocity);
            s.Pitch = s.Started ? MathUtil.Damp(s.Pitch, pitch, 12f, dt) : pitch;
            s.Level = Loudness(v, at - earPosition, forward) * s.Fade;
            total += s.Level;
        }

        var scale = total > Headroom ? Headroom / total : 1f;
        foreach (var s in _slots)
        {
            if (s.Vehicle == null)
            {
                continue;
            }

            s.Source.Pitch = s.Pitch;
            s.Source.Volume = s.Level * scale;
            if (!s.Started)
            {
                s.Started = true;
                s.Source.Play();
            }
        }
    }

    private static float KindLevel(TrafficKind kind) => kind switch
    {
        TrafficKind.Truck => 0.75f,
        TrafficKind.Bus => 0.7f,
        TrafficKind.Van => 0.55f,
        _ => 0.5f,
    };

    private static AudioClip ClipOf(TrafficKind kind) => kind switch
    {
        TrafficKind.Truck => GameSounds.TrafficTruck,
        TrafficKind.Bus => GameSounds.TrafficBus,
        TrafficKind.Van => GameSounds.TrafficVan,
        _ => GameSounds.TrafficCar,
    };

    private static float Loudness(TrafficVehicle v, Vector3 offset, Vector3 forward)
    {
        var d = offset.Length();
        if (!(d < HearingRange))
        {
            return 0f;
        }

        var level = NearDistance / MathF.Max(NearDistance, d);

        // Fades out over the last fifth of the range rather than stopping at its edge.
        level *= MathF.Min(1f, (HearingRange - d) / (HearingRange * 0.2f));
        var behind = -Vector3.Dot(offset, forward);
        if (behind > 0f)
        {
            var t = MathF.Max(0f, 1f - (behind / BehindFade));
            level *= t * t;
        }

        return KindLevel(v.Kind) * level;
    }

    /// <summary>Where the audio sources are heard from: the listener the engine pans by, else the main camera.</summary>
    private Transform? Ear()
    {
        var ear = Engine.Audio.Listener;
        if (ear != null && (ear.SceneObject.IsDestroyed || !ear.SceneObject.ActiveInHierarchy))
        {
            ear = null;
        }

        return ear ?? Engine.Rendering.MainCamera?.Transform;
    }

    private void TrackEar(Vector3 position, float dt)
    {
        if (_hasEar)
        {
            var step = position - _earLast;

            // A jump of the camera (a view switch, a respawn) is no speed: nothing on the road moves that fast.
            var velocity = step.Length() > MathF.Max(2f, MaxEarSpeed * dt) ? _earVelocity : step / dt;
            _earVelocity = Vector3.Lerp(_earVelocity, velocity, 0.5f);
        }

        _earLast = position;
        _hasEar = true;
    }

    private void PickNearest(Vector3 ear)
    {
        Array.Clear(_wanted);
        var vehicles = pool!.Vehicles;
        for (var i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!v.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector3.Distance(v.Transform.Position, ear);
            if (!(d < HearingRange))
            {
                continue;
            }

            if (SlotOf(v) != null)
            {
                d *= HoldBias;
            }

            Insert(v, d);
        }
    }

    private void Insert(TrafficVehicle v, float d)
    {
        var k = Nearest - 1;
        if (_wanted[k] != null && d >= _wantedDistance[k])
        {
            return;
        }

        while (k > 0 && (_wanted[k - 1] == null || _wantedDistance[k - 1] > d))
        {
            _wanted[k] = _wanted[k - 1];
            _wantedDistance[k] = _wantedDistance[k - 1];
            k--;
        }

        _wanted[k] = v;
        _wantedDistance[k] = d;
    }

    /// <summary>Gives each wanted vehicle without a voice a free one; it starts silent and fades in.</summary>
    private void Share()
    {
        foreach (var v in _wanted)
        {
            if (v == null || SlotOf(v) != null)
            {
                continue;
            }

            var free = FreeSlot();
            if (free == null)
            {
                // Every voice is busy fading out; the vehicle gets one in a frame or two.
                return;
            }

            free.Take(v, ClipOf(v.Kind));
        }
    }

    private bool IsWanted(TrafficVehicle v)
    {
        foreach (var w in _wanted)
        {
            if (ReferenceEquals(w, v))
            {
                return true;
            }
        }

        return false;
    }

    private Slot? SlotOf(TrafficVehicle v)
    {
        foreach (var s in _slots)
        {
            if (ReferenceEquals(s.Vehicle, v))
            {
                return s;
            }
        }

        return null;
    }

    private Slot? FreeSlot()
    {
        foreach (var s in _slots)
        {
            if (s.Vehicle == null)
            {
                return s;
            }
        }

        return null;
    }

    private void ReleaseAll()
    {
        foreach (var s in _slots)
        {
            if (s.Vehicle != null)
            {
                s.Release();
            }
        }

        _hasEar = false;
    }

    /// <summary>The pool's flat engine hums would double these voices: the vehicles' own engine sources go quiet.</summary>
    private void TakeOverHums()
    {
        if (_tookOver)
        {
            return;
        }

        _tookOver = true;
        foreach (var v in pool!.Vehicles)
        {
            v.EngineSound?.Stop();
            v.EngineSound = null;
        }
    }

    private sealed class Slot(AudioSource source)
    {
        public readonly AudioSource Source = source;
        public TrafficVehicle? Vehicle;
        public float Fade;
        public float Level;
        public float Pitch = 1f;
        public bool Started;

        public void Take(TrafficVehicle vehicle, AudioClip clip)
        {
            Vehicle = vehicle;
            Fade = 0f;
            Level = 0f;
            Started = false;
            Source.Volume = 0f;
            Source.Clip = clip;
        }

        public void Release()
        {
            Vehicle = null;
            Fade = 0f;
            Started = false;
            Source.Stop();
        }
    }
}
