using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Game.Player;

/// <summary>A gem: it counts how often the player's vehicle went through it.</summary>
public sealed class GemsManager : Component
{
    public static GemsManager? instance;

    public int gemsscore;

    protected override void OnCreated() => instance = this;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            gemsscore++;
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
