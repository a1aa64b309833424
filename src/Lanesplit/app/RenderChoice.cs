using Lanesplit.Engine.Raylib;
using Lanesplit.Engine.Storage;
using Lanesplit.Game.Save;

namespace Lanesplit.App;

/// <summary>
/// Picks the render quality of a start. Anti-aliasing has to be asked for before the window opens, and the
/// renderer's name is known only after, so the default comes from the renderer the previous start got, kept in the
/// preference store: the very first start opens without anti-aliasing (the safe side on a software renderer) and
/// takes the detail level of the renderer it finds. A quality given with --quality wins over the saved one and the
/// renderer for that start only; the display page is where a choice is saved.
/// </summary>
public static class RenderChoice
{
    /// <summary>What to open the window with: the quality (null when the renderer is to decide) and anti-aliasing.</summary>
    public readonly record struct Opening(RenderQuality? Quality, bool Antialiasing, string Reason);

    public static Opening BeforeWindow(RenderQuality? asked, PreferenceStore prefs)
    {
        if (asked is RenderQuality chosen)
        {
            return new Opening(chosen, chosen == RenderQuality.High, "--quality");
        }

        if (RenderQualities.TryParse(prefs.GetString(SaveKeys.RenderQuality), out var saved))
        {
            return new Opening(saved, saved == RenderQuality.High, "saved");
        }

        var last = prefs.GetString(SaveKeys.LastRenderer);
        if (last.Length > 0)
        {
            var quality = RenderQualities.DefaultFor(last);
            return new Opening(quality, quality == RenderQuality.High, "default for the renderer");
        }

        return new Opening(null, false, "default for the renderer; first start, so no anti-aliasing until the next");
    }

    /// <summary>
    /// Once the window is open: remembers its renderer and, when the quality was the renderer's default, takes the
    /// default of the renderer the window really got (anti-aliasing stays as opened). Returns the line to log.
    /// </summary>
    public static string AfterWindow(Opening opening, string renderer, bool antialiased, PreferenceStore prefs, out RenderQuality quality)
    {
        if (renderer.Length > 0)
        {
            prefs.SetString(SaveKeys.LastRenderer, renderer);
        }

        quality = opening.Quality ?? RenderQualities.DefaultFor(renderer);
        var reason = opening.Reason;
        if (opening.Reason == "default for the renderer" && renderer.Length > 0 && quality != RenderQualities.DefaultFor(renderer))
        {
            quality = RenderQualities.DefaultFor(renderer);
            reason = "default for a renderer other than the last start's; anti-aliasing follows from the next start";
        }

        var name = renderer.Length > 0 ? renderer : "unknown";
        return $"render quality {RenderQualities.Name(quality)} ({reason}), renderer {name}{(RenderQualities.IsSoftwareRenderer(renderer) ? " (software)" : "")}, anti-aliasing {(antialiased ? "on" : "off")}";
    }
}
