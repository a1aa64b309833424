using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;

namespace Lanesplit.Ui;

/// <summary>
/// The near-miss score display: each scored near miss pops up as "+points" with the combo, 75 units left or right of
/// its rest place by the side it was passed on, and floats up <see cref="Rise"/> units a second as it fades. A few pop-ups are reused in turn, and
/// their texts are made once, so a run of near misses allocates nothing.
/// </summary>
public sealed class NearMissPopup : Component
{
    /// <summary>Real seconds a pop-up stays.</summary>
    public const float Life = 1.1f;

    /// <summary>Sideways offset for a near miss on the left or right.</summary>
    public const float SideOffset = 75f;

    /// <summary>How fast a pop-up floats up, in units a second: over its life it stays below the panels at the top.</summary>
    public const float Rise = 90f;

    public List<UiRect> popups = [];

    public List<Label> pointLabels = [];

    public List<Label> comboLabels = [];

    public Vector2 restPosition;

    // Made once for the process, with every combo's text and the points a near miss can give, so showing one during a
    // run builds no text.
    private static readonly string?[] _points = PrefilledPoints();
    private static readonly string[] _combos = PrefilledCombos();
    private float[] _age = [];
    private int _next;
    private onNearMiss? _handler;

    public void TZ_PlayerHandler_OnNearMiss(TZ_PlayerHandler player, int score, Side side)
    {
        if (!IsActiveAndEnabled || popups.Count == 0)
        {
            return;
        }

        var x = side switch
        {
            Side.Left => -SideOffset,
            Side.Right => SideOffset,
            Side.Center => 0f,
            _ => float.NaN,
        };
        if (float.IsNaN(x))
        {
            return;
        }

        var i = _next;
        _next = (_next + 1) % popups.Count;
        _age[i] = 0f;
        popups[i].AnchoredPosition = restPosition + new Vector2(x, 0f);
        popups[i].SceneObject.SetActive(true);
        pointLabels[i].Text = PointsText(score);
        comboLabels[i].Text = ComboText(player.combo);
    }

    internal static string FormatPoints(int points) => "+" + points.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreated()
    {
        // The first touch of the text tables makes them; let that be while the scene loads, not at the first near miss.
        _ = PointsText(100);
        _age = new float[popups.Count];
        for (var i = 0; i < popups.Count; i++)
        {
            _age[i] = Life;
            popups[i].SceneObject.SetActive(false);
        }

        // Listens for its whole life and ignores near misses while hidden: the dashboard is hidden and shown again
        // around every continue offer, and taking a handler out of a shared event or putting it back makes a new
        // list of its listeners.
        _handler = TZ_PlayerHandler_OnNearMiss;
        TZ_PlayerHandler.OnNearMiss += _handler;
    }

    protected override void OnDestroyed() => TZ_PlayerHandler.OnNearMiss -= _handler;

    protected override void OnFrame()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < popups.Count; i++)
        {
            if (_age[i] >= Life)
            {
                continue;
            }

            _age[i] += dt;
            var t = _age[i] / Life;
            var rect = popups[i];
            rect.AnchoredPosition += new Vector2(0f, -Rise * dt);

            // Pops in slightly large, then settles and fades over the last third.
            var pop = 1f + (0.35f * MathF.Max(0f, 1f - (t * 6f)));
            rect.Transform.LocalScale = new Vector3(pop, pop, 1f);
            var alpha = t < 0.66f ? 1f : MathF.Max(0f, (1f - t) / 0.34f);
            var group = rect.SceneObject.GetComponent<CanvasGroup>();
            if (group != null)
            {
                group.Alpha = alpha;
            }

            if (_age[i] >= Life)
            {
                rect.SceneObject.SetActive(false);
            }
        }
    }

    private static string?[] PrefilledPoints()
    {
        // Every near miss's points, dry and in the rain's better pay, worked out as the run works them out.
        var points = new string?[(int)(20f * 100f * RainWeather.ScoreFactor) + 1];
        foreach (var factor in (ReadOnlySpan<float>)[1f, RainWeather.ScoreFactor])
        {
            for (var combo = 0; combo <= 40; combo++)
            {
                var p = (int)(Math.Clamp(combo / 1.5f, 1f, 20f) * 100f * factor);
                points[p] ??= FormatPoints(p);
            }
        }

        return points;
    }

    private static string[] PrefilledCombos()
    {
        var combos = new string[100];
        for (var combo = 0; combo < combos.Length; combo++)
        {
            combos[combo] = combo >= 2 ? "NEAR MISS  x" + combo.ToString(CultureInfo.InvariantCulture) : "NEAR MISS";
        }

        return combos;
    }

    private static string PointsText(int points)
    {
        if (points < 0 || points >= _points.Length)
        {
            return FormatPoints(points);
        }

        return _points[points] ??= FormatPoints(points);
    }

    private static string ComboText(int combo)
    {
        if (combo < 0 || combo >= _combos.Length)
        {
            return "NEAR MISS";
        }

        return _combos[combo];
    }
}
