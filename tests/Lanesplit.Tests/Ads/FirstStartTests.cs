using System.Text.Json;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Storage;

namespace Lanesplit.Tests.Ads;

/// <summary>The whole program from its first scene, in-process and headless, as an unattended run starts it.</summary>
[Collection("Game")]
public sealed class FirstStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-first-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Autoplay_answers_the_first_start_and_the_next_start_skips_the_screen_even_when_no_ad_fills()
    {
        var data = Path.Combine(_dir, "data");

        // The unattended player may already have claimed the daily bonus, which rides straight on.
        var first = Run(data, "first", "--autoplay", "--ads", "fill=0,latency=0");
        Assert.Contains(first.Item1, new[] { PastTheSplash, "Gameplay" });
        Assert.Equal((0, 0), (first.Item2, first.Item3));
        Assert.Equal(1, SavedConsent(data));
        var log = File.ReadAllText(Path.Combine(data, "logs", "lanesplit.log"));
        Assert.Contains("autoplay: clicking 'Accept' on the consent screen", log, StringComparison.Ordinal);
        Assert.Contains("Failed to load the ad. (reason: No fill.)", log, StringComparison.Ordinal);

        var second = Run(data, "second");
        Assert.Equal((PastTheSplash, 0, 0), second);
        // One log a run: the second run's file has no click, the first run's is kept beside it.
        Assert.Equal(0, CountOf(File.ReadAllText(Path.Combine(data, "logs", "lanesplit.log")), "autoplay: clicking"));
        Assert.Equal(1, CountOf(File.ReadAllText(Path.Combine(data, "logs", "lanesplit-prev.log")), "autoplay: clicking"));
    }

    [Fact]
    public void Without_autoplay_a_first_start_waits_on_the_consent_screen()
    {
        var data = Path.Combine(_dir, "data");

        Assert.Equal(("Consent", 0, 0), Run(data, "only"));
        Assert.Equal(0, SavedConsent(data));
    }

    /// <summary>Where the splash goes on to: the main menu, or its stand-in while the main menu is not registered.</summary>
    private static string PastTheSplash => SceneTable.Contains(2) ? "MainMenu" : SceneTable.Contains(10) ? "FreeRide" : "Showcase";

    private static int CountOf(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    private static int SavedConsent(string data)
    {
        using var log = new Log { WriteToStderr = false };
        using var prefs = new PreferenceStore(Path.Combine(data, "prefs.json"), log);
        return prefs.GetInt("Consent");
    }

    private (string Scene, int Errors, int Exceptions) Run(string data, string name, params string[] more)
    {
        var stats = Path.Combine(_dir, name + ".json");
        // Long enough for the consent screen's answer, the splash's four seconds and the app-open ad it shows half
        // way (five seconds when nobody closes it).
        string[] args = ["--headless", "--frames", "700", "--data-dir", data, "--stats", stats, .. more];

        Assert.Equal(0, Launcher.Run(args));

        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        var root = json.RootElement;
        return (root.GetProperty("sceneName").GetString()!, root.GetProperty("errors").GetInt32(), root.GetProperty("exceptions").GetInt32());
    }
}
