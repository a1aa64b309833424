using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using System.Runtime.CompilerServices;

namespace Lanesplit.Platform.Vehicles;

/// <summary>
/// The visible bike and rider: the parts the controller moves (lean, steering, wheels, lights) and the ones the
/// first-person view hides. The physics body and collider stay on the root and never lean.
/// </summary>
public sealed class BikeModel : Component
{
    private readonly List<MeshRenderer> _firstPersonHidden = [];
    private float _frontSpin;
    private float _rearSpin;

    /// <summary>Leans and yaws about the tyres' contact line; everything visible hangs below it.</summary>
    public Transform LeanPivot { get; internal set; } = null!;

    /// <summary>Fork, bars and hands; turns a little with the steering.</summary>
    public Transform? SteeringPivot { get; internal set; }

    public Transform FrontWheel { get; internal set; } = null!;

    public Transform RearWheel { get; internal set; } = null!;

    public float FrontWheelRadius { get; internal set; } = 0.3f;

    public float RearWheelRadius { get; internal set; } = 0.3f;

    public MeshRenderer? HeadlightLens { get; internal set; }

    /// <summary>The pool of light of the dipped beam on the road, shown when the low beams are on after dark.</summary>
    public MeshRenderer? LowBeamCone { get; internal set; }

    /// <summary>The longer pool of the high beams.</summary>
    public MeshRenderer? HighBeamCone { get; internal set; }

    /// <summary>Carries the light pools: it follows the bike's heading and position but never leans.</summary>
    public Transform? BeamPivot { get; internal set; }

    /// <summary>A glare sprite on the lens that makes a high-beam flash visible by day too.</summary>
    public MeshRenderer? HighBeamGlare { get; internal set; }

    public MeshRenderer? TailLight { get; internal set; }

    /// <summary>The rider's hands and forearms on the grips; they stay visible in the first-person view.</summary>
    public SceneObject PlayerHands { get; internal set; } = null!;

    /// <summary>The clutch hand, which the gear-change animation moves.</summary>
    public Transform LeftHand { get; internal set; } = null!;

    /// <summary>Where the rider's eyes are: the first-person camera sits here.</summary>
    public Transform HeadAnchor { get; internal set; } = null!;

    public bool FirstPerson { get; private set; }

    internal void HideInFirstPerson(MeshRenderer r) => _firstPersonHidden.Add(r);

    /// <summary>Hides the helmet and body (the camera would sit inside them) and leaves the hands and bike.</summary>
    public void SetFirstPerson(bool on)
    {
        if (FirstPerson == on)
        {
            return;
        }

        FirstPerson = on;
        foreach (var r in _firstPersonHidden)
        {
            r.Visible = !on;
        }
    }

    /// <summary>
    /// Places the visible parts for this frame. <paramref name="offset"/> moves the whole model from the body, local to
    /// the root: the controller uses it to show the bike where it is between two physics steps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Pose(float leanDegrees, float yawDegrees, float steer, float forwardSpeed, float dt, Vector3 offset)
    {
        LeanPivot.LocalPosition = offset;
        LeanPivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathUtil.Deg2Rad, 0f, leanDegrees * MathUtil.Deg2Rad);
        if (BeamPivot != null)
        {
            BeamPivot.LocalPosition = offset;
            BeamPivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathUtil.Deg2Rad, 0f, 0f);
        }
        if (SteeringPivot != null)
        {
            // Counter-steer look: the bars turn a few degrees into the move, less at speed.
            var bar = steer * 6f / (1f + (forwardSpeed * 0.05f));
            SteeringPivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(bar * MathUtil.Deg2Rad, 0f, 0f);
        }

        _frontSpin = Wrap(_frontSpin + (forwardSpeed / FrontWheelRadius * dt));
        _rearSpin = Wrap(_rearSpin + (forwardSpeed / RearWheelRadius * dt));
        FrontWheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _frontSpin);
        RearWheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _rearSpin);
    }

    /// <summary>Lens brightness and cones from the beam switches; the cones only show after dark.</summary>
    public void SetLights(bool lowBeam, bool highBeam, bool braking, bool dark)
    {
        if (HeadlightLens != null)
        {
            HeadlightLens.Color = highBeam ? new Color(255, 255, 255) : lowBeam ? new Color(255, 244, 214) : new Color(150, 146, 130);
        }

        LowBeamCone?.SceneObject.SetActive(dark && (lowBeam || highBeam));
        HighBeamCone?.SceneObject.SetActive(dark && highBeam);

        if (HighBeamGlare != null)
        {
            HighBeamGlare.Visible = highBeam;
        }

        if (TailLight != null)
        {
            TailLight.Color = braking ? new Color(255, 40, 30) : lowBeam || highBeam || dark ? new Color(200, 20, 20) : new Color(120, 20, 20);
        }
    }

    private static float Wrap(float a) => a > MathF.Tau ? a - (MathF.Tau * MathF.Floor(a / MathF.Tau)) : a;
}
