/*
 * Lays out and draws everything afresh on each OnGui call, keeping no state between calls: the
 * centred title and subtitle at the top, then a backed row of icons at the bottom. Sizes are
 * written for a 1080-high screen and scaled by height alone; width only affects the centring.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Ui;

// With the showcase scene that builds it, in the scenes' namespace, though it is no builder itself.
namespace Lanesplit.Scenes;

/// <summary>The showcase's title and a strip of every interface icon, drawn in the immediate-mode pass.</summary>
public sealed class ShowcaseTitle : Component
{
    private const string Title = "Lanesplit";
    private const string Subtitle = "engine showcase";

    protected override void OnGui()
    {
        var p = Engine.Ui.Painter;
        if (p == null)
        {
            return;
        }

        var screen = p.ScreenSize;
        var k = screen.Y / 1080f;
        var size = 120f * k;
        var title = p.MeasureText(Title, size, bold: true);
        var at = new Vector2((screen.X - title.X) / 2f, 48f * k);
        // The dark offset copy goes first, so the white title covers it and leaves a shadow.
        p.DrawText(Title, at + new Vector2(4f * k, 5f * k), size, new Color(0, 0, 0, 90), bold: true);
        p.DrawText(Title, at, size, Color.White, bold: true);
        var subSize = 40f * k;
        var sub = p.MeasureText(Subtitle, subSize);
        p.DrawText(Subtitle, new Vector2((screen.X - sub.X) / 2f, at.Y + size + (4f * k)), subSize, new Color(255, 255, 255, 220));

        var icons = GameIcons.All;
        var count = icons.Count;
        var cell = 56f * k;
        var gap = 12f * k;
        var stripWidth = (count * cell) + ((count - 1) * gap);
        // Widened by a gap on each side: at k = 1, ten icons span 668, so the backing is 692 by 80
        // and ends 32 above the screen's bottom.
        var strip = new Rect((screen.X - stripWidth) / 2f - gap, screen.Y - cell - (56f * k), stripWidth + (2f * gap), cell + (2f * gap));
        p.FillRoundedRect(strip, 18f * k, new Color(12, 16, 24, 150));
        for (var i = 1; i <= count; i++)
        {
            var box = new Rect(strip.X + gap + ((i - 1) * (cell + gap)), strip.Y + gap, cell, cell);
            var icon = icons[i - 1];
            var tint = icon == GameIcons.Coin || icon == GameIcons.AdBadge ? new Color(250, 200, 40)
                : icon == GameIcons.Gem ? new Color(70, 200, 255)
                : icon == Icon.Star || icon == Icon.Trophy ? new Color(255, 215, 70)
                : icon == GameIcons.Bomb ? new Color(60, 60, 66)
                : Color.White;
            // The badge gets a box half as high, moved down a quarter cell to stay centred in the
            // row.
            p.DrawIcon(icon, icon == GameIcons.AdBadge ? new Rect(box.X, box.Y + (cell * 0.25f), cell, cell * 0.5f) : box, tint);
        }
    }
}
