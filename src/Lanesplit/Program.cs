using Lanesplit.App;
using Lanesplit.Engine.Core;

namespace Lanesplit;

/// <summary>Entry point: the command line picks the host and the first scene; see <see cref="Launcher"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A worker thread that throws ends the process; make sure the reason reaches the log first.
        // The handler itself must not fail: the log never throws, and the terminal line is guarded as well.
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            try
            {
                if (e.ExceptionObject is Exception ex && GameEngine.Current is { } engine)
                {
                    engine.Log.Exception(ex, "unhandled exception on a worker thread");
                }
                else
                {
                    Console.Error.WriteLine($"[error] unhandled exception: {e.ExceptionObject}");
                }
            }
            catch (Exception inner) when (inner is IOException or ObjectDisposedException)
            {
            }
        };

        return Launcher.Run(args);
    }
}
