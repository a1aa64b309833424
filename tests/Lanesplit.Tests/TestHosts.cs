using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Raylib;

namespace Lanesplit.Tests;

/// <summary>
/// The host a scenario runs on: headless, or with LANESPLIT_WATCH=1 a window that plays the very same steps (fixed
/// frame time, the script's input, the manual clock, the callback barrier, the recorded sound) at their real speed,
/// so a failing scenario can be watched.
/// </summary>
internal static class TestHosts
{
    public const string WatchVariable = "LANESPLIT_WATCH";

    public static bool Watching => Environment.GetEnvironmentVariable(WatchVariable) == "1";

    public static GameHost Create(HeadlessOptions options) => Watching ? Watch(options) : new HeadlessHost(options);

    public static WindowHost Watch(HeadlessOptions options)
    {
        var host = new WindowHost(options);
        try
        {
            host.Open(new WindowOptions
            {
                Width = (int)options.ScreenSize.X,
                Height = (int)options.ScreenSize.Y,
                Title = "Lanesplit (watching a test)",
                FrameRateCap = (int)MathF.Round(1f / (options.FrameTime ?? (1f / 60f))),
                Sound = false,
                Fonts = Lanesplit.App.BundledFont.Files,
            });
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
