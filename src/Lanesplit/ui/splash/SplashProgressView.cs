using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui.Splash;

/// <summary>
/// What the splash shows of its bar: the percentage, a little rider on the fill's edge and a status line that turns
/// to "Ready" once the main menu is loading. Texts change only when their value does.
/// </summary>
public sealed class SplashProgressView : Component
{
    public const string LoadingText = "Loading";
    public const string ReadyText = "Ready";

    private static readonly string[] Percents = BuildPercents();
    private static readonly string[] Dots = [LoadingText, LoadingText + " .", LoadingText + " . .", LoadingText + " . . ."];

    private int _percentShown = -1;
    private int _dotsShown = -1;

    public Splsah? splash;
    public Slider? bar;
    public Label? percentLabel;
    public Label? statusLabel;

    /// <summary>Rides along the top of the bar; its horizontal anchor follows the fill.</summary>
    public UiRect? rider;

    /// <summary>Real seconds per step of the status line's dots.</summary>
    public float dotSeconds = 0.35f;

    /// <summary>The percentage text for a bar position, 0..1.</summary>
    public static string PercentText(float normalized) => Percents[PercentOf(normalized)];

    // After the splash's own frame step, so the view shows this frame's value.
    protected override void OnLateFrame()
    {
        if (bar == null || bar.IsDestroyed)
        {
            return;
        }

        var normalized = bar.NormalizedValue;
        var percent = PercentOf(normalized);
        if (percentLabel != null && percent != _percentShown)
        {
            _percentShown = percent;
            percentLabel.Text = Percents[percent];
        }

        if (rider != null)
        {
            var anchor = new Vector2(Math.Clamp(normalized, 0f, 1f), 0f);
            rider.AnchorMin = anchor;
            rider.AnchorMax = anchor;
        }

        if (statusLabel != null)
        {
            var step = splash is { timerCompleted: true } ? Dots.Length : (int)(Engine.Time.UnscaledTime / MathF.Max(0.05f, dotSeconds)) % Dots.Length;
            if (step != _dotsShown)
            {
                _dotsShown = step;
                statusLabel.Text = step == Dots.Length ? ReadyText : Dots[step];
            }
        }
    }

    private static int PercentOf(float normalized) => float.IsFinite(normalized) ? Math.Clamp((int)MathF.Floor(normalized * 100f), 0, 100) : 0;

    private static string[] BuildPercents()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }
}
