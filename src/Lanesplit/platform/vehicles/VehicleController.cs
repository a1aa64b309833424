using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Physics;
using Lanesplit.Platform.Template;

namespace Lanesplit.Platform.Vehicles;

/// <summary>
/// The arcade motorbike: throttle, brake and steering from the keyboard, a gamepad or fed in by touch buttons and the
/// autoplay rider; automatic gears; lights; the lean and wheels of the model. Each physics step it reads the body's
/// velocity (so pushes, spawn launches and recoveries count), works out the new one and writes it back.
/// </summary>
public sealed class VehicleController : Component
{
    private const float KmhPerMs = 3.6f;

    private readonly BikeDynamics _dynamics = new();
    private BikeTuning _tuning = new();
    private EffectiveTuning _effective = EffectiveTuning.From(new BikeTuning(), 0, 0, 0);
    private Vector3 _velocity;
    private Rigidbody? _body;
    private float _externalSteer;
    private float _externalThrottle;
    private float _externalBrake;
    private bool _externalHighBeam;
    private readonly NamedAction _steerLeft = new(RideActions.SteerLeft);
    private readonly NamedAction _steerRight = new(RideActions.SteerRight);
    private readonly NamedAction _throttle = new(RideActions.Throttle);
    private readonly NamedAction _brake = new(RideActions.Brake);
    private readonly NamedAction _highBeam = new(RideActions.HighBeam);
    private bool _canControl;
    private BikeInput _lastInput;
    private Vector3 _visualOffset;
    private float _sinceStep;

    /// <summary>The vehicle last spawned as the player's on <paramref name="engine"/>, if any.</summary>
    public static VehicleController? PlayerOf(GameEngine engine) => engine.Services.Find<PlayerSlot>()?.Controller;

    internal static void SetPlayer(GameEngine engine, VehicleController controller) => engine.Services.Set(new PlayerSlot(controller));

    /// <summary>Raised after each gear change, up or down; the player's hands animate it.</summary>
    public event Action<VehicleController>? GearShifted;

    /// <summary>Raised once when a slide on a wet road goes too far to be caught; the run treats it as a crash.</summary>
    public event Action<VehicleController>? SlideLost;

    /// <summary>Whether the road is wet (the session's rain) and the tyres grip less; read each physics step.</summary>
    public bool WetRoad { get; private set; }

    /// <summary>Whether the bike slides on the wet road now.</summary>
    public bool Sliding => _dynamics.Sliding;

    /// <summary>The way it slides: -1 left, 1 right, 0 not sliding.</summary>
    public int SlideDirection => _dynamics.SlideDirection;

    /// <summary>How far the slide has gone, 0..1 (1 is lost).</summary>
    public float Slide => _dynamics.Slide;

    /// <summary>Share of the dry grip the tyres have now.</summary>
    public float Grip => _dynamics.Grip;

    /// <summary>Base riding values of this vehicle; setting them keeps the upgrade levels.</summary>
    public BikeTuning Tuning
    {
        get => _tuning;
        set
        {
            _tuning = value ?? new BikeTuning();
            Refresh();
        }
    }

    /// <summary>The values the bike rides with after upgrades (top speed in m/s).</summary>
    public EffectiveTuning Effective => _effective;

    public int EngineLevel { get; private set; }

    public int HandlingLevel { get; private set; }

    public int BrakeLevel { get; private set; }

    /// <summary>Top speed after upgrades, km/h.</summary>
    public float TopSpeedKmh => _effective.TopSpeed * KmhPerMs;

