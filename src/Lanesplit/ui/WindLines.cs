using System.Numerics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Player;

namespace Lanesplit.Ui;

/// <summary>
/// Streaks of air rushing past the left and right edges of the screen while the bike rides in a slipstream, as
/// strong as the slipstream is. A few lines drawn straight with the painter: nothing is drawn without a slipstream.
/// </summary>
public sealed class WindLines : Graphic
{
    private const int LinesPerSide = 9;

    // Each line's angle off the horizontal (radians), speed and start, fixed so the pattern does not flicker.
    private static readonly float[] Angles = [-0.62f, -0.45f, -0.3f, -0.17f, -0.05f, 0.08f, 0.22f, 0.38f, 0.55f];
    private static readonly float[] Speeds = [1.7f, 2.3f, 1.9f, 2.6f, 2.1f, 1.8f, 2.5f, 2.0f, 2.2f];
    private static readonly float[] Starts = [0.1f, 0.55f, 0.3f, 0.8f, 0.05f, 0.65f, 0.4f, 0.9f, 0.2f];

    private float _clock;

    public WindLines()
    {
        RaycastTarget = false;
        Color = new Color(235, 245, 255, 200);
    }

    /// <summary>The strength shown when set; otherwise the live slipstream's.</summary>
    public float? strength;

    /// <summary>How strongly the lines show now, 0..1.</summary>
    public float Shown => Math.Clamp(strength ?? Slipstream.Live?.Strength ?? 0f, 0f, 1f);

    protected override void OnFrame() => _clock = (_clock + Engine.Time.DeltaTime) % 1000f;

    public override void Paint(in UiPaint paint)
    {
        var shown = Shown;
        if (shown < 0.01f)
        {
            return;
        }

        var r = paint.Rect;
        var centre = r.Center;
        var reach = r.Width * 0.5f;
        var baseColor = DrawColor(paint);
        var thickness = MathF.Max(1.5f, paint.Px(4f));
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < LinesPerSide; i++)
            {
                // Each streak runs outward from two thirds of the way to the edge and off the screen, then again.
                var t = ((_clock * Speeds[i]) + Starts[i] + (side > 0 ? 0.5f : 0f)) % 1f;
                var angle = Angles[side > 0 ? i : LinesPerSide - 1 - i];
                var dir = new Vector2(MathF.Cos(angle) * side, MathF.Sin(angle) * 0.6f);
                var from = centre + (dir * reach * (0.68f + (0.4f * t)));
                var to = from + (dir * reach * 0.16f);
                var alpha = shown * MathF.Sin(MathF.PI * t);
                paint.Painter.Line(from, to, thickness, baseColor.WithAlpha(alpha));
            }
        }
    }
}
