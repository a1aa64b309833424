using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Follows the player's bike. View 0 rides behind the rider, view 1 looks out of the rider's helmet with the hands
/// on the bars, view 2 hangs further back and higher. The game-over flag swings the camera slowly around the stopped
/// bike. The animator on the same object plays the "Crashed" shake on the camera child.
/// </summary>
public sealed class ChaseCamera : Component
{
    public const int ViewCount = 3;

    private int _view;
    private VehicleController? _target;
    private Transform? _followTransform;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _fov = 60f;
    private float _pullBack;
    private bool _placed;
    private float _orbitAngle;
    private float _orbitDistance;
    private bool _wasGameOver;

    /// <summary>The camera that draws; a child of this object so the animator can shake it.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The animator on this object; its "Crashed" trigger shakes and dips the camera.</summary>
    public Animator Animator { get; private set; } = null!;

    private readonly NamedAction _changeView = new(RideActions.Camera);

    /// <summary>The view counter: 0 behind, 1 first person, 2 far. Values outside 0..2 wrap into it.</summary>
    public int View
    {
        get => _view;
        set => _view = ((value % ViewCount) + ViewCount) % ViewCount;
    }

    /// <summary>Set at a crash and at the end of a run: the camera circles the bike instead of riding with it.</summary>
    public bool GameOver { get; set; }

    public VehicleController? Target => _target;

    /// <summary>Whether the snow falls around the camera (levels 4, 6, 8 and 10).</summary>
    public bool Snowing => Snow?.Snowing ?? false;

    public ChaseCameraSnow? Snow { get; private set; }

    /// <summary>Follows this vehicle from now on; null stops following.</summary>
    public void SetTarget(VehicleController? target)
    {
        if (_target != null && _target != target)
        {
            _target.Model?.SetFirstPerson(false);
        }

        _target = target;
        _followTransform = target?.Transform;
        _placed = false;
    }

    /// <summary>Follows a plain transform (no lean, no first-person hands).</summary>
    public void Follow(Transform? target)
    {
        SetTarget(null);
        _followTransform = target;
    }

    /// <summary>Advances the view counter: 0, 1, 2, 0, ...</summary>
    /// <summary>Moves to the next view and keeps it for the next ride, as players expect.</summary>
    public void ChangeView()
    {
        View = _view + 1;
        Engine.Prefs.SetInt(ViewKey, _view);
    }

    /// <summary>The preference that keeps the chosen view between rides.</summary>
    public const string ViewKey = "CameraView";

    /// <summary>Builds the camera rig: this component and its animator on a root, the camera on a child.</summary>
    public static ChaseCamera Create(GameEngine engine, string name = "Main Camera")
    {
        var rig = engine.CreateObject(name);
        rig.Tag = "MainCamera";
        var camObject = engine.CreateObject("Camera", rig.Transform);
        var camera = camObject.AddComponent<Camera>();
        camera.Near = 0.05f;
        camera.Far = 900f;
        camera.Priority = 10;
        var animator = rig.AddComponent<Animator>();
        animator.Target = camObject.Transform;
        animator.AddClip(AnimatorClips.CameraCrash());
        var snow = rig.AddComponent<ChaseCameraSnow>();
        var chase = rig.AddComponent<ChaseCamera>();
        chase.Camera = camera;
        chase.Animator = animator;
        chase.Snow = snow;
        return chase;
    }

    protected override void OnCreated()
    {
        View = Engine.Prefs.GetInt(ViewKey);
        Camera ??= GetComponentInChildren<Camera>(includeInactive: true)!;
        if (Animator == null)
        {
            Animator = GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
            if (Camera != null)
            {
                Animator.Target = Camera.Transform;
            }

            Animator.AddClip(AnimatorClips.CameraCrash());
        }

        Snow ??= GetComponent<ChaseCameraSnow>();
    }

    protected override void OnEnabled()
    {
        VehicleSpawner.AddPlayerSpawned(Engine, OnPlayerSpawned);
        if (_target == null && _followTransform == null && VehicleController.PlayerOf(Engine) is { IsDestroyed: false } player)
        {
            SetTarget(player);
        }
    }

    protected override void OnDisabled()
    {
        VehicleSpawner.RemovePlayerSpawned(Engine, OnPlayerSpawned);
        _target?.Model?.SetFirstPerson(false);
    }

    protected override void OnFrame()
    {
        if (_changeView.WasPressed(Engine))
        {
            ChangeView();
        }
    }

