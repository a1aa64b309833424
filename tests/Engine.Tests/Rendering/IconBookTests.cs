/*
 * Checks how icons are turned into painter calls, using a painter that records each call instead
 * of drawing. One test registers its own icon and follows its recipe from icon units to pixels and
 * colour. The others cover ids without a recipe and the bounds of the built-in icons.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Tests.Ui;

namespace Lanesplit.Engine.Tests.Rendering;

public sealed class IconBookTests
{
    /// <summary>
    /// Registered once, when the class is initialised, and shared by its tests. The disc has centre
    /// (0.5, 0) and radius 0.5 in icon units.
    /// </summary>
    private static readonly Icon Dot = IconBook.Register("Dot", static (in IconPen p) => p.Disc(0.5f, 0f, 0.5f, p.Shade));

    /// <summary>
    /// Kept by hand: a generic icon missing from this list is not checked for its bounds.
    /// </summary>
    public static TheoryData<Icon> Generic =>
    [
        Icon.Pause, Icon.Play, Icon.Home, Icon.Restart, Icon.ArrowLeft, Icon.ArrowRight, Icon.Lock, Icon.Check, Icon.Star,
        Icon.Speaker, Icon.Music, Icon.Close, Icon.Gift, Icon.Cart, Icon.Settings, Icon.Info, Icon.Trophy, Icon.Clock,
    ];

    [Fact]
    public void A_registered_icon_is_drawn_by_its_recipe_on_the_square_centred_in_its_box()
    {
        var painter = new RecordingPainter(new Vector2(800, 600));
        var red = new Color(200, 0, 0);

        // A wide box: the icon's square is its height, centred at (200, 100), 50 pixels a unit.
        IconBook.Draw(painter, Dot, new Rect(100, 50, 200, 100), red);

        var (what, rect, color) = Assert.Single(painter.Calls);
        Assert.Equal("circle", what);
        // The centre lands at 200 + 0.5 × 50 = 225 and the radius is 25, which gives x from 200 to
        // 250 and y from 75 to 125.
        Assert.Equal(new Rect(200, 75, 50, 50), rect);
        Assert.Equal(red.Scaled(0.72f), color);
        Assert.Equal("Dot", Dot.ToString());
        Assert.True(Dot.Id > Icon.Clock.Id, "a registered icon takes a new id after the generic ones");
    }

    [Fact]
    public void None_and_unknown_icons_draw_nothing()
    {
        var painter = new RecordingPainter(new Vector2(800, 600));
        foreach (var icon in (Icon[])[Icon.None, new Icon(-1), new Icon(100_000)])
        {
            IconBook.Draw(painter, icon, new Rect(0, 0, 50, 50), Color.White);
        }

        Assert.Empty(painter.Calls);
    }

    [Theory]
    [MemberData(nameof(Generic))]
    public void Generic_icons_draw_inside_their_box(Icon icon)
    {
        var painter = new RecordingPainter(new Vector2(800, 600));
        var box = new Rect(100, 100, 64, 64);
        IconBook.Draw(painter, icon, box, Color.White);

        Assert.NotEmpty(painter.Calls);
        foreach (var (_, r, _) in painter.Calls)
        {
            // Calls recorded with a default rectangle carry no bounds to check; the others may
            // overshoot by half a pixel.
            if (r != default)
            {
                Assert.True(r.X >= box.X - 0.5f && r.Y >= box.Y - 0.5f && r.Right <= box.Right + 0.5f && r.Bottom <= box.Bottom + 0.5f, $"{icon}: {r}");
            }
        }
    }
}
