using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Audio;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Scenes;

/// <summary>
/// The visible side of the run rules on the free ride, without any scoring: coins and gems vanish, checkpoints chime,
/// generators place the road pieces, and a vehicle passed close on either side pops up a near miss.
/// </summary>
public sealed class FreeRidePickups : Component
{
    private const float SideRay = 2f;

    private bool _besideLeft;
    private bool _besideRight;
    private VehicleController? _bike;

    public AudioSource? PickupSound { get; set; }

    public NearMissScoreDisplay? NearMissDisplay { get; set; }

    public int NearMisses { get; private set; }

    public int CoinsTaken { get; private set; }

    public int GemsTaken { get; private set; }

    /// <summary>Whether a generator volume has placed the level's landmark in this ride.</summary>
    public bool IconicDone { get; private set; }

    protected override void OnCreated() => _bike = GetComponent<VehicleController>();

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        switch (o.Tag)
        {
            case RoadPool.CoinTag:
                o.Tag = SceneObject.Untagged;
                o.SetActive(false);
                CoinsTaken++;
                PickupSound?.PlayOneShot(GameSounds.Coin);
                break;
            case RoadPool.GemTag:
                o.SetActive(false);
                GemsTaken++;
                PickupSound?.PlayOneShot(GameSounds.Gem);
                break;
            case RoadPool.CheckPointTag:
                PickupSound?.PlayOneShot(GameSounds.Checkpoint);
                break;
            case Generator.GeneratorTag:
                if (o.GetComponent<Generator>() is { } g)
                {
                    IconicDone = g.PlaceNext(IconicDone);
                }

                break;
        }
    }

    protected override void OnPhysicsStep()
    {
        var origin = _bike != null ? _bike.CenterOfMass.Position : Transform.Position + new Vector3(0f, 0.8f, 0f);
        _besideLeft = Beside(origin, -Transform.Right, _besideLeft, NearMissScoreDisplay.Left);
        _besideRight = Beside(origin, Transform.Right, _besideRight, NearMissScoreDisplay.Right);
    }

    /// <summary>A side ray on the traffic layer: a vehicle that was beside and is gone now was a near miss.</summary>
    private bool Beside(Vector3 origin, Vector3 direction, bool wasBeside, int side)
    {
        var hit = Engine.Physics.Raycast(origin, direction, SideRay, Layers.TrafficMask, out var h) && !h.IsTrigger;
        if (!hit && wasBeside)
        {
            NearMisses++;
            NearMissDisplay?.Show(100, side);
        }

        return hit;
    }
}