    /// <summary>Multiplies the tuned top speed while something helps the bike along (a slipstream); 1 is as tuned.</summary>
    public float TopSpeedScale { get; set => field = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1.5f) : 1f; } = 1f;

    /// <summary>Whether the player's input is taken. Without it the bike rolls on with nothing pressed.</summary>
    public bool CanControl
    {
        get => _canControl;
        set
        {
            if (_canControl && !value)
            {
                HighBeamHeadlightsOn = false;
            }

            _canControl = value;
        }
    }

    /// <summary>Without a running engine there is no drive and no engine sound.</summary>
    public bool EngineRunning { get; set; }

    /// <summary>Held by the flash key while the player has control; other code may set it when it has not.</summary>
    public bool HighBeamHeadlightsOn { get; set; }

    public bool LowBeamHeadlightsOn { get; set; }

    /// <summary>The centre of mass: a child at the height of the rider's hips, where the near-miss rays start.</summary>
    public Transform CenterOfMass { get; internal set; } = null!;

    public BikeModel? Model { get; internal set; }

    /// <summary>Whether this is the player's vehicle (registered at spawn).</summary>
    public bool IsPlayerVehicle { get; internal set; }

    /// <summary>Keeps the bike between the road edges and on the road surface; the player's vehicle does.</summary>
    public bool KeepOnRoad { get; set; }

    /// <summary>Half the width the bike may use, from the road's centre line to the guard rail, metres.</summary>
    public float RoadHalfWidth { get; set; } = 7.5f;

    /// <summary>Height of the road surface.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Half the bike's width, kept clear of the road edge.</summary>
    public float HalfWidth { get; set; } = 0.45f;

    /// <summary>Speed along the bike's forward axis, km/h (never negative).</summary>
    public float Speed => MathF.Abs(ForwardSpeed) * KmhPerMs;

    /// <summary>Speed along the bike's forward axis, m/s, signed.</summary>
    public float ForwardSpeed => IsFrozen ? 0f : Vector3.Dot(ReadVelocity(), Transform.Forward);

    public int CurrentGear => _dynamics.Gear;

    public int GearCount => _effective.GearCount;

    /// <summary>Engine revs from idle (0.18) to the limit (1).</summary>
    public float Revs => _dynamics.Revs;

    /// <summary>Lean of the model, degrees, positive to the left.</summary>
    public float Lean => _dynamics.Lean;

    /// <summary>Smoothed steering, -1 (left) .. 1 (right).</summary>
    public float Steer => _dynamics.Steer;

    /// <summary>
    /// Where the bike is drawn: the body's position carried on by its velocity for the time since the last physics
    /// step. Physics runs at 50 steps a second and frames at 60 or more, so following the body itself would judder.
    /// </summary>
    public Vector3 VisualPosition => Transform.Position + _visualOffset;

    /// <summary>The input applied in the last physics step.</summary>
    public BikeInput LastInput => _lastInput;

    /// <summary>The body is frozen (kinematic) after a crash or at the finish.</summary>
    public bool IsFrozen => _body is { IsKinematic: true };

    /// <summary>The physics body: dynamic, without gravity, on the player's layer.</summary>
    public Rigidbody? Body => _body;

    /// <summary>The looping engine sound, pitched by the revs; null on a vehicle built without one.</summary>
    public AudioSource? EngineSound { get; internal set; }

    /// <summary>Loudness of the engine sound at full throttle.</summary>
    public float EngineVolume { get; set; } = 0.55f;

    /// <summary>Contacts with other bodies' colliders since spawn (the physics reports each touching step).</summary>
    public int ContactCount { get; private set; }

    /// <summary>Contacts with colliders on the traffic layer since spawn.</summary>
    public int TrafficContactCount { get; private set; }

    /// <summary>Layer of the traffic bodies, for <see cref="TrafficContactCount"/>.</summary>
    public int TrafficLayer { get; set; } = Layers.Traffic;

    /// <summary>Keeps or replaces the input of each step; the player's vehicle in a run has one.</summary>
    public IRideInputTape? InputTape { get; set; }

    /// <summary>Sets whether the player's input is taken.</summary>
    public void SetCanControl(bool canControl) => CanControl = canControl;

    public void StartEngine() => EngineRunning = true;

    public void KillEngine() => EngineRunning = false;

    /// <summary>Steering from touch buttons or the autoplay rider, -1..1; it adds to the keys and the stick.</summary>
    public void SetSteerInput(float steer) => _externalSteer = Sanitize(steer, -1f, 1f);

    public void SetThrottleInput(float throttle) => _externalThrottle = Sanitize(throttle, 0f, 1f);

    public void SetBrakeInput(float brake) => _externalBrake = Sanitize(brake, 0f, 1f);

    public void SetHighBeamInput(bool on) => _externalHighBeam = on;

    public void ClearExternalInput()
    {
        _externalSteer = 0f;
        _externalThrottle = 0f;
        _externalBrake = 0f;
        _externalHighBeam = false;
    }

    /// <summary>Sets the upgrade levels (0..5 each) and recomputes the riding values.</summary>
    public void ApplyUpgrades(int engineLevel, int handlingLevel, int brakeLevel)
    {
        EngineLevel = Math.Clamp(engineLevel, 0, EffectiveTuning.MaxUpgradeLevel);
        HandlingLevel = Math.Clamp(handlingLevel, 0, EffectiveTuning.MaxUpgradeLevel);
        BrakeLevel = Math.Clamp(brakeLevel, 0, EffectiveTuning.MaxUpgradeLevel);
        Refresh();
    }

    /// <summary>Sets the forward speed at once, keeping the heading; the spawn and tests use it.</summary>
    public void SetForwardSpeed(float metresPerSecond)
    {
        var v = float.IsFinite(metresPerSecond) ? metresPerSecond : 0f;
        WriteVelocity(Transform.Forward * v);
        _dynamics.Speed = MathF.Max(0f, v);
        _dynamics.Reset(_effective);
    }

    protected override void OnCreated()
    {
        _body = GetComponent<Rigidbody>();
        CenterOfMass ??= Transform.Find("COM") ?? Transform;
        Model ??= GetComponent<BikeModel>();
    }

    protected override void OnDisabled() => EngineSound?.Stop();

    protected override void OnCollision(Collision collision)
    {
        ContactCount++;
        if (collision.OtherCollider.Layer == TrafficLayer)
        {
            TrafficContactCount++;
        }
    }

    protected override void OnDestroyed()
    {
        if (PlayerOf(Engine) == this)
        {
            Engine.Services.Set<PlayerSlot>(null);
        }
    }

    protected override void OnPhysicsStep()
    {
        var dt = Engine.Time.FixedDeltaTime;
        _sinceStep -= dt;
        if (IsFrozen)
        {
            _dynamics.Speed = 0f;
            _dynamics.LateralSpeed = 0f;
            _dynamics.EndSlide();
            return;
        }

        WetRoad = RaceSession.Of(Engine)?.DayOrNight == DayOrNight.Rainy;
        _dynamics.Grip = WetRoad ? BikeDynamics.WetGrip : 1f;

        if (KeepOnRoad)
        {
            // The road runs along +Z; recoveries and spawns face it too, and a knock must not leave the bike askew.
            Transform.Rotation = Quaternion.Identity;
        }

        var forward = Transform.Forward;
        var right = Transform.Right;
        var velocity = ReadVelocity();
        _dynamics.Speed = MathF.Max(0f, Vector3.Dot(velocity, forward));
        _dynamics.LateralSpeed = Vector3.Dot(velocity, right);

        var input = ReadInput();
        _lastInput = input;
        var tuning = TopSpeedScale == 1f ? _effective : _effective with { TopSpeed = _effective.TopSpeed * TopSpeedScale };
        var wasLost = _dynamics.SlideLost;
        if (_dynamics.Step(input, tuning, EngineRunning, dt))
        {
            GearShifted?.Invoke(this);
        }

        if (_dynamics.SlideLost && !wasLost)
        {
            SlideLost?.Invoke(this);
        }

        var next = (forward * _dynamics.Speed) + (right * _dynamics.LateralSpeed);
        if (KeepOnRoad)
        {
            next = HoldOnRoad(next);
        }
        else
        {
            next.Y = velocity.Y;
        }

        WriteVelocity(next);
        if (!HasBody)
        {
            Transform.Position += next * dt;
        }
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.FrameDeltaTime;
        var session = RaceSession.Of(Engine);
        var dark = session != null && WorldLighting.LightsOn(session.DayOrNight);
        // Mirrors the frame loop's physics clock: physics steps take their length off, frames add theirs.
        var step = Engine.Time.FixedDeltaTime;
        _sinceStep = Math.Clamp(_sinceStep + dt, 0f, step);
        _visualOffset = IsFrozen ? Vector3.Zero : ReadVelocity() * _sinceStep;
        if (Model != null)
        {
            var forward = IsFrozen ? 0f : _dynamics.Speed;
            var yaw = MathF.Atan2(_dynamics.LateralSpeed, MathF.Max(forward, 4f)) * MathUtil.Rad2Deg * 0.6f;

            // A sliding bike points across its path, the rear stepping out the way it slides.
            yaw += _dynamics.SlideDirection * _dynamics.Slide * 28f;
            var local = Vector3.Transform(_visualOffset, Quaternion.Inverse(Transform.Rotation));
            Model.Pose(_dynamics.Lean, yaw, _dynamics.Steer, forward, dt, local);
            Model.SetLights(LowBeamHeadlightsOn, HighBeamHeadlightsOn, _lastInput.Brake > 0.1f, dark);
        }

        UpdateEngineSound();
    }

    private BikeInput ReadInput()
    {
        if (!_canControl)
        {
            return BikeInput.None;
        }

        var e = Engine;
        var vertical = _throttle.Value(e) - _brake.Value(e);
        var throttle = MathF.Max(MathF.Max(0f, vertical), _externalThrottle);
        var brake = MathF.Max(MathF.Max(0f, -vertical), _externalBrake);
        if (VehicleSettings.IsMobile && brake <= 0f)
        {
            // On a touch screen the rider's thumbs are on the steering buttons, so the bike holds the throttle.
            throttle = 1f;
        }

        var steer = Math.Clamp(_steerRight.Value(e) - _steerLeft.Value(e) + _externalSteer, -1f, 1f);
        var highBeam = _highBeam.IsHeld(e) || _externalHighBeam;
        var input = new BikeInput(throttle, brake, steer);
        if (InputTape != null)
        {
            input = InputTape.Pass(input, ref highBeam);
        }

        HighBeamHeadlightsOn = highBeam;
        return input;
    }

    private Vector3 HoldOnRoad(Vector3 v)
    {
        var p = Transform.Position;
        var limit = MathF.Max(0.5f, RoadHalfWidth - HalfWidth);
        if (p.X >= limit && v.X > 0f)
        {
            // Glancing off the guard rail: a small bounce back and a scrub of speed.
            v.X = -0.3f * v.X;
            v.Z *= 0.995f;
            _dynamics.LateralSpeed = v.X;
        }
        else if (p.X <= -limit && v.X < 0f)
        {
            v.X = -0.3f * v.X;
            v.Z *= 0.995f;
            _dynamics.LateralSpeed = v.X;
        }

        if (p.X > limit + 0.05f || p.X < -limit - 0.05f)
        {
            v.X = (Math.Clamp(p.X, -limit, limit) - p.X) * 8f;
        }

        // No gravity: the bike is held on the road surface, and settles there when put back from above.
        v.Y = Math.Clamp((GroundHeight - p.Y) * 10f, -20f, 20f);
        return v;
    }

    private void Refresh()
    {
        _effective = EffectiveTuning.From(_tuning, EngineLevel, HandlingLevel, BrakeLevel);
    }

    private bool HasBody => _body != null && !_body.IsDestroyed;

    private Vector3 ReadVelocity() => HasBody ? _body!.Velocity : _velocity;

    private void WriteVelocity(Vector3 v)
    {
        if (HasBody)
        {
            if (!_body!.IsKinematic)
            {
                _body.Velocity = v;
                _body.AngularVelocity = Vector3.Zero;
            }
        }
        else
        {
            _velocity = v;
        }
    }

    private void UpdateEngineSound()
    {
        var source = EngineSound;
        if (source == null)
        {
            return;
        }

        if (!EngineRunning)
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }

            return;
        }

        if (!source.IsPlaying)
        {
            source.Play();
        }

        // Pitch follows the revs, with a lift under throttle; the loudness swells with the throttle too.
        var revs = _dynamics.Revs;
        var throttle = _dynamics.AppliedThrottle;
        source.Pitch = MathUtil.LerpUnclamped(_tuning.EnginePitchLow, _tuning.EnginePitchHigh, revs) * (1f + (0.05f * throttle));
        source.Volume = EngineVolume * (0.55f + (0.45f * MathF.Max(throttle, revs * 0.6f)));
    }

    private static float Sanitize(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;

    private sealed record PlayerSlot(VehicleController Controller);
}
