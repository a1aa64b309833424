namespace Lanesplit.Engine.Raylib;

/// <summary>Start-up work that needs no window, begun before the window opens so it overlaps the opening.</summary>
public static class WindowPrewarm
{
    /// <summary>
    /// Starts rasterizing the fonts of <paramref name="assetsDirectory"/> (the window's default folder when null) on
    /// worker threads; the window made next with that folder only uploads them. Calling it is optional.
    /// </summary>
    public static void Begin(string? assetsDirectory = null) =>
        RaylibFonts.BeginBake(assetsDirectory ?? new WindowOptions().AssetsDirectory);
}
