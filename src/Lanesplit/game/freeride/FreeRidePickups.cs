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

    // What the two side rays of a step hit; cleared after, so it keeps no vehicle alive.
    private readonly RaycastHit[] _sideHits = new RaycastHit[2];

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
        var right = Transform.Right;

        // Both side rays in one pass over the colliders.
        Span<Vector3> sides = [-right, right];
        var hit = Engine.Physics.Raycast(origin, sides, SideRay, Layers.TrafficMask, _sideHits);
        _besideLeft = Beside((hit & 1u) != 0 && !_sideHits[0].IsTrigger, _besideLeft, NearMissScoreDisplay.Left);
        _besideRight = Beside((hit & 2u) != 0 && !_sideHits[1].IsTrigger, _besideRight, NearMissScoreDisplay.Right);
        Array.Clear(_sideHits);
    }

    /// <summary>A side ray on the traffic layer: a vehicle that was beside and is gone now was a near miss.</summary>
    private bool Beside(bool hit, bool wasBeside, int side)
    {
        if (!hit && wasBeside)
        {
            NearMisses++;
            NearMissDisplay?.Show(100, side);
        }

        return hit;
    }
}
