using Lanesplit.Engine.Hosting;

namespace Lanesplit.Tests.Rendering;

public sealed class BundledFontTests
{
    [Theory]
    [InlineData("W", false, 98.9f)]
    [InlineData("W", true, 110.3f)]
    [InlineData("\u00E9", false, 61.5f)]
    public void Headless_hosts_measure_with_the_shipped_font(string text, bool bold, float width)
    {
        // Loading the game's code installs the font, for every host a test or a benchmark makes.
        Assert.Equal(width, Lanesplit.App.BundledFont.Metrics.Measure(text, 100f, bold).X, 2);
        Assert.Equal(width, new HeadlessPainter(default).MeasureText(text, 100f, bold).X, 2);

        // An engine lays text out with them too until a window gives it loaded fonts.
        using var host = new HeadlessHost(GameHarness.InMemory);
        Assert.Equal(width, host.Engine.TextMetrics.Measure(text, 100f, bold).X, 2);
    }
}
