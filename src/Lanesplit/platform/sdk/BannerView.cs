namespace Lanesplit.Platform.Sdk;

/// <summary>
/// A banner or medium rectangle at a screen position. It is visible from creation until hidden; hiding before the
/// load finishes keeps it hidden once it loads. The overlay draws it while it is loaded, visible and not destroyed.
/// </summary>
public sealed class BannerView
{
    private volatile AdCreative? _creative;
    private volatile bool _loaded;
    private volatile bool _destroyed;

    internal BannerView(AdNetwork network, string adUnitId, AdSize size, AdScreenPosition position)
    {
        Network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    /// <summary>Raised when the player taps the banner and its landing screen opens.</summary>
    public event EventHandler? Opening;

    /// <summary>Raised when the landing screen closes again.</summary>
    public event EventHandler? Closed;

    public AdNetwork Network { get; }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdScreenPosition Position { get; }

    public bool IsVisible { get; private set; } = true;

    public bool IsLoaded => _loaded && !_destroyed;

    public bool IsDestroyed => _destroyed;

    /// <summary>The product shown; null until loaded.</summary>
    public AdCreative? Creative => _creative;

    /// <summary>Whether the overlay draws it this frame.</summary>
    public bool IsOnScreen => IsVisible && IsLoaded;

    public void LoadAd(AdRequest request)
    {
        Network.Record("BannerView.LoadAd");
        if (_destroyed)
        {
            return;
        }

        var (creative, error) = Network.DecideLoad(AdKind.Banner, AdUnitId, request, Size, Position);
        Network.Dispatch(
            () =>
            {
                if (_destroyed)
                {
                    return;
                }

                if (creative != null)
                {
                    _creative = creative;
                    _loaded = true;
                    Loaded?.Invoke(this, EventArgs.Empty);
                }
                else
                {
                    _loaded = false;
                    FailedToLoad?.Invoke(this, new AdErrorEventArgs(error!));
                }
            },
            Network.Latency);
    }

    public void Show()
    {
        Network.Record("BannerView.Show");
        IsVisible = true;
    }

    public void Hide()
    {
        Network.Record("BannerView.Hide");
        IsVisible = false;
    }

    public void Destroy()
    {
        Network.Record("BannerView.Destroy");
        if (_destroyed)
        {
            return;
        }

        _destroyed = true;
        Network.Forget(this);
    }

    /// <summary>The player's tap: the landing screen opens and, with nowhere to go offline, closes again.</summary>
    public void Click()
    {
        if (!IsOnScreen)
        {
            return;
        }

        Network.Dispatch(
            () =>
            {
                Opening?.Invoke(this, EventArgs.Empty);
                Closed?.Invoke(this, EventArgs.Empty);
            },
            TimeSpan.Zero);
    }
}
