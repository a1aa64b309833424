using Lanesplit.App;
using Lanesplit.Engine.Raylib;
using Lanesplit.Game.Save;

namespace Lanesplit.Tests.Rendering;

public sealed class RenderChoiceTests : IDisposable
{
    private const string Software = "llvmpipe (LLVM 19.1.7, 256 bits)";
    private const string Hardware = "AMD Radeon RX 6600 (radeonsi, navi23)";
    private readonly GameHarness _host = new();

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
    // asked, saved quality, renderer of the last start, machine looks like software, renderer found now
    //   -> quality, anti-aliasing asked before opening
    [InlineData(null, "", "", true, Software, RenderQuality.Medium, false)]
    [InlineData(null, "", "", false, Hardware, RenderQuality.High, true)]
    [InlineData(null, "", "", false, Software, RenderQuality.Medium, true)]
    [InlineData(null, "", "", true, Hardware, RenderQuality.High, false)]
    [InlineData(null, "", "", false, "", RenderQuality.High, true)]
    [InlineData(null, "", Software, false, Software, RenderQuality.Medium, false)]
    [InlineData(null, "", Hardware, true, Hardware, RenderQuality.High, true)]
    [InlineData(null, "", Hardware, false, Software, RenderQuality.Medium, true)]
    [InlineData(null, "low", Hardware, false, Hardware, RenderQuality.Low, false)]
    [InlineData(null, "ultra", Software, false, Software, RenderQuality.Medium, false)]
    [InlineData(RenderQuality.High, "low", Software, true, Software, RenderQuality.High, true)]
    [InlineData(RenderQuality.Medium, "", Hardware, false, Hardware, RenderQuality.Medium, false)]
    public void The_quality_comes_from_the_command_line_then_the_saved_choice_then_the_renderer_then_the_machine(
        RenderQuality? asked, string saved, string lastRenderer, bool machineSoftware, string renderer, RenderQuality expected, bool antialiasing)
    {
        var prefs = _host.Engine.Prefs;
        prefs.SetString(SaveKeys.RenderQuality, saved);
        prefs.SetString(SaveKeys.LastRenderer, lastRenderer);

        var opening = RenderChoice.BeforeWindow(asked, prefs, new MachineRenderer(machineSoftware, "a test machine"));
        var line = RenderChoice.AfterWindow(opening, renderer, opening.Antialiasing, prefs, out var quality);

        Assert.Equal(antialiasing, opening.Antialiasing);
        Assert.Equal(expected, quality);
        Assert.StartsWith($"render quality {RenderQualities.Name(expected)} (", line, StringComparison.Ordinal);
        Assert.EndsWith($"anti-aliasing {(antialiasing ? "on" : "off")}", line, StringComparison.Ordinal);
        Assert.Contains(renderer, line, StringComparison.Ordinal);
        Assert.Equal(renderer.Length > 0 ? renderer : lastRenderer, prefs.GetString(SaveKeys.LastRenderer));
        // The command line's quality holds for its start only: the saved choice is left as it was.
        Assert.Equal(saved, prefs.GetString(SaveKeys.RenderQuality));
    }

    [Theory]
    // LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER, a render node in /dev/dri (null: not Linux or unreadable) -> software
    [InlineData(null, null, true, false)]
    [InlineData(null, null, null, false)]
    [InlineData(null, null, false, true)]
    [InlineData("1", null, true, true)]
    [InlineData(" TRUE ", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData("", null, false, true)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "softpipe", null, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void Before_a_window_the_machine_tells_a_software_renderer_by_mesas_switches_and_a_missing_render_node(
        string? alwaysSoftware, string? galliumDriver, bool? renderNode, bool software)
    {
        string? Environment(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => galliumDriver,
            _ => null,
        };

        var machine = MachineRenderer.From(Environment, renderNode);

        Assert.Equal(software, machine.Software);
        Assert.False(string.IsNullOrWhiteSpace(machine.Evidence));
    }

    [Fact]
    public void A_render_node_is_a_renderD_entry_of_the_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanesplit-dri-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.False(MachineRenderer.HasRenderNode(folder));
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "card0"), "");
            Assert.False(MachineRenderer.HasRenderNode(folder));
            File.WriteAllText(Path.Combine(folder, "renderD128"), "");
            Assert.True(MachineRenderer.HasRenderNode(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
