using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Vehicles;

/// <summary>What the rider asks for in one physics step, each in its range.</summary>
public readonly record struct BikeInput(float Throttle, float Brake, float Steer)
{
    public static readonly BikeInput None = default;

    public BikeInput Clamped() => new(Clamp(Throttle, 0f, 1f), Clamp(Brake, 0f, 1f), Clamp(Steer, -1f, 1f));

    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;
}

/// <summary>
/// The arcade riding model: forward speed, sideways speed, lean, automatic gears and revs. Plain maths with no engine
/// objects, so the feel can be tuned and tested on its own; the controller feeds it the body's velocity each step and
/// writes the result back.
/// </summary>
public sealed class BikeDynamics
{
    // Engine braking and rolling resistance when the throttle is closed; air drag grows with the square of speed.
    private const float CoastDeceleration = 0.6f;
    private const float EngineBraking = 1.1f;
    private const float AirDrag = 0.0004f;

    // A gear change cuts the drive briefly, which is what makes a shift felt and heard.
    private const float ShiftCutSeconds = 0.16f;
    private const float ShiftCutDrive = 0.35f;
    private const float UpshiftAt = 0.97f;
    private const float DownshiftAt = 0.8f;
    private const float IdleRevs = 0.18f;

    // Keyboard steering is on or off; ramping it gives a light touch a small correction and a held key a full one.
    private const float SteerRamp = 5.5f;
    private const float SteerReturn = 9f;
    private const float LeanSharpness = 9f;

    // Below this speed sideways movement fades, so a nearly stopped bike does not slide across the road.
    private const float FullSteerSpeed = 12f;

    // A slide on a slippery road: it starts a quarter of the way to lost, grows while the rider holds the bars
    // (faster steering into it, or braking), shrinks while they steer against it, and cannot start again at once.
    private const float SlideStartSteer = 0.95f;
    private const float SlideStartLateral = 0.75f;
    private const float SlideStartAmount = 0.25f;
    private const float SlideGrow = 0.55f;
    private const float SlideGrowIntoIt = 0.9f;
    private const float SlideGrowBraking = 0.8f;
    private const float SlideCatch = 1.8f;
    private const float SlideCatchSteer = 0.25f;
    private const float SlideScrub = 1.5f;
    private const float SlideResponse = 2.5f;
    private const float SlideCooldown = 1f;

    private float _shiftCut;
    private float _slideCooldown;

    /// <summary>Forward speed, m/s, never negative.</summary>
    public float Speed { get; set; }

    /// <summary>Sideways speed, m/s, positive to the right.</summary>
    public float LateralSpeed { get; set; }

    /// <summary>Smoothed steering, -1..1.</summary>
    public float Steer { get; private set; }

    /// <summary>Lean in degrees, positive to the left (a roll about the forward axis).</summary>
    public float Lean { get; private set; }

    /// <summary>Current gear, 1..gear count.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Engine revs, 0 (idle) .. 1 (rev limit).</summary>
    public float Revs { get; private set; } = IdleRevs;

    /// <summary>Throttle that was applied in the last step, for the engine sound.</summary>
    public float AppliedThrottle { get; private set; }

    /// <summary>Grip of the tyres on the road, 1 on a dry one; below 1 brakes bite less and a slide can start.</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>Grip on a wet road.</summary>
    public const float WetGrip = 0.6f;

    /// <summary>Forward speed above which a hard lane change on a slippery road starts a slide, m/s (105 km/h).</summary>
    public const float SlideSpeed = 105f / 3.6f;

    /// <summary>How far the slide has gone: 0 none, 1 lost.</summary>
    public float Slide { get; private set; }

    /// <summary>The way the bike slides: -1 left, 1 right, 0 not sliding.</summary>
    public int SlideDirection { get; private set; }

    public bool Sliding => SlideDirection != 0;

    /// <summary>Set when a slide went too far; it stays until <see cref="Reset"/> or <see cref="EndSlide"/>.</summary>
    public bool SlideLost { get; private set; }

    /// <summary>Forgets any slide, caught, lost or going on.</summary>
    public void EndSlide()
    {
        Slide = 0f;
        SlideDirection = 0;
        SlideLost = false;
        _slideCooldown = 0f;
    }

    /// <summary>Forgets the steering and lean and picks the gear for the current speed; used at spawn and recovery.</summary>
    public void Reset(in EffectiveTuning t)
    {
        Steer = 0f;
        Lean = 0f;
        LateralSpeed = 0f;
        _shiftCut = 0f;
        Gear = GearFor(Speed, t);
        Revs = RevsFor(Speed, Gear, t);
        EndSlide();
    }

    /// <summary>Upper speed of a gear, m/s: low gears are short, the top gear ends at the top speed.</summary>
    public static float GearTop(int gear, in EffectiveTuning t) =>
        MathF.Pow(Math.Clamp(gear, 1, t.GearCount) / (float)t.GearCount, 0.8f) * t.TopSpeed;

