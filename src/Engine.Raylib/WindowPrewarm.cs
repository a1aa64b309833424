namespace Lanesplit.Engine.Raylib;

/// <summary>The regular and bold TrueType files a window draws its text with.</summary>
public sealed record FontFiles(string Regular, string Bold)
{
    /// <summary>No files: raylib's built-in font.</summary>
    public static FontFiles None { get; } = new(string.Empty, string.Empty);
}

/// <summary>Start-up work that needs no window, begun before the window opens so it overlaps the opening.</summary>
public static class WindowPrewarm
{
    /// <summary>
    /// Starts rasterizing <paramref name="fonts"/> on worker threads; the window made next with the same files only
    /// uploads them. Calling it is optional.
    /// </summary>
    public static void Begin(FontFiles fonts) => RaylibFonts.BeginBake(fonts);
}
