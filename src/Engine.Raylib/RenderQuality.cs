namespace Lanesplit.Engine.Raylib;

/// <summary>
/// How much the window spends on a picture. High: four-sample anti-aliasing and the finest detail. Medium: no
/// anti-aliasing, the same draw distance. Low: no anti-aliasing, the fog and the draw distance pulled in by a
/// quarter, and coarser shapes and fewer small parts far off. Software renderers start at medium: anti-aliasing
/// alone halves their frame rate.
/// </summary>
public enum RenderQuality
{
    Low,
    Medium,
    High,
}

/// <summary>Names and defaults of the quality levels.</summary>
public static class RenderQualities
{
    /// <summary>The lower-case name, as the command line and the preference store spell it.</summary>
    public static string Name(RenderQuality quality) => quality switch
    {
        RenderQuality.Low => "low",
        RenderQuality.Medium => "medium",
        _ => "high",
    };

    /// <summary>Reads low, medium or high in any case; anything else is no quality.</summary>
    public static bool TryParse(string? text, out RenderQuality quality)
    {
        quality = RenderQuality.High;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "low":
                quality = RenderQuality.Low;
                return true;
            case "medium":
                quality = RenderQuality.Medium;
                return true;
            case "high":
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Whether a GL_RENDERER string names one of Mesa's software rasterisers (llvmpipe, softpipe, swrast), which
    /// draw on the CPU and cannot afford anti-aliasing.
    /// </summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        !string.IsNullOrEmpty(renderer)
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>The quality a renderer starts with when nobody chose one: medium for software, high otherwise.</summary>
    public static RenderQuality DefaultFor(string? renderer) => IsSoftwareRenderer(renderer) ? RenderQuality.Medium : RenderQuality.High;
}

/// <summary>What a quality level changes in the 3D pass.</summary>
internal readonly record struct QualityProfile(
    float DrawDistanceScale,
    float MinPixelRadius,
    float FinePixelRadius,
    float CoarsePixelRadius)
{
    /// <summary>
    /// Sizes are the radius a part covers on screen, in pixels. Below <see cref="MinPixelRadius"/> a part is left
    /// out (it would be a flickering speck at most); from <see cref="FinePixelRadius"/> up it gets the finest
    /// shape, from <see cref="CoarsePixelRadius"/> a middle one, and below that the coarsest. A 24-sided circle
    /// drawn with 12 sides moves its outline by 3.4% of its radius, under a pixel at the fine threshold.
    /// </summary>
    public static QualityProfile For(RenderQuality quality) => quality switch
    {
        RenderQuality.Low => new QualityProfile(0.75f, 1f, 20f, 5f),
        RenderQuality.Medium => new QualityProfile(1f, 0.5f, 28f, 6f),
        _ => new QualityProfile(1f, 0.25f, 36f, 8f),
    };
}
