using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Slides an interface element onto the screen when it receives "Animate": it jumps to its rest position plus
/// <see cref="From"/> and eases back to rest. Real time, because results show while the game stands still.
/// </summary>
public sealed class SlideIn : Component
{
    private Vector2 _rest;
    private bool _hasRest;
    private float _elapsed = -1f;

    /// <summary>Where the slide starts, relative to the rest position, in reference units.</summary>
    public Vector2 From { get; set; } = new(-1400f, 0f);

    public float Duration { get; set; } = 0.45f;

    /// <summary>Seconds between "Animate" and the start of the slide, to stagger a column of elements.</summary>
    public float Delay { get; set; }

    /// <summary>True from "Animate" until the element is at rest again.</summary>
    public bool IsAnimating => _elapsed >= 0f;

    /// <summary>How often this element has been animated; count-up labels wait for the slide they belong to.</summary>
    public int Plays { get; private set; }

    public void Animate()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null)
        {
            return;
        }

        if (!_hasRest)
        {
            _rest = rect.AnchoredPosition;
            _hasRest = true;
        }

        rect.AnchoredPosition = _rest + From;
        _elapsed = 0f;
        Plays++;
    }

    protected override void OnDisabled() => Finish();

    protected override void OnFrame()
    {
        if (_elapsed < 0f)
        {
            return;
        }

        _elapsed += Engine.Time.UnscaledDeltaTime;
        var rect = GetComponent<UiRect>();
        if (rect == null)
        {
            _elapsed = -1f;
            return;
        }

        var t = (_elapsed - Delay) / MathF.Max(Duration, 0.001f);
        if (t >= 1f)
        {
            Finish();
            return;
        }

        // Ease out with a small overshoot, so the element lands rather than stops.
        var k = MathF.Max(0f, t) - 1f;
        var ease = 1f + (k * k * ((2.2f * k) + 1.2f));
        rect.AnchoredPosition = _rest + (From * (1f - ease));
    }

    private void Finish()
    {
        if (_elapsed >= 0f && _hasRest && GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = _rest;
        }

        _elapsed = -1f;
    }
}
