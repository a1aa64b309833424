using System.Numerics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class DrawingTests
{
    private static RecordingPainter Draw(UiHost ui)
    {
        var painter = new RecordingPainter(new Vector2(1920, 1080));
        ui.Engine.DrawInterface(painter);
        return painter;
    }

    [Fact]
    public void CanvasesDrawBySortOrderAndSiblingsInOrderWithGroupOpacityMultiplied()
    {
        using var ui = new UiHost();
        var high = ui.Canvas(2);
        var low = ui.Canvas(1);
        UiBuilder.Panel(high, "C", new Color(0, 0, 3)).At(0, 0, 10, 10);
        var a = UiBuilder.Panel(low, "A", new Color(0, 0, 1, 200)).At(0, 0, 10, 10);
        UiBuilder.Panel(a, "A child", new Color(0, 0, 11)).At(0, 0, 5, 5);
        UiBuilder.Panel(low, "B", new Color(0, 0, 2)).At(0, 0, 10, 10);
        var faded = UiBuilder.Panel(low, "Faded", new Color(0, 0, 4));
        UiBuilder.Group(faded, 0f);
        UiBuilder.Group(a, 0.5f);
        ui.Step();

        var calls = Draw(ui).Calls.FindAll(c => c.What == "rect");

        Assert.Equal([1, 11, 2, 3], calls.ConvertAll(c => (int)c.Color.B));
        Assert.Equal([100, 128, 255, 255], calls.ConvertAll(c => (int)c.Color.A));
    }

    [Fact]
    public void AScrollViewClipsItsContentAndHiddenCanvasesDrawNothing()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var scroll = UiBuilder.ScrollView(canvas, "View").At(100, 100, 800, 400);
        UiBuilder.Panel(scroll.Content!, "Item", Color.Red).At(0, 0, 100, 100);
        ui.Step();

        var calls = Draw(ui).Calls;
        var clip = calls.FindIndex(c => c.What == "clip");
        Assert.Equal(new Rect(100, 100, 800, 400 - 32), calls[clip].Rect);
        Assert.Equal("rect", calls[clip + 1].What);
        Assert.Equal("unclip", calls[clip + 2].What);

        canvas.Enabled = false;
        Assert.Empty(Draw(ui).Calls);
    }

    [Fact]
    public void LabelsWrapAtSpacesBreakAtLineFeedsAndShrinkToFit()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();

        // The recording painter measures half the size per letter: 20 letters of size 40 fill 400 units.
        var wrapped = UiBuilder.Label(canvas, "Wrapped", "one two three four five", 40f, align: TextAlign.TopLeft).At(0, 0, 400, 300);
        wrapped.Wrap = true;
        var lines = UiBuilder.Label(canvas, "Lines", "BEST SCORE\n1200", 40f).At(0, 400, 400, 300);
        var shrunk = UiBuilder.Label(canvas, "Shrunk", "a caption far too long for its box", 40f).At(0, 800, 200, 100);
        shrunk.AutoShrink = true;
        shrunk.MinFontSize = 4f;
        ui.Step();

        var texts = Draw(ui).Texts;

        Assert.Equal(["one two three four", "five", "BEST SCORE", "1200", "a caption far too long for its box"], texts);
        Assert.True(shrunk.DrawnFontSize * 0.5f * shrunk.Text.Length <= 200f);
        Assert.True(shrunk.DrawnFontSize > 10f);
    }

    [Fact]
    public void ATurnedSolidPanelDrawsAsTwoTrianglesWoundTheSameWay()
    {
        using var ui = new UiHost();
        var needle = UiBuilder.Panel(ui.Canvas(), "Needle", Color.Red).At(Anchor.Center, Vector2.Zero, new Vector2(200, 10), new Vector2(0f, 0.5f));
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, -35);
        ui.Step();

        var painter = Draw(ui);

        Assert.Equal(2, painter.TriangleWindings.Count);
        Assert.All(painter.TriangleWindings, w => Assert.True(w < 0f));
        Assert.True(needle.UiRect.ScreenRect.Bottom > 540f + 100f, "a clockwise turn points the needle down and right");
    }
}
