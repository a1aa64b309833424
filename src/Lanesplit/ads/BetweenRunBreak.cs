using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ads;

/// <summary>
/// On the results: leaving them (for the menu, a restart or the next level) ends a run. When the between-run
/// interstitial is due, a count-down panel (<see cref="AdBrakePanal"/>) says so first; when it has shown the ad and
/// the ad has gone, the player's choice goes ahead. Otherwise the choice goes ahead at once.
/// </summary>
public sealed class BetweenRunBreak : Component
{
    /// <summary>Seconds the count-down runs before the interstitial.</summary>
    public const float CountSeconds = 3f;

    /// <summary>The count-down panel, inactive until a break starts; its <see cref="AdBrakePanal"/> closes it.</summary>
    public SceneObject? panel;

    /// <summary>The label of the panel that shows the seconds left.</summary>
    public Label? count;

    private Action? _pending;
    private bool _counting;

    /// <summary>Whether a choice waits for the count-down or the ad.</summary>
    public bool IsWaiting => _pending != null;

    /// <summary>Ends the run and goes on with <paramref name="go"/>, after the between-run interstitial if it is due.</summary>
    public void Leave(Action go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (_pending != null)
        {
            // A second press while the count runs: the first choice stands.
            return;
        }

        var ads = AdsPluginScript.instance is { IsDestroyed: false } a && a.Engine == Engine ? a : null;
        ads?.RunEnded();
        if (ads == null || panel == null || !ads.IsBreakDue())
        {
            go();
            return;
        }

        ads.BreakStarted();
        Engine.Log.Info("Ad break before the next run");
        _pending = go;
        _counting = true;
        // A fresh count each time: a count-down fires once per instance.
        if (panel.GetComponent<AdBrakePanal>() is { } spent)
        {
            Engine.Destroy(spent);
        }

        var brake = panel.AddComponent<AdBrakePanal>();
        brake.currentTime = CountSeconds;
        brake.timerText = count;
        panel.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (_pending == null)
        {
            return;
        }

        if (_counting)
        {
            if (panel is { ActiveSelf: true })
            {
                return;
            }

            _counting = false;
        }

        // The count has closed its panel and asked for the ad: go on once the ad has gone.
        if (AdsPluginScript.instance is { IsDestroyed: false } ads && ads.Engine == Engine && ads.IsFullScreenAdShowing)
        {
            return;
        }

        var go = _pending;
        _pending = null;
        go();
    }
}
