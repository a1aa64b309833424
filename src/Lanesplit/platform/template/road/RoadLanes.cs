namespace Lanesplit.Platform.Template;

/// <summary>
/// The cross-section of the highway: four lanes of 3.5 m, two on each side of x = 0, with shoulders and guard
/// rails. Lanes at x &gt; 0 always drive along +Z; lanes at x &lt;= 0 carry oncoming traffic in the two-way mode.
/// Lane 0 is the leftmost (most negative x).
/// </summary>
public static class RoadLanes
{
    public const int Count = 4;
    public const float LaneWidth = 3.5f;

    /// <summary>Half the width of the driven surface (edge lines).</summary>
    public const float HalfWidth = Count * LaneWidth / 2f;

    /// <summary>Where the shoulder ends and the guard rail stands.</summary>
    public const float RailX = 9.6f;

    /// <summary>Centre of a lane, or of the nearest lane for an index out of range.</summary>
    public static float LaneX(int lane) => (Math.Clamp(lane, 0, Count - 1) - ((Count - 1) / 2f)) * LaneWidth;

    /// <summary>The lane whose band holds <paramref name="x"/>, clamped to the road.</summary>
    public static int LaneAt(float x) => Math.Clamp((int)MathF.Floor((x / LaneWidth) + (Count / 2f)), 0, Count - 1);

    public static bool IsValid(int lane) => lane is >= 0 and < Count;

    /// <summary>Whether the lane lies on the x &lt;= 0 side.</summary>
    public static bool IsLeftSide(int lane) => LaneX(lane) <= 0f;

    /// <summary>Whether traffic in this lane drives toward -Z in the given mode.</summary>
    public static bool IsOncoming(int lane, Mode mode) => mode == Mode.TwoWay && IsLeftSide(lane);

    /// <summary>
    /// Whether a vehicle may move from one lane to the next: never off the road, and in the two-way mode never across
    /// the centre line into traffic of the other direction.
    /// </summary>
    public static bool CanChange(int from, int to, Mode mode) =>
        IsValid(to) && Math.Abs(to - from) == 1 && (mode != Mode.TwoWay || IsLeftSide(from) == IsLeftSide(to));
}
