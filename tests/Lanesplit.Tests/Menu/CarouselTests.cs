/*
 * Runs a `swipe` carousel in a small scene built by the nested Bed, without the rest of the menu.
 * Five items put the scroll stops at 0, 0.25, 0.5, 0.75 and 1, and each item is chosen within
 * 0.125 either side of its stop. Tests move the bar or tap an indicator, step the host frame by
 * frame, then read the bar value, selected index, dot colours and item scales. The carousel acts
 * only when a frame runs, so a value must be set before the step that should see it.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Ui.Menu;

namespace Lanesplit.Tests.Menu;

/// <summary>The selection carousel on a five-item scroll view: snapping, selection windows, taps and the glide rate.</summary>
[Collection("Game")]
public sealed class CarouselTests
{
    private static readonly Color Plain = new(10, 10, 10);
    private static readonly Color Selected = new(200, 100, 0);

    [Fact]
    public void Letting_go_inside_an_items_window_selects_it_and_glides_toward_it()
    {
        using var bed = new Bed();
        // 0.6 lies between 0.375 and 0.625, the window of item 2, so the target is 0.5. The first
        // frame after letting go moves the bar a tenth of the way, from 0.6 to 0.59.
        bed.Release(0.6f);

        Assert.Equal(2, bed.Carousel.SelectedIndex);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], bed.Carousel.pos);
        Assert.Equal(0.6f + ((0.5f - 0.6f) * 0.1f), bed.Bar.Value, 5);
        Assert.Equal(Selected, bed.DotColor(2));
        Assert.Equal(Plain, bed.DotColor(0));
        Assert.True(bed.Dot(2).LocalScale.X > 1f);
        Assert.True(bed.Item(0).LocalScale.X < 1f);
        Assert.Equal(0f, bed.Item(2).LocalScale.Z);

        bed.Host.Step(120);
        Assert.Equal(0.5f, bed.Bar.Value, 3);
        Assert.Equal(1f, bed.Item(2).LocalScale.X, 2);
        Assert.Equal(0.8f, bed.Item(4).LocalScale.Y, 2);
    }

    [Fact]
    public void Letting_go_exactly_on_a_window_edge_selects_nothing_and_stays_put()
    {
        using var bed = new Bed();
        // 0.375 is both 0.25 + 0.125 and 0.5 - 0.125, and a float holds it exactly, so it tests
        // that neither neighbouring window includes its edge. The untouched scales show that no
        // item was treated as chosen.
        bed.Release(0.375f);
        bed.Host.Step(30);

        Assert.Equal(-1, bed.Carousel.SelectedIndex);
        Assert.Equal(0.375f, bed.Bar.Value);
        Assert.Equal(Vector3.One, bed.Item(1).LocalScale);
        Assert.Equal(Vector3.One, bed.Item(2).LocalScale);
    }

    [Fact]
    public void Tapping_an_indicator_selects_its_item_at_once_and_glides_there()
    {
        using var bed = new Bed();
        bed.Host.Step(5);
        Assert.Equal(0, bed.Carousel.SelectedIndex);

        bed.Carousel.WhichBtnClicked(bed.Dot(4).SceneObject.GetComponent<Button>()!);
        // The tap itself sets only the target and the flags; the selected index and the dot's
        // colour are checked after the next frame.
        Assert.Equal(1f, bed.Carousel.scroll_pos);
        Assert.True(bed.Carousel.runIt);
        Assert.Equal(4, bed.Carousel.btnNumber);
        bed.Host.Step();

        Assert.Equal(4, bed.Carousel.SelectedIndex);
        Assert.Equal(Selected, bed.DotColor(4));
        // The tapped dot has a new name by now, which is why the bed looks dots up by child index
        // and not by name.
        Assert.Equal(swipe.ReleasedName, bed.Dot(4).SceneObject.Name);
        var after = bed.Bar.Value;
        Assert.InRange(after, 0.01f, 0.99f);
        bed.Host.Step(200);
        Assert.Equal(1f, bed.Bar.Value, 3);
        Assert.False(bed.Carousel.runIt);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_snap_closes_a_tenth_of_the_gap_each_frame_whatever_the_frame_rate(float frameTime)
    {
        using var bed = new Bed(frameTime);
        // Letting go runs the first of the ten frames.
        bed.Release(0.1f);
        bed.Host.Step(9);

        // The target is item 0 at value 0. Ten frames leave 0.1 * 0.9^10, about 0.035, so about
        // 0.651 of the gap is closed at either frame rate.
        Assert.Equal(1f - MathF.Pow(0.9f, 10f), (0.1f - bed.Bar.Value) / 0.1f, 3);
        Assert.InRange(1f - MathF.Pow(0.9f, 10f), 0.64f, 0.66f);
    }

    [Fact]
    public void Holding_the_pointer_makes_the_selection_follow_the_view_and_the_warning_comes_once_per_change()
    {
        using var bed = new Bed();
        bed.Host.Input.MovePointer(new Vector2(5f, 5f));
        bed.Host.Input.PressPointer();
        bed.Host.Step();
        // 0.74 falls in item 3's window, 0.625 to 0.875. The pointer stays down for the 30 frames,
        // so the bar must not snap to 0.75, and the warning must not repeat on each frame.
        bed.Bar.Value = 0.74f;
        bed.Host.Step(30);

        Assert.Equal(0.74f, bed.Carousel.scroll_pos);
        Assert.Equal(3, bed.Carousel.SelectedIndex);
        Assert.Equal(0.74f, bed.Bar.Value);
        Assert.Equal(1, bed.Host.Engine.Log.Captured.Count(e => e.Text == "Current Selected Level3" && e.Level == LogLevel.Warning));
        Assert.Equal(1, bed.Host.Engine.Log.Captured.Count(e => e.Text == "Current Selected Level0"));
    }

    [Fact]
    public void One_item_or_a_tap_before_the_first_frame_is_harmless()
    {
        using var bed = new Bed(items: 1);
        // No frame has been stepped yet when the tap arrives, and a single item has no neighbour
        // to measure a gap from. The index must stay at -1.
        bed.Carousel.WhichBtnClicked(bed.Dot(0).SceneObject.GetComponent<Button>()!);
        bed.Host.Step(10);

        Assert.Equal(-1, bed.Carousel.SelectedIndex);
        Assert.Equal(0, bed.Host.Engine.Log.ExceptionCount);
    }

    /// <summary>A scroll view whose content carries the carousel and its items, with a row of indicator buttons.</summary>
    private sealed class Bed : IDisposable
    {
        public Bed(float frameTime = 1f / 60f, int items = 5)
        {
            Host = new GameHarness(GameHarness.InMemory with { FrameTime = frameTime });
            Host.Engine.Scenes.Register(0, "Carousel", e =>
            {
                var canvas = UiBuilder.Canvas(e, "Canvas");
                var scroll = UiBuilder.ScrollView(canvas, "Scroll").At(Anchor.Center, Vector2.Zero, new Vector2(1000f, 300f));
                scroll.Content!.SizeDelta = new Vector2(1000f + (items * 300f), 0f);
                // The carousel sits on the content object itself, so its children are the items.
                // Items and dots are added in one loop, which keeps child i of both rows in step.
                Carousel = scroll.Content.SceneObject.AddComponent<swipe>();
                Carousel.scrollbar = scroll.HorizontalScrollbar!.SceneObject;
                Carousel.colors = [Plain, Selected];
                var dots = UiBuilder.Element(canvas, "Btn_Lvl1");
                Carousel.Btn_Lvl1 = dots.SceneObject;
                for (var i = 0; i < items; i++)
                {
                    UiBuilder.Panel(scroll.Content, "Item " + i, Color.White).At(Anchor.Left, new Vector2(500f + (i * 300f), 0f), new Vector2(280f, 200f));
                    var dot = UiBuilder.Button(dots, "Dot " + i, "");
                    dot.At(Anchor.Bottom, new Vector2(i * 40f, -10f), new Vector2(20f, 20f));
                }

                Bar = scroll.HorizontalScrollbar;
            });
            Host.Engine.Scenes.LoadNow(0);
        }

        public GameHarness Host { get; }

        public swipe Carousel { get; private set; } = null!;

        public Scrollbar Bar { get; private set; } = null!;

        public Transform Item(int i) => Carousel.Transform.GetChild(i);

        public Transform Dot(int i) => Carousel.Btn_Lvl1!.Transform.GetChild(i);

        public Color DotColor(int i) => Dot(i).SceneObject.GetComponent<Image>()!.Color;

        /// <summary>The player drags the view to a value and lets go.</summary>
        public void Release(float value)
        {
            Host.Input.MovePointer(new Vector2(5f, 5f));
            Host.Input.PressPointer();
            // The value is written while the pointer is down and a frame runs before the release,
            // so the carousel takes it up as the player's position before it starts to snap.
            Bar.Value = value;
            Host.Step();
            Host.Input.ReleasePointer();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }
}
