using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ads;

/// <summary>
/// A count-down panel: counts in real time, so it goes on while the game is paused, then shows an interstitial and
/// closes itself. It fires once per instance; opened again, it keeps counting below zero and shows nothing.
/// </summary>
public sealed class AdBrakePanal : Component
{
    public bool timerStarted;
    public float timeSmoother = 1f;
    public float currentTime;
    public Label? timerText;

    private int _shown = int.MinValue;

    public void ShowAd()
    {
        AdsPluginScript.Instance?.ShowInterstitial();
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        currentTime -= Engine.Time.UnscaledDeltaTime * timeSmoother;
        UpdateLabel();
        if (currentTime <= 0f && !timerStarted)
        {
            timerStarted = true;
            ShowAd();
        }
    }

    /// <summary>The count to the nearest whole second; the text is rebuilt only when that number changes.</summary>
    private void UpdateLabel()
    {
        if (timerText == null)
        {
            return;
        }

        var rounded = float.IsFinite(currentTime) ? MathF.Round(currentTime, MidpointRounding.AwayFromZero) : 0f;
        var whole = (int)Math.Clamp(rounded, -1_000_000_000f, 1_000_000_000f);
        if (whole == _shown)
        {
            return;
        }

        _shown = whole;
        timerText.Text = whole.ToString(CultureInfo.CurrentCulture);
    }
}
