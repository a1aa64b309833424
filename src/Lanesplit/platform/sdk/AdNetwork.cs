using System.Collections.Concurrent;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Sdk;

/// <summary>
/// The ad network the game talks to, simulated in process so nothing ever reaches the internet. It behaves as a
/// mobile ad SDK does as far as the game can tell: every load finishes after the configured latency and fills with the
/// configured rate, and every callback arrives on the network's own thread, never on the engine's main thread.
/// Callers that touch game state hand the work over with <see cref="RunOnNextFrame"/>.
/// <para>Outcomes are drawn from a seeded source when the load is asked for (on the caller's thread), so the same
/// requests in the same order give the same ads. Tests script outcomes with <see cref="FillOverride"/> and
/// <see cref="ShowOverride"/> and wait for the network's thread with <see cref="WaitForIdle"/>.</para>
/// </summary>
public sealed class AdNetwork : IDisposable
{
    /// <summary>The network's published sample interstitial unit, which always serves test creatives.</summary>
    public const string SampleInterstitialUnitId = "sample-unit/interstitial-test";

    private readonly BlockingCollection<Action> _callbacks = [];
    private readonly Thread _thread;
    private readonly object _idleGate = new();
    private readonly Lock _recordGate = new();
    private readonly List<string> _calls = [];
    private readonly List<AdLoadAttempt> _loads = [];
    private readonly List<BannerView> _banners = [];
    private readonly Random _random;
    private int _inFlight;
    private int _handoffs;
    private volatile bool _disposed;
    private volatile bool _initialized;
    private RequestConfiguration _configuration = RequestConfiguration.Default;
    private AdOverlay? _overlay;

    private AdNetwork(GameEngine engine, AdNetworkSettings settings)
    {
        Engine = engine;
        Settings = settings;
        _random = new Random(settings.Seed);
        _thread = new Thread(RunCallbacks) { IsBackground = true, Name = "ad network" };
        _thread.Start();
    }

    /// <summary>Settings a network installed without explicit ones uses.</summary>
    public static AdNetworkSettings DefaultSettings { get; } = new();

    public GameEngine Engine { get; }

    public AdNetworkSettings Settings { get; }

    /// <summary>Decides whether a load fills in place of the fill rate; null uses the rate.</summary>
    public Func<AdLoadAttempt, bool>? FillOverride { get; set; }

    /// <summary>Returns an error to make a show fail, or null to let it go ahead.</summary>
    public Func<AdKind, AdError?>? ShowOverride { get; set; }

    /// <summary>Real seconds before an interstitial may be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Real seconds a rewarded ad must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>Real seconds an app-open ad stays before it dismisses itself; it can be closed at once.</summary>
    public float AppOpenSeconds { get; set; } = 5f;

    /// <summary>What a rewarded ad pays.</summary>
    public Reward RewardPaid { get; set; } = new("coins", 10);

    /// <summary>Mediation adapters reported by the initialisation completion, by name.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> Adapters { get; set; } = new Dictionary<string, AdapterStatus>(StringComparer.Ordinal)
    {
        ["SimulatedAdNetwork"] = new(AdapterState.Ready, "Ready", 12),
        ["SampleMediationAdapter"] = new(AdapterState.NotReady, "Timeout while waiting for the adapter.", 30000),
    };

    /// <summary>The global request configuration in force.</summary>
    public RequestConfiguration RequestConfiguration => _configuration;

    /// <summary>Whether the app is to be paused while full-screen content shows (a mobile platform's flag).</summary>
    public bool PauseAppWhileFullScreen { get; private set; }

    public bool IsInitialized => _initialized;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Banner views created and not destroyed, oldest first.</summary>
    public IReadOnlyList<BannerView> BannerViews => _banners;

    /// <summary>The component that draws this network's ads; null until the first banner or full-screen show.</summary>
    public AdOverlay? Overlay => _overlay;

    /// <summary>Callbacks scheduled or running on the network's thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Work handed to the main thread that has not run yet.</summary>
    public int PendingHandoffs => Volatile.Read(ref _handoffs);

    internal TimeSpan Latency => Settings.Latency;

    /// <summary>Creates the network for an engine, ending the one it had; the engine keeps it and ends it when disposed.</summary>
    public static AdNetwork Install(GameEngine engine, AdNetworkSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var network = new AdNetwork(engine, settings ?? DefaultSettings);
        Find(engine)?.Dispose();
        engine.Services.Set(network);
        return network;
    }

