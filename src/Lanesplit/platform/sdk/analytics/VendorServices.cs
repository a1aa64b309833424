using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Sdk.Analytics;

/// <summary>How far the engine vendor's services have got.</summary>
public enum ServicesState
{
    Uninitialized,
    Initializing,
    Initialized,
    Failed,
}

/// <summary>
/// The engine vendor's services, simulated in process, with their analytics service <see cref="Analytics"/>.
/// Initialising completes later on a pool thread; an initialisation that has succeeded is not repeated.
/// <para>Tests make it fail with <see cref="InitializeError"/> (a <see cref="ConsentCheckException"/> for the consent
/// check, anything else for other failures), choose its delay with <see cref="InitializeLatency"/> (on the engine's
/// clock) and wait for it with <see cref="WaitForIdle"/>.</para>
/// </summary>
public sealed class VendorServices
{
    private readonly Lock _gate = new();
    private Task? _initialized;
    private int _state;
    private int _initializeCalls;

    private VendorServices(GameEngine engine)
    {
        Engine = engine;
        Analytics = new VendorAnalytics(engine);
    }

    public GameEngine Engine { get; }

    public VendorAnalytics Analytics { get; }

    public ServicesState State => (ServicesState)Volatile.Read(ref _state);

    /// <summary>The error every later initialisation ends with; null lets it succeed.</summary>
    public Exception? InitializeError { get; set; }

    /// <summary>How long an initialisation takes on the engine's clock; zero or less completes as soon as a pool thread is free.</summary>
    public TimeSpan InitializeLatency { get; set; } = TimeSpan.FromMilliseconds(100);

    public int InitializeCalls => Volatile.Read(ref _initializeCalls);

    /// <summary>Creates the services for an engine, which keeps them in place of any earlier ones.</summary>
    public static VendorServices Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var services = new VendorServices(engine);
        engine.Services.Set(services);
        return services;
    }

    /// <summary>The engine's services; installed when it has none.</summary>
    public static VendorServices For(GameEngine engine) => engine.Services.Find<VendorServices>() ?? Install(engine);

    /// <summary>Starts the services. The task completes later; it faults with the configured error, if any.</summary>
    public Task InitializeAsync()
    {
        Interlocked.Increment(ref _initializeCalls);
        lock (_gate)
        {
            if (_initialized != null && (State == ServicesState.Initialized || !_initialized.IsCompleted))
            {
                return _initialized;
            }

            var error = InitializeError;
            var latency = InitializeLatency;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Volatile.Write(ref _state, (int)ServicesState.Initializing);

            void Complete()
            {
                Volatile.Write(ref _state, (int)(error == null ? ServicesState.Initialized : ServicesState.Failed));
                if (error == null)
                {
                    done.TrySetResult();
                }
                else
                {
                    done.TrySetException(error);
                }
            }

            DueWork.OnPool(Engine, latency, Complete);

            _initialized = done.Task;
            return _initialized;
        }
    }

    /// <summary>Blocks until an initialisation under way has finished and every flushed line is written; false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        Task? pending;
        lock (_gate)
        {
            pending = _initialized;
        }

        if (pending != null && !((IAsyncResult)pending).AsyncWaitHandle.WaitOne(timeout))
        {
            return false;
        }

        return Analytics.WaitForIdle(TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64)));
    }
}

/// <summary>The vendor's services could not check the player's consent; the services go on without it.</summary>
public sealed class ConsentCheckException : Exception
{
    public ConsentCheckException()
        : base("The consent check failed: no consent has been recorded for this player.")
    {
    }

    public ConsentCheckException(string message)
        : base(message)
    {
    }

    public ConsentCheckException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