    /// <summary>
    /// Advances one step. <paramref name="engineRunning"/> false gives no drive at all. Returns true when the gear
    /// changed in this step.
    /// </summary>
    public bool Step(BikeInput input, in EffectiveTuning t, bool engineRunning, float dt)
    {
        if (!(dt > 0f))
        {
            return false;
        }

        input = input.Clamped();
        var throttle = engineRunning ? input.Throttle : 0f;
        AppliedThrottle = throttle;
        var v = float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f;

        // Drive fades to nothing at the top speed, so the bike settles there rather than overshooting it.
        var x = v / t.TopSpeed;
        var drive = throttle * t.Acceleration * (1f - MathF.Pow(MathF.Min(x, 1.5f), 2.5f));
        if (_shiftCut > 0f)
        {
            drive *= drive > 0f ? ShiftCutDrive : 1f;
            _shiftCut -= dt;
        }

        var resist = (throttle > 0.05f ? 0f : CoastDeceleration + (engineRunning ? EngineBraking : 0f)) + (AirDrag * v * v * (throttle > 0.05f ? 0f : 1f));
        var grip = float.IsFinite(Grip) ? Math.Clamp(Grip, 0.1f, 1f) : 1f;
        var brake = input.Brake * t.BrakeDeceleration * grip;
        var a = drive - resist - brake - (SlideScrub * Slide);
        v = MathF.Max(0f, v + (a * dt));
        Speed = v;

        Steer = MoveSteer(Steer, input.Steer, dt);
        var lateral = float.IsFinite(LateralSpeed) ? LateralSpeed : 0f;
        StepSlide(input, t, grip, v, lateral, dt);
        var lean = 1f;
        if (Sliding)
        {
            // The tyres have let go: the bike drifts on the way it was going and the bars only nudge it.
            var drift = (SlideDirection * t.SteerSpeed * (0.55f + (0.45f * Slide))) + (Steer * t.SteerSpeed * 0.25f);
            LateralSpeed = MathUtil.Damp(lateral, drift, SlideResponse, dt);
            lean = 1f + (0.5f * Slide);
        }
        else
        {
            var steerScale = MathF.Max(0.25f, MathF.Min(1f, v / FullSteerSpeed));
            var targetLateral = Steer * t.SteerSpeed * steerScale;
            LateralSpeed = MathUtil.Damp(lateral, targetLateral, t.SteerResponse, dt);
        }

        var targetLean = -LateralSpeed / t.SteerSpeed * t.MaxLeanDegrees * lean;
        Lean = MathUtil.Damp(Lean, targetLean, LeanSharpness, dt);

        var shifted = UpdateGear(v, t);
        Revs = MathUtil.Damp(Revs, RevsFor(v, Gear, t) + (throttle * 0.04f), 14f, dt);
        return shifted;
    }

    private void StepSlide(BikeInput input, in EffectiveTuning t, float grip, float v, float lateral, float dt)
    {
        if (SlideLost)
        {
            return;
        }

        _slideCooldown = MathF.Max(0f, _slideCooldown - dt);
        if (!Sliding)
        {
            var hard = MathF.Abs(Steer) >= SlideStartSteer && MathF.Abs(lateral) >= SlideStartLateral * t.SteerSpeed;
            if (grip < 1f && v > SlideSpeed && hard && _slideCooldown <= 0f)
            {
                SlideDirection = lateral > 0f ? 1 : -1;
                Slide = SlideStartAmount;
            }

            return;
        }

        var against = -SlideDirection * Steer;
        if (against > SlideCatchSteer)
        {
            Slide -= SlideCatch * against * dt;
        }
        else
        {
            Slide += (SlideGrow + (SlideGrowIntoIt * MathF.Max(0f, -against)) + (SlideGrowBraking * input.Brake)) * dt;
        }

        if (Slide <= 0f)
        {
            Slide = 0f;
            SlideDirection = 0;
            _slideCooldown = SlideCooldown;
        }
        else if (Slide >= 1f)
        {
            Slide = 1f;
            SlideLost = true;
        }
    }

    private bool UpdateGear(float v, in EffectiveTuning t)
    {
        var gear = Math.Clamp(Gear, 1, t.GearCount);
        var changed = gear != Gear;
        if (gear < t.GearCount && v > GearTop(gear, t) * UpshiftAt)
        {
            gear++;
            _shiftCut = ShiftCutSeconds;
            changed = true;
        }
        else if (gear > 1 && v < GearTop(gear - 1, t) * DownshiftAt)
        {
            gear--;
            changed = true;
        }

        Gear = gear;
        return changed;
    }

    private static int GearFor(float v, in EffectiveTuning t)
    {
        var g = 1;
        while (g < t.GearCount && v > GearTop(g, t) * UpshiftAt)
        {
            g++;
        }

        return g;
    }

    private static float RevsFor(float v, int gear, in EffectiveTuning t) =>
        Math.Clamp(v / GearTop(gear, t), IdleRevs, 1f);

    private static float MoveSteer(float current, float target, float dt)
    {
        // Letting go or reversing brings the bars back faster than turning in, which keeps weaving crisp.
        var returning = MathF.Abs(target) < MathF.Abs(current) || (target * current) < 0f;
        return MathUtil.MoveTowards(current, target, (returning ? SteerReturn : SteerRamp) * dt);
    }
}