    /// <summary>The engine's network; one with the default settings is installed when it has none (or only an ended one).</summary>
    public static AdNetwork For(GameEngine engine) => Find(engine) is { _disposed: false } network ? network : Install(engine);

    /// <summary>The network installed on the engine, or null before the first install.</summary>
    public static AdNetwork? Find(GameEngine engine) => engine.Services.Find<AdNetwork>();

    /// <summary>Entries each history keeps: a long session trims the oldest half when it is reached.</summary>
    public const int HistoryLimit = 4096;

    /// <summary>The SDK operations the game has made, in order, as "Type.Operation" texts; the latest ones of a long session.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_recordGate)
            {
                return [.. _calls];
            }
        }
    }

    /// <summary>The loads the network was asked for, in order; the latest ones of a long session.</summary>
    public IReadOnlyList<AdLoadAttempt> Loads
    {
        get
        {
            lock (_recordGate)
            {
                return [.. _loads];
            }
        }
    }

    /// <summary>Sets the flag that pauses the app while full-screen content shows.</summary>
    public void SetPauseAppWhileFullScreen(bool pause)
    {
        Record(pause ? "SetPauseAppWhileFullScreen(true)" : "SetPauseAppWhileFullScreen(false)");
        PauseAppWhileFullScreen = pause;
    }

    /// <summary>Starts the network; the completion lists the mediation adapters, on the network's thread.</summary>
    public void Initialize(Action<InitializationStatus> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        Record("Initialize");
        var status = new InitializationStatus(new Dictionary<string, AdapterStatus>(Adapters, StringComparer.Ordinal));
        Dispatch(() =>
        {
            _initialized = true;
            completion(status);
        }, Latency);
    }

    /// <summary>Installs the configuration every later request uses.</summary>
    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Record("SetRequestConfiguration");
        _configuration = configuration;
    }

    /// <summary>Runs work on the engine's main thread at the start of the next frame, in the order it was queued.</summary>
    public void RunOnNextFrame(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref _handoffs);
        Engine.MainThread.Post(() =>
        {
            try
            {
                work();
            }
            finally
            {
                Interlocked.Decrement(ref _handoffs);
            }
        });
    }

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdScreenPosition position)
    {
        Record("BannerView.Create");
        EnsureOverlay();
        var view = new BannerView(this, adUnitId ?? "", size, position);
        _banners.Add(view);
        return view;
    }

    public InterstitialAd CreateInterstitialAd(string adUnitId)
    {
        Record("InterstitialAd.Create");
        return new InterstitialAd(this, adUnitId ?? "");
    }

    public RewardedAd CreateRewardedAd(string adUnitId)
    {
        Record("RewardedAd.Create");
        return new RewardedAd(this, adUnitId ?? "");
    }

    /// <summary>
    /// Loads an app-open ad. The completion receives the ad or an error, on the network's thread.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        Record("AppOpenAd.Load");
        var unit = adUnitId ?? "";
        var (creative, error) = DecideLoad(AdKind.AppOpen, unit, request, null, null);
        var ad = creative != null ? new AppOpenAd(this, unit, orientation, creative) : null;
        Dispatch(() => completion(ad, error), Latency);
    }

    /// <summary>A loader for native ads of a unit; call <see cref="AdLoader.Builder.ForNativeAd"/> before building.</summary>
    public AdLoader.Builder CreateAdLoader(string adUnitId) => new(this, adUnitId ?? "");

    /// <summary>The player's close control: ends the full-screen ad if it may be closed now.</summary>
    public bool CloseFullScreenAd()
    {
        var showing = Showing;
        if (showing == null || !showing.CanClose)
        {
            return false;
        }

        EndShow(showing, raiseClosed: true);
        return true;
    }

    /// <summary>Blocks until every scheduled callback has run on the network's thread; false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_idleGate)
        {
            while (_inFlight > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_idleGate, TimeSpan.FromMilliseconds(left)))
                {
                    return _inFlight == 0;
                }
            }
        }

        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _callbacks.CompleteAdding();
    }

    internal void Record(string call)
    {
        lock (_recordGate)
        {
            Keep(_calls, call);
        }
    }

    private static void Keep<T>(List<T> history, T entry)
    {
        if (history.Count >= HistoryLimit)
        {
            history.RemoveRange(0, HistoryLimit / 2);
        }

        history.Add(entry);
    }

    /// <summary>Decides a load's outcome on the caller's thread, so outcomes follow the order of requests.</summary>
    internal (AdCreative? Creative, AdError? Error) DecideLoad(AdKind kind, string unit, AdRequest? request, AdSize? size, AdScreenPosition? position)
    {
        var attempt = new AdLoadAttempt(
            kind,
            unit,
            size,
            position,
            request?.Extras ?? new Dictionary<string, string>(),
            _configuration,
            Engine.Time.Time,
            Engine.Time.FrameCount);
        lock (_recordGate)
        {
            Keep(_loads, attempt);
        }

        if (string.IsNullOrWhiteSpace(unit))
        {
            return (null, AdError.InvalidUnit());
        }

        var scriptedFill = FillOverride;
        var fills = scriptedFill != null ? scriptedFill(attempt) : _random.NextDouble() < Settings.EffectiveFill;
        return fills ? (AdCreative.Generate(_random), null) : (null, AdError.NoFillError());
    }

    internal AdCreative NewCreative() => AdCreative.Generate(_random);

    internal AdValue NextPaidValue() => new("USD", 1000 + _random.Next(49_000));

    /// <summary>Puts a full-screen ad on screen, or says why it cannot go there.</summary>
    internal AdError? TryBeginShow(FullScreenAd ad, float duration)
    {
        if (ad.IsDestroyed)
        {
            return new AdError(AdError.NotReady, "The ad has been destroyed.");
        }

        if (ad.WasShown)
        {
            return new AdError(AdError.AlreadyShown, "The ad has already been shown.");
        }

        if (!ad.IsLoaded())
        {
            return new AdError(AdError.NotReady, "The ad is not ready to be shown.");
        }

        if (Showing != null)
        {
            return new AdError(AdError.AnotherAdShowing, "Another full-screen ad is showing.");
        }

        var scripted = ShowOverride?.Invoke(ad.Kind);
        if (scripted != null)
        {
            return scripted;
        }

        ad.BeginShowing(duration);
        Showing = ad;
        EnsureOverlay().BeginCapture();
        return null;
    }

    /// <summary>Takes the full-screen ad off the screen; the close event goes out on the network's thread.</summary>
    internal void EndShow(FullScreenAd ad, bool raiseClosed)
    {
        if (Showing != ad)
        {
            return;
        }

        Showing = null;
        if (raiseClosed)
        {
            Dispatch(ad.RaiseClosed, TimeSpan.Zero);
        }
    }

    /// <summary>Moves the full-screen ad's clock by real seconds; called once a frame while one shows.</summary>
    internal void Tick(float realSeconds)
    {
        var showing = Showing;
        if (showing == null)
        {
            return;
        }

        if (showing.Advance(realSeconds))
        {
            Dispatch(showing.RaiseTimeUp, TimeSpan.Zero);
        }

        if (showing.ClosesItselfAtEnd && showing.SecondsLeft <= 0f)
        {
            EndShow(showing, raiseClosed: true);
        }
    }

    internal void Forget(BannerView view) => _banners.Remove(view);

    /// <summary>
    /// Schedules a callback on the network's thread after a delay of the engine's clock. From the moment it falls due
    /// until it has run it counts as a delivery to the main thread, so a headless frame waits for what it hands over.
    /// </summary>
    internal void Dispatch(Action raise, TimeSpan delay)
    {
        if (_disposed)
        {
            return;
        }

        lock (_idleGate)
        {
            _inFlight++;
        }

        DueWork.After(Engine.Clock, delay, () => Enqueue(raise));
    }

    private void Enqueue(Action raise)
    {
        Engine.MainThread.BeginDelivery();
        try
        {
            _callbacks.Add(raise);
        }
        catch (InvalidOperationException)
        {
            // The network was shut down while the callback waited; it is dropped.
            Done();
        }
    }

    private void RunCallbacks()
    {
        foreach (var raise in _callbacks.GetConsumingEnumerable())
        {
            try
            {
                raise();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "ad network callback");
            }
            finally
            {
                Done();
            }
        }
    }

    private void Done()
    {
        Engine.MainThread.EndDelivery();
        lock (_idleGate)
        {
            if (--_inFlight <= 0)
            {
                _inFlight = 0;
                Monitor.PulseAll(_idleGate);
            }
        }
    }

    private AdOverlay EnsureOverlay()
    {
        if (_overlay != null && !_overlay.IsDestroyed)
        {
            return _overlay;
        }

        var host = Engine.CreateObject("AdNetworkOverlay");
        host.SurviveSceneLoads();
        _overlay = host.Add(new AdOverlay { Network = this });
        return _overlay;
    }
}
