using System.Diagnostics;
using System.Globalization;
using Lanesplit.Engine.Hosting;

namespace Lanesplit.PrefsKillChild;

/// <summary>
/// Writes self-checking values ("n" = i, "check" = "v" + 7i, "f" = 0.1i) and runs frames so that the store saves
/// over and over, until the test kills it. Exits by itself when its parent closes stdin or after a time limit, so a
/// crashed test leaves nothing running.
/// </summary>
public static class Program
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsKillChild DATA_DIR");
            return 2;
        }

        var watchParent = new Thread(static () =>
        {
            while (Console.In.Read() >= 0)
            {
            }

            Environment.Exit(3);
        })
        {
            IsBackground = true,
        };
        watchParent.Start();

        // Frames of 0.3 s make the store save every second frame.
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = args[0], FrameTime = 0.3f });
        var prefs = host.Engine.Prefs;
        var start = prefs.GetInt("n");
        Console.Out.WriteLine("start " + start.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();

        var clock = Stopwatch.StartNew();
        for (var i = start + 1; clock.Elapsed < s_limit; i++)
        {
            prefs.SetInt("n", i);
            prefs.SetString("check", "v" + (i * 7L).ToString(CultureInfo.InvariantCulture));
            prefs.SetFloat("f", i * 0.1f);
            host.Step();
        }

        return 1;
    }
}