    protected override void OnLateFrame()
    {
        if (_target != null && _target.IsDestroyed)
        {
            SetTarget(null);
        }

        var follow = _followTransform;
        if (follow == null || follow.SceneObject.IsDestroyed)
        {
            return;
        }

        var time = Engine.Time;
        var dt = time.FrameDeltaTime;
        var bike = _target;
        var origin = bike != null ? bike.VisualPosition : follow.Position;
        var speedKmh = bike?.Speed ?? 0f;
        var topKmh = bike?.TopSpeedKmh ?? 150f;
        var speed01 = Math.Clamp(speedKmh / MathF.Max(topKmh, 1f), 0f, 1.2f);
        var firstPerson = _view == 1 && !GameOver && bike?.Model != null;
        bike?.Model?.SetFirstPerson(firstPerson);

        if (GameOver)
        {
            PlaceOrbit(origin, time.UnscaledDeltaTime);
        }
        else if (firstPerson)
        {
            PlaceFirstPerson(bike!, speed01, dt);
        }
        else
        {
            PlaceChase(origin, bike, speed01, dt);
        }

        _wasGameOver = GameOver;
        Transform.Position = _position;
        Transform.Rotation = _rotation;
        if (Camera != null)
        {
            Camera.FieldOfView = _fov;
        }

        _placed = true;
    }

    private void PlaceChase(Vector3 origin, VehicleController? bike, float speed01, float dt)
    {
        var far = _view == 2;
        var height = far ? 3.3f : 1.65f;
        var back = far ? 9.5f : 4.0f;
        var lookAhead = far ? 9f : 6f;

        // Faster pulls the camera back a little and widens the view: speed you can feel without losing the bike.
        var pullTarget = speed01 * (far ? 1.6f : 1.1f);
        _pullBack = _placed ? MathUtil.Damp(_pullBack, pullTarget, 2.5f, dt) : pullTarget;
        var fovTarget = (far ? 56f : 60f) + (speed01 * (far ? 10f : 16f));
        _fov = _placed && !_wasGameOver ? MathUtil.Damp(_fov, fovTarget, 3f, dt) : fovTarget;

        // Lag sideways so weaving shows on screen; never lag along the road, where speed would leave the bike behind.
        var desired = new Vector3(origin.X, origin.Y + height, origin.Z - back - _pullBack);
        if (_placed && !_wasGameOver)
        {
            desired.X = MathUtil.Damp(_position.X, desired.X, 7f, dt);
            desired.Y = MathUtil.Damp(_position.Y, desired.Y, 6f, dt);
        }

        _position = desired;
        var look = new Vector3(MathUtil.Lerp(desired.X, origin.X, 0.7f), origin.Y + (far ? 0.6f : 1.0f), origin.Z + lookAhead);
        var lean = bike?.Lean ?? 0f;
        _rotation = LookRotation(look - _position, lean * (far ? 0.05f : 0.12f));
    }

    private void PlaceFirstPerson(VehicleController bike, float speed01, float dt)
    {
        var anchor = bike.Model!.HeadAnchor;
        _position = anchor.Position;

        // Riders hold their heads straighter than the bike leans.
        var roll = bike.Lean * 0.55f * MathUtil.Deg2Rad;
        var yaw = MathF.Atan2(bike.Transform.Forward.X, bike.Transform.Forward.Z);
        _rotation = Quaternion.CreateFromYawPitchRoll(yaw, 12f * MathUtil.Deg2Rad, roll);
        var fovTarget = 76f + (speed01 * 14f);
        _fov = _placed ? MathUtil.Damp(_fov, fovTarget, 3f, dt) : fovTarget;
    }

    private void PlaceOrbit(Vector3 origin, float realDt)
    {
        if (!_wasGameOver)
        {
            var away = _position - origin;
            _orbitAngle = MathF.Atan2(away.X, away.Z);
            _orbitDistance = MathF.Max(2.5f, new Vector2(away.X, away.Z).Length());
        }

        // A slow swing round the bike, pulling back to see the scene; in real time, so it goes on while the game stops.
        _orbitAngle += 0.22f * realDt;
        _orbitDistance = MathUtil.Damp(_orbitDistance, 7.5f, 0.8f, realDt);
        var target = origin + new Vector3(MathF.Sin(_orbitAngle) * _orbitDistance, 2.6f, MathF.Cos(_orbitAngle) * _orbitDistance);
        _position = _placed ? MathUtil.Damp(_position, target, 3f, realDt) : target;
        _rotation = LookRotation(origin + new Vector3(0f, 0.7f, 0f) - _position, 0f);
        _fov = MathUtil.Damp(_fov, 55f, 2f, realDt);
    }

    private void OnPlayerSpawned(VehicleController player) => SetTarget(player);

    /// <summary>A rotation whose forward axis points along <paramref name="direction"/>, rolled by degrees.</summary>
    private static Quaternion LookRotation(Vector3 direction, float rollDegrees)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }

        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, rollDegrees * MathUtil.Deg2Rad);
    }
}
