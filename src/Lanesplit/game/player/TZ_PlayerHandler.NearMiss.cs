using System.Numerics;
using Lanesplit.Engine.Physics;
using Lanesplit.Platform.Template;

namespace Lanesplit.Game.Player;

/// <summary>Near misses: two short side rays see a traffic vehicle beside the player; when it is gone, it was passed.</summary>
public sealed partial class TZ_PlayerHandler
{
    public const float SideRayLength = 2f;
    public const float ForwardRayLength = 40f;

    // What the two side rays of a step hit; cleared after, so it keeps no vehicle alive.
    private readonly RaycastHit[] _sideHits = new RaycastHit[2];

    /// <summary>Casts the side rays and the forward ray of one physics step, then updates the horn.</summary>
    public void CheckNearMiss()
    {
        var mask = new LayerMask(SharedProperties.Of(Engine).trafficCarsLayer);
        var right = Transform.Right;

        // Both side rays in one pass over the colliders; each side is then judged as if cast alone, left first.
        Span<Vector3> sides = [-right, right];
        var hits = _sideHits;
        var hit = Engine.Physics.Raycast(RayOrigin(), sides, SideRayLength, mask, hits);
        currentTrafficCarNameLeft = SideRay((hit & 1u) != 0, hits[0], currentTrafficCarNameLeft, Side.Left);
        currentTrafficCarNameRight = SideRay((hit & 2u) != 0, hits[1], currentTrafficCarNameRight, Side.Right);
        Array.Clear(hits);

        // The ray ahead matters only while the beams are on, so it is cast only then.
        if (carController != null
            && carController.HighBeamHeadlightsOn
            && Engine.Physics.Raycast(RayOrigin(), Transform.Forward, ForwardRayLength, mask, out var ahead)
            && !ahead.IsTrigger)
        {
            // Flashing the high beams asks the vehicle ahead to change lanes; called directly, since a message by
            // name would cost a call through reflection every step the beams are held.
            var traffic = ahead.Collider.GetComponentInParent<TrafficVehicle>();
            if (traffic != null)
            {
                traffic.ChangeLines();
            }
            else
            {
                ahead.SceneObject.SendMessage("ChangeLines");
            }
        }

        HornUpdate();
    }

    /// <summary>Adds a near miss on one side: the combo grows and the points grow with it.</summary>
    private void ScoreNearMiss(Side side)
    {
        nearMisses++;
        comboTime = 0f;
        combo++;
        if (combo >= maxCombo)
        {
            maxCombo = combo;
        }

        var points = Math.Clamp(combo / 1.5f, 1f, 20f) * 100f * RainWeather.ScoreMultiplier(Engine);
        score += points;
        OnNearMiss?.Invoke(this, (int)points, side);
    }

    /// <summary>One side ray: keeps the name of a solid traffic hit, or scores the one kept when the ray comes up empty.</summary>
    private string? SideRay(bool hitSomething, in RaycastHit hit, string? kept, Side side)
    {
        if (hitSomething && !hit.IsTrigger)
        {
            return hit.Name;
        }

        // Strictly above the score speed: passing at exactly that speed drops the name without scoring.
        if (kept != null && speed > SharedProperties.Of(Engine).minimumSpeedForGainScore)
        {
            ScoreNearMiss(side);
        }

        return null;
    }

    private Vector3 RayOrigin() => carController?.CenterOfMass?.Position ?? Transform.Position;
}
