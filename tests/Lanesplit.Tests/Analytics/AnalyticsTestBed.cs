using Lanesplit.Analytics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Platform.Sdk.Analytics;

namespace Lanesplit.Tests.Analytics;

/// <summary>
/// The game harness whose scene 3 holds the three analytics components, with both analytics services installed
/// and answering at once (unless told otherwise).
/// </summary>
internal sealed class AnalyticsTestBed : IDisposable
{
    public const int SceneIndex = 3;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public AnalyticsTestBed(TimeProvider? clock = null, Action<AppAnalytics, VendorServices>? configure = null, bool start = true)
    {
        Harness = new GameHarness(GameHarness.InMemory with { Clock = clock });
        App = AppAnalytics.Install(Engine);
        App.CheckLatency = TimeSpan.Zero;
        Services = VendorServices.Install(Engine);
        Services.InitializeLatency = TimeSpan.Zero;
        Harness.Await("the app analytics service", App.WaitForIdle);
        Harness.Await("the vendor services", Services.WaitForIdle);
        configure?.Invoke(App, Services);
        Engine.Scenes.Register(SceneIndex, "Gameplay", engine => Objects = AnalyticsObjects.Create(engine));
        if (start)
        {
            LoadScene();
        }
    }

    public GameHarness Harness { get; }

    public GameHost Host => Harness.Host;

    public GameEngine Engine => Harness.Engine;

    public AppAnalytics App { get; }

    public VendorServices Services { get; }

    public VendorAnalytics Vendor => Services.Analytics;

    public AnalyticsComponents Objects { get; private set; }

    public FirebaseAnalyticsManager Firebase => Objects.Firebase;

    /// <summary>Loads the analytics scene and runs its first frame; then, unless told not to, lets the services answer.</summary>
    public void LoadScene(bool settle = true)
    {
        Engine.Scenes.LoadNow(SceneIndex);
        Host.Step();
        if (settle)
        {
            Settle();
        }
    }

    /// <summary>Waits for the services' threads, then runs a frame.</summary>
    public void Settle()
    {
        WaitForServices();
        Host.Step();
    }

    public void WaitForServices() => Harness.WaitForServices();

    public string AnalyticsFile(string name) => Path.Combine(Engine.DataDirectory, "analytics", name);

    public List<string> LogTexts() => [.. Engine.Log.Captured.Select(e => e.Text)];

    public void Dispose()
    {
        // Let pending lines land before the temporary folder goes, so nothing writes into a deleted folder.
        App.WaitForIdle(Patience);
        Services.WaitForIdle(Patience);
        Harness.Dispose();
    }
}
