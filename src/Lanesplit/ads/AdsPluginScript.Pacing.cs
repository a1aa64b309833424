using System.Globalization;
using Lanesplit.Game.Save;

namespace Lanesplit.Ads;

/// <summary>
/// What keeps the ads bearable: nothing but a rewarded ad the player asked for while a ride is on, and the
/// between-run interstitial no more than once every three runs and never twice within three minutes.
/// </summary>
public sealed partial class AdsPluginScript
{
    /// <summary>Runs that end before the between-run interstitial may come again.</summary>
    public const int RunsPerBreak = 3;

    /// <summary>Least time of the game's clock between two between-run interstitials.</summary>
    public static readonly TimeSpan BreakSpacing = TimeSpan.FromMinutes(3);

    private bool _rideInProgress;

    /// <summary>
    /// Whether a ride is on, from the start count to the results. While it is, banners are kept hidden and no
    /// interstitial, app-open ad or rectangle is shown; a rewarded ad still shows, because the player asked for it.
    /// </summary>
    public bool RideInProgress
    {
        get => _rideInProgress;
        set
        {
            if (value && !_rideInProgress)
            {
                HideBanner();
            }

            _rideInProgress = value;
        }
    }

    /// <summary>
    /// Runs ended since the last between-run interstitial. Saved, like the time of the last one, so quitting and
    /// starting again does not bring the next one any sooner.
    /// </summary>
    public int RunsSinceBreak => Math.Max(0, Engine.Prefs.GetInt(SaveKeys.RunsSinceAdBreak));

    private DateTimeOffset? LastBreak =>
        DateTimeOffset.TryParse(Engine.Prefs.GetString(SaveKeys.LastAdBreak), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at) ? at : null;

    /// <summary>Whether a banner has been asked for and not thrown away.</summary>
    public bool HasBanner => Wrapper?.bannerView is { IsDestroyed: false };

    /// <summary>Whether a full-screen ad of any kind is on screen now.</summary>
    public bool IsFullScreenAdShowing => Wrapper?.Network.Showing != null;

    /// <summary>Counts a run that has ended; the player is leaving its results.</summary>
    public void RunEnded()
    {
        var runs = RunsSinceBreak;
        if (runs < int.MaxValue)
        {
            Engine.Prefs.SetInt(SaveKeys.RunsSinceAdBreak, runs + 1);
        }
    }

    /// <summary>Whether the between-run interstitial may come now and one is loaded to come.</summary>
    public bool IsBreakDue()
    {
        if (RemoveAds || RideInProgress || RunsSinceBreak < RunsPerBreak || !IsinterstitailaAvailable())
        {
            return false;
        }

        // A saved time in the future (the clock was put back) counts as long ago rather than as a ban on breaks.
        var since = LastBreak is { } last ? Engine.Clock.GetUtcNow() - last : TimeSpan.MaxValue;
        return since >= BreakSpacing || since < TimeSpan.Zero;
    }

    /// <summary>Starts the spacing of the next break: called when the count-down before an interstitial opens.</summary>
    public void BreakStarted()
    {
        Engine.Prefs.SetInt(SaveKeys.RunsSinceAdBreak, 0);
        Engine.Prefs.SetString(SaveKeys.LastAdBreak, Engine.Clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
    }
}
