using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Tests.Rendering;

public sealed class TextMetricsTests
{
    // Space, then '!', then nothing until U+00A0 (index 95) and U+00A1.
    private static readonly AdvanceWidthMetrics Font = new(Table(), [500], 0.25f);

    private static short[] Table()
    {
        var t = new short[97];
        t[0] = 300;
        t[1] = 400;
        t[95] = 700;
        t[96] = 800;
        return t;
    }

    [Theory]
    [InlineData(" ", false, 3f, 10f)]
    [InlineData("!", false, 4f, 10f)]
    [InlineData("\u00A1", false, 8f, 10f)]
    [InlineData("\u00A0!", false, 11f, 10f)]
    [InlineData("\u00A2", false, 2.5f, 10f)] // past the end of a short table
    [InlineData("\u20AC", false, 2.5f, 10f)] // outside both ranges
    [InlineData("  ", true, 10f, 10f)] // the bold table holds only the space
    [InlineData("!!\n!", false, 8f, 20f)]
    public void Widths_come_from_the_table_and_lines_stack(string text, bool bold, float width, float height)
    {
        var size = Font.Measure(text, 10f, bold);
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    [Theory]
    [InlineData("", 10f)]
    [InlineData("a", 0f)]
    [InlineData("a", float.NaN)]
    public void Nothing_to_measure_is_zero(string text, float size) => Assert.Equal(System.Numerics.Vector2.Zero, Font.Measure(text, size));
}
