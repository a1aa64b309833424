namespace Lanesplit.Game.Player;

/// <summary>The side on which a traffic vehicle was passed closely.</summary>
public enum Side
{
    Left = 0,
    Right = 1,

    /// <summary>Centred; the near-miss check never raises it, the score display still places it.</summary>
    Center = 2,
}
