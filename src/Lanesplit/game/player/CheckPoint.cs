using Lanesplit.Engine.Core;

namespace Lanesplit.Game.Player;

/// <summary>Marks a checkpoint gate; the player's trigger handling goes by the gate's tag, not by this.</summary>
public sealed class CheckPoint : Component
{
}
