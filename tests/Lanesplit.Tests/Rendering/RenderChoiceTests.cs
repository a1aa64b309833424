using Lanesplit.App;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Raylib;
using Lanesplit.Game.Save;

namespace Lanesplit.Tests.Rendering;

[Collection("Game")]
public sealed class RenderChoiceTests : IDisposable
{
    private const string Software = "llvmpipe (LLVM 19.1.7, 256 bits)";
    private const string Hardware = "AMD Radeon RX 6600 (radeonsi, navi23)";
    private readonly HeadlessHost _host = new(new HeadlessOptions { PersistPrefs = false, LogToStderr = false });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 SWRAST", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Mesa_software_rasterisers_are_told_apart_from_gpus(string? renderer, bool software)
    {
        Assert.Equal(software, RenderQualities.IsSoftwareRenderer(renderer));
        Assert.Equal(software ? RenderQuality.Medium : RenderQuality.High, RenderQualities.DefaultFor(renderer));
    }

    [Theory]
    // asked, saved quality, renderer of the last start, renderer found now -> quality, anti-aliasing asked before opening
    [InlineData(null, "", "", Software, RenderQuality.Medium, false)]
    [InlineData(null, "", "", Hardware, RenderQuality.High, false)]
    [InlineData(null, "", Software, Software, RenderQuality.Medium, false)]
    [InlineData(null, "", Hardware, Hardware, RenderQuality.High, true)]
    [InlineData(null, "", Hardware, Software, RenderQuality.Medium, true)]
    [InlineData(null, "low", Hardware, Hardware, RenderQuality.Low, false)]
    [InlineData(null, "ultra", Software, Software, RenderQuality.Medium, false)]
    [InlineData(RenderQuality.High, "low", Software, Software, RenderQuality.High, true)]
    [InlineData(RenderQuality.Medium, "", Hardware, Hardware, RenderQuality.Medium, false)]
    public void The_quality_comes_from_the_command_line_then_the_saved_choice_then_the_renderer(
        RenderQuality? asked, string saved, string lastRenderer, string renderer, RenderQuality expected, bool antialiasing)
    {
        var prefs = _host.Engine.Prefs;
        prefs.SetString(SaveKeys.RenderQuality, saved);
        prefs.SetString(SaveKeys.LastRenderer, lastRenderer);

        var opening = RenderChoice.BeforeWindow(asked, prefs);
        var line = RenderChoice.AfterWindow(opening, renderer, opening.Antialiasing, prefs, out var quality);

        Assert.Equal(antialiasing, opening.Antialiasing);
        Assert.Equal(expected, quality);
        Assert.StartsWith($"render quality {RenderQualities.Name(expected)} (", line, StringComparison.Ordinal);
        Assert.Contains(renderer, line, StringComparison.Ordinal);
        Assert.Equal(renderer, prefs.GetString(SaveKeys.LastRenderer));
        // The command line's quality holds for its start only: the saved choice is left as it was.
        Assert.Equal(saved, prefs.GetString(SaveKeys.RenderQuality));
    }
}
