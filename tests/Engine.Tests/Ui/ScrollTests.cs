/*
 * Checks that a scroll view's content, its normalized position and its scrollbar stay in step
 * whichever of them is moved. Most tests start from Carousel, which returns a laid-out view with
 * 2000 units of travel, then drag or set values and read the item's screen position. The last test
 * builds its own row to check the arithmetic that centres an item.
 */
using System.Numerics;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class ScrollTests
{
    /// <summary>
    /// Runs one frame before returning, so sizes and screen rectangles are ready to read. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private static (UiHost Ui, ScrollRect Scroll, Scrollbar Bar, UiRect Item) Carousel()
    {
        var ui = new UiHost();

        // Viewport 1000 wide (x 0..1000), content 3000: 2000 units of travel; the bar along the bottom, y 376..400.
        var scroll = UiBuilder.ScrollView(ui.Canvas(), "Carousel", horizontal: true).At(0, 0, 1000, 400);
        scroll.Content!.SizeDelta = new Vector2(3000, 0);
        var item = UiBuilder.Panel(scroll.Content, "Item0", Lanesplit.Engine.Rendering.Color.Red).At(0, 0, 100, 100).UiRect;
        ui.Step();
        return (ui, scroll, scroll.HorizontalScrollbar!, item);
    }

    [Fact]
    public void TheScrollbarValueFollowsADragOfItsHandleAndMovesTheContent()
    {
        var (ui, _, bar, item) = Carousel();
        using var _ui = ui;
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);

        // The handle shows a third of the bar (1000 of 3000) and starts at the left: x 0..333.
        Assert.Equal(1f / 3f, bar.Size, 3);
        ui.Press(100, 388);
        // The handle can travel 1000 - 333 = 667 pixels, so moving it by 333 gives about 0.5.
        ui.MoveTo(100 + 333, 388);
        Assert.Equal(0.5f, bar.Value, 2);
        ui.MoveTo(2000, 388);
        ui.Release();

        Assert.Equal(1f, bar.Value);
        // The item sits at the content's left edge, so its x is minus the scrolled distance.
        Assert.Equal(-2000f, item.ScreenRect.X, 1);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void PressingTheBarJumpsThereAndSettingTheValueFromCodeMovesTheContent()
    {
        var (ui, scroll, bar, item) = Carousel();
        using var _ui = ui;

        ui.Click(1000 - 1, 388);
        Assert.Equal(1f, bar.Value);

        bar.Value = 0.25f;
        // The content is checked after a frame has run: 0.25 of 2000 units is 500.
        ui.Step();
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition);
        Assert.Equal(-500f, item.ScreenRect.X, 1);
    }

    [Fact]
    public void DraggingTheContentMovesTheScrollbar()
    {
        var (ui, _, bar, _) = Carousel();
        using var _ui = ui;

        // Starts above the bar, on the content. Dragging 500 to the left over 2000 units of travel
        // gives 0.25, counted from the press point, so no distance is lost to the first move.
        ui.Press(800, 200);
        ui.MoveTo(700, 200);
        ui.MoveTo(300, 200);
        Assert.Equal(0.25f, bar.Value, 3);
        Assert.True(ui.Engine.Ui.PointerCaptured);
        ui.Release();
        Assert.Equal(0.25f, bar.Value, 3);
    }

    [Fact]
    public void ARowThatFitsItsItemsCentresItemIAtValueIOverNMinusOne()
    {
        using var ui = new UiHost();

        // Viewport 1000 wide; items 200 wide, 20 apart, padded by 400 so the first and last can reach the middle.
        var scroll = UiBuilder.ScrollView(ui.Canvas(), "Carousel").At(0, 0, 1000, 400);
        var row = UiBuilder.Stack(scroll.Content!, LayoutAxis.Horizontal, 20f);
        row.FitContent = true;
        // 400 is (1000 - 200) / 2, the gap beside a centred item.
        row.PaddingLeft = row.PaddingRight = 400f;
        var items = new UiRect[5];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = UiBuilder.Panel(scroll.Content!, "Item" + i, Lanesplit.Engine.Rendering.Color.Red).At(0, 0, 200, 200).UiRect;
            items[i].Pivot = Anchor.Center;
        }

        scroll.HorizontalNormalizedPosition = 0.5f;
        // Scaling about the centre pivot widens the item to 240 without shifting its centre, and
        // the row still counts it as 200 wide.
        items[2].Transform.LocalScale = new Vector3(1.2f, 1.2f, 0f);
        ui.Step();

        Assert.Equal(400f + (5 * 200f) + (4 * 20f) + 400f, scroll.Content!.LocalRect.Width);
        // The content is 1880 wide, so travel is 880. Item 2's centre is at 400 + 2 * 220 + 100 =
        // 940, and 940 - 0.5 * 880 = 500.
        Assert.Equal(500f, items[2].ScreenRect.Center.X, 2);
        Assert.Equal(240f, items[2].ScreenRect.Width, 2);

        scroll.HorizontalNormalizedPosition = 1f;
        ui.Step();
        Assert.Equal(500f, items[4].ScreenRect.Center.X, 2);
    }
}
