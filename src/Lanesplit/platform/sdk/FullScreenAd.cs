namespace Lanesplit.Platform.Sdk;

/// <summary>
/// What interstitial, rewarded and app-open ads share: loading once, showing once over the whole screen with a
/// countdown of real seconds, and the state the overlay draws. Loads and shows are asked for on the main thread;
/// events arrive on the network's thread.
/// </summary>
public abstract class FullScreenAd
{
    private volatile AdCreative? _creative;
    private volatile bool _loaded;
    private volatile bool _destroyed;
    private volatile bool _shown;
    private bool _timeUp;

    public event EventHandler? ImpressionRecorded;

    public event EventHandler<AdValueEventArgs>? Paid;

    private protected FullScreenAd(AdNetwork network, string adUnitId, AdKind kind)
    {
        Network = network;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    public AdNetwork Network { get; }

    public string AdUnitId { get; }

    public AdKind Kind { get; }

    /// <summary>The product shown; null until loaded.</summary>
    public AdCreative? Creative => _creative;

    public bool IsDestroyed => _destroyed;

    /// <summary>Whether the ad has gone on screen; an ad is shown once.</summary>
    public bool WasShown => _shown;

    public bool IsShowing => Network.Showing == this;

    /// <summary>Real seconds the countdown runs while shown.</summary>
    public float Duration { get; private set; }

    /// <summary>Real seconds on screen so far.</summary>
    public float Elapsed { get; private set; }

    public float SecondsLeft => MathF.Max(0f, Duration - Elapsed);

    /// <summary>Whether the close control is offered now.</summary>
    public abstract bool CanClose { get; }

    /// <summary>Whether the countdown has reached its end while shown.</summary>
    public bool CountdownDone => _timeUp;

    internal virtual bool ClosesItselfAtEnd => false;

    /// <summary>Loaded, not destroyed and not used up by a show.</summary>
    public bool IsLoaded() => _loaded && !_destroyed && !_shown;

    /// <summary>Releases the ad; it raises nothing afterwards and leaves the screen if it was on it.</summary>
    public void Destroy()
    {
        Network.Record(Kind + ".Destroy");
        _destroyed = true;
        Network.EndShow(this, raiseClosed: false);
    }

    internal void MarkLoaded(AdCreative creative)
    {
        _creative = creative;
        _loaded = true;
    }

    /// <summary>Starts a load; the outcome is decided now and raised after the network's latency.</summary>
    private protected void StartLoad(AdRequest request)
    {
        Network.Record(Kind + ".LoadAd");
        if (_destroyed)
        {
            return;
        }

        var (creative, error) = Network.DecideLoad(Kind, AdUnitId, request, null, null);
        Network.Dispatch(
            () =>
            {
                if (_destroyed)
                {
                    return;
                }

                if (creative != null)
                {
                    MarkLoaded(creative);
                    RaiseLoaded();
                }
                else
                {
                    _loaded = false;
                    RaiseFailedToLoad(error!);
                }
            },
            Network.Latency);
    }

    private protected void StartShow(float duration)
    {
        Network.Record(Kind + ".Show");
        if (IsShowing)
        {
            return;
        }

        var error = Network.TryBeginShow(this, duration);
        if (error != null)
        {
            Network.Dispatch(() => RaiseFailedToShow(error), TimeSpan.Zero);
            return;
        }

        var value = Network.NextPaidValue();
        Network.Dispatch(
            () =>
            {
                RaiseOpened();
                RaiseImpression();
                RaisePaid(value);
            },
            TimeSpan.Zero);
    }

    internal void BeginShowing(float duration)
    {
        _shown = true;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        Elapsed = 0f;
        _timeUp = false;
    }

    /// <summary>Moves the countdown; true the one time it reaches its end.</summary>
    internal bool Advance(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > 0f)
        {
            Elapsed += realSeconds;
        }

        if (_timeUp || Elapsed < Duration)
        {
            return false;
        }

        _timeUp = true;
        return true;
    }

    private protected virtual void RaiseLoaded()
    {
    }

    private protected virtual void RaiseFailedToLoad(AdError error)
    {
    }

    internal abstract void RaiseOpened();

    internal void RaiseImpression() => ImpressionRecorded?.Invoke(this, EventArgs.Empty);

    internal void RaisePaid(AdValue value) => Paid?.Invoke(this, new AdValueEventArgs(value));

    internal abstract void RaiseFailedToShow(AdError error);

    internal abstract void RaiseClosed();

    /// <summary>Raised on the network's thread when the countdown ends while shown.</summary>
    internal virtual void RaiseTimeUp()
    {
    }
}
