using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui.Splash;

/// <summary>
/// Riding tips under the splash bar, one after another in real time with a short fade between them, starting from
/// a tip picked by the engine's seeded random source so a run can be repeated.
/// </summary>
public sealed class SplashTips : Component
{
    public Label? tipLabel;
    public string[] tips = [];

    /// <summary>Real seconds each tip stays.</summary>
    public float secondsPerTip = 3.2f;

    /// <summary>Real seconds of the fade out and in at each change.</summary>
    public float fadeSeconds = 0.25f;

    private int _first;
    private int _shown = -1;
    private double _startedAt;
    private Color _ink;

    /// <summary>Index of the tip on screen, or -1 when there is none.</summary>
    public int Shown => _shown;

    protected override void OnFirstFrame()
    {
        _first = tips.Length > 0 ? Engine.Random.Next(tips.Length) : 0;
        _startedAt = Engine.Time.UnscaledTime;
        if (tipLabel != null)
        {
            _ink = tipLabel.Color;
        }

        Show(0f);
    }

    protected override void OnFrame() => Show((float)(Engine.Time.UnscaledTime - _startedAt));

    private void Show(float elapsed)
    {
        if (tipLabel == null || tips.Length == 0)
        {
            return;
        }

        var each = MathF.Max(0.5f, secondsPerTip);
        var count = (int)(elapsed / each);
        var index = (_first + count) % tips.Length;
        if (index != _shown)
        {
            _shown = index;
            tipLabel.Text = tips[index] ?? "";
        }

        // Fade in at the start of a tip's time and out at its end; the first tip is there at once.
        var into = elapsed - (count * each);
        var fade = MathF.Min(fadeSeconds, each / 4f);
        var alpha = 1f;
        if (fade > 0f)
        {
            if (count > 0 && into < fade)
            {
                alpha = into / fade;
            }
            else if (each - into < fade)
            {
                alpha = (each - into) / fade;
            }
        }

        tipLabel.Color = new Color(_ink.R, _ink.G, _ink.B, (byte)(_ink.A * Math.Clamp(alpha, 0f, 1f)));
    }
}
