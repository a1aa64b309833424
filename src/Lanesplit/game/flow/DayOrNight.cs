namespace Lanesplit.Game.Flow;

/// <summary>Lighting of a gameplay scene. Night and rainy scenes switch the player's low beams on at spawn.</summary>
public enum DayOrNight
{
    Day = 0,
    Night = 1,
    Rainy = 2,
    Snowy = 3,
}
