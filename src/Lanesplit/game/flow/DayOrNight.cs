namespace Lanesplit;

/// <summary>
/// Lighting of a gameplay scene. Night and rainy scenes switch the player's low beams on at spawn. The sky, the
/// lamps and the traffic's lights read it too, so it sits in the root namespace where every layer of the game sees it.
/// </summary>
public enum DayOrNight
{
    Day = 0,
    Night = 1,
    Rainy = 2,
    Snowy = 3,
}
