using Lanesplit.Engine.Raylib;
using Lanesplit.Engine.Storage;
using Lanesplit.Game.Save;

namespace Lanesplit.App;

/// <summary>
/// Picks the render quality of a start. Anti-aliasing has to be asked for before the window opens, and the
/// renderer's name is known only after, so the default comes from the renderer the previous start got, kept in the
/// preference store. The very first start has no such renderer and goes by what the machine tells before any window
/// exists (see <see cref="MachineRenderer"/>): a GPU opens with anti-aliasing at once, a software renderer without.
/// A quality given with --quality wins over the saved one and the renderer for that start only; the display page is
/// where a choice is saved.
/// </summary>
public static class RenderChoice
{
    /// <summary>
    /// What to open the window with: the quality (null when the renderer is to decide), anti-aliasing, why, and
    /// whether the renderer the window really gets may still change the quality (a default, not a choice).
    /// </summary>
    public readonly record struct Opening(RenderQuality? Quality, bool Antialiasing, string Reason, bool FollowsRenderer = false);

    public static Opening BeforeWindow(RenderQuality? asked, PreferenceStore prefs) => BeforeWindow(asked, prefs, MachineRenderer.Probe());

    public static Opening BeforeWindow(RenderQuality? asked, PreferenceStore prefs, MachineRenderer machine)
    {
        if (asked is RenderQuality chosen)
        {
            return new Opening(chosen, chosen == RenderQuality.High, "--quality");
        }

        if (RenderQualities.TryParse(prefs.GetString(SaveKeys.RenderQuality), out var saved))
        {
            return new Opening(saved, saved == RenderQuality.High, "saved");
        }

        // The renderer a window really got beats any guess from the machine.
        var last = prefs.GetString(SaveKeys.LastRenderer);
        if (last.Length > 0)
        {
            var quality = RenderQualities.DefaultFor(last);
            return new Opening(quality, quality == RenderQuality.High, "default for the renderer", FollowsRenderer: true);
        }

        var guess = machine.Software ? RenderQuality.Medium : RenderQuality.High;
        return new Opening(guess, guess == RenderQuality.High, $"default for the renderer; first start, {machine.Evidence}", FollowsRenderer: true);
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
        if (opening.FollowsRenderer && renderer.Length > 0 && quality != RenderQualities.DefaultFor(renderer))
        {
            quality = RenderQualities.DefaultFor(renderer);
            reason = "default for a renderer other than the one expected; anti-aliasing follows from the next start";
        }

        var name = renderer.Length > 0 ? renderer : "unknown";
        return $"render quality {RenderQualities.Name(quality)} ({reason}), renderer {name}{(RenderQualities.IsSoftwareRenderer(renderer) ? " (software)" : "")}, anti-aliasing {(antialiased ? "on" : "off")}";
    }
}

/// <summary>
/// What the machine tells of its renderer before a window is open, for a first start with no renderer seen yet.
/// Mesa draws in software when told to (LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER) and, on Linux, when there is no GPU
/// render node to draw with; anything else is taken for a GPU. The guess can be wrong (an X server that draws in
/// software on a machine with a GPU), which costs anti-aliasing for one start at most: the renderer the window got
/// is kept and decides from the next start on.
/// </summary>
/// <param name="Software">Whether a software renderer is to be expected.</param>
/// <param name="Evidence">What the guess rests on, for the log.</param>
public readonly record struct MachineRenderer(bool Software, string Evidence)
{
    private const string RenderNodeFolder = "/dev/dri";

    /// <summary>Reads this process's environment and, on Linux, looks for a render node.</summary>
    public static MachineRenderer Probe() =>
        From(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() ? HasRenderNode(RenderNodeFolder) : null);

    /// <summary>The guess from environment variables and whether a GPU render node exists (null when unknown or not Linux).</summary>
    public static MachineRenderer From(Func<string, string?> environment, bool? renderNode)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (IsTrue(environment("LIBGL_ALWAYS_SOFTWARE")))
        {
            return new MachineRenderer(true, "LIBGL_ALWAYS_SOFTWARE is set");
        }

        var gallium = environment("GALLIUM_DRIVER")?.Trim() ?? "";
        if (gallium.Equals("llvmpipe", StringComparison.OrdinalIgnoreCase) || gallium.Equals("softpipe", StringComparison.OrdinalIgnoreCase))
        {
            return new MachineRenderer(true, $"GALLIUM_DRIVER is {gallium}");
        }

        return renderNode switch
        {
            false => new MachineRenderer(true, $"no GPU render node in {RenderNodeFolder}"),
            true => new MachineRenderer(false, $"a GPU render node in {RenderNodeFolder}"),
            null => new MachineRenderer(false, "no sign of a software renderer"),
        };
    }

    /// <summary>Whether the folder holds a renderD* node; null when it cannot be read.</summary>
    internal static bool? HasRenderNode(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Mesa reads its switches this way: these words are true, anything else (unset, empty, 0, no) leaves it off.
    private static bool IsTrue(string? value) =>
        value?.Trim().ToLowerInvariant() is "1" or "y" or "yes" or "t" or "true";
}
