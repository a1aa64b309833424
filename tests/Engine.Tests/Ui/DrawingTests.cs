/*
 * Draws the interface into a recording painter and checks what was recorded: draw order, colours,
 * clips, text lines and triangle windings. Tests build elements on a UiHost and call Step so that
 * the layout is current, and then Draw runs a single pass. The headless label test uses no
 * painter; it compares the measured size of a label changed in place with that of a new label
 * given the same settings.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class DrawingTests
{
    /// <summary>
    /// A new painter for each call keeps the record to one pass. Its size matches the default 1920
    /// by 1080 host.
    /// </summary>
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
        // The blue channel serves as a name tag: 1 is A, 11 its child, 2 is B, 3 is C and 4 is
        // Faded. Fading changes only alpha, so the tags can still be read from the recorded calls.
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
        // A draws at 200 * 0.5 = 100 and its child at 255 * 0.5, rounded to 128, so the group
        // reaches below its own element. Faded, at opacity 0, is missing from both lists.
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
        // The clip keeps the view's corner and width but is 32 units shorter than the view, so
        // content is cut off at y 468.
        Assert.Equal(new Rect(100, 100, 800, 400 - 32), calls[clip].Rect);
        Assert.Equal("rect", calls[clip + 1].What);
        Assert.Equal("unclip", calls[clip + 2].What);

        // There is no Step before the next Draw, so the pass itself must notice that the canvas is
        // off.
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
        // "one two three four" has 18 letters and takes 360 units; with " five" it would take 460,
        // more than the 400 available, so the line breaks at that space.
        wrapped.Wrap = true;
        var lines = UiBuilder.Label(canvas, "Lines", "BEST SCORE\n1200", 40f).At(0, 400, 400, 300);
        var shrunk = UiBuilder.Label(canvas, "Shrunk", "a caption far too long for its box", 40f).At(0, 800, 200, 100);
        shrunk.AutoShrink = true;
        shrunk.MinFontSize = 4f;
        ui.Step();

        var texts = Draw(ui).Texts;

        Assert.Equal(["one two three four", "five", "BEST SCORE", "1200", "a caption far too long for its box"], texts);
        // The caption has 34 letters, so it fits 200 units at a size of about 11.7 or less. The
        // next check, above 10, rules out a label that simply dropped to its minimum of 4.
        Assert.True(shrunk.DrawnFontSize * 0.5f * shrunk.Text.Length <= 200f);
        Assert.True(shrunk.DrawnFontSize > 10f);
    }

    /// <summary>
    /// Each name is used twice: the conditions before the first frames prepare the label, and the
    /// switch after them makes the change. A new name needs a case in the switch, or nothing is
    /// changed.
    /// </summary>
    public static TheoryData<string> LabelChanges =>
    [
        "text",
        "number grown a digit",
        "font size",
        "line spacing",
        "box narrowed while wrapping",
        "box narrowed while shrinking",
        "text changed while clear, then shown",
        "group faded in",
    ];

    /// <summary>Headless, a label measured frame after frame and then changed measures as a new label made the way
    /// it ends up.</summary>
    [Theory]
    [MemberData(nameof(LabelChanges))]
    public void AHeadlessLabelChangedInPlaceMeasuresAsANewOne(string change)
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var holder = UiBuilder.Element(canvas, "Holder");
        var group = UiBuilder.Group(holder, 1f);
        var label = UiBuilder.Label(holder, "Label", "one two three", 40f).At(0, 0, 600, 300);
        if (change == "number grown a digit")
        {
            label.SetNumber(9);
        }
        else if (change == "line spacing")
        {
            // Line spacing only shows between lines, so this case needs a text of two lines.
            label.Text = "one\ntwo";
        }

        label.Wrap = change.Contains("wrapping", StringComparison.Ordinal);
        label.AutoShrink = change.Contains("shrinking", StringComparison.Ordinal);
        label.MinFontSize = 4f;
        if (change.Contains("clear", StringComparison.Ordinal))
        {
            label.Color = Color.Clear;
        }

        if (change == "group faded in")
        {
            // The label starts short and almost invisible, since 0.001 of 255 rounds to 0, though
            // the opacity is still above zero. The longer text set later must not keep the short
            // one's size.
            label.Text = "one";
            group.Alpha = 0.001f;
        }

        // Several frames pass first, so the label has a measured size that could wrongly be kept
        // after the change.
        ui.Step(3);

        switch (change)
        {
            case "text":
                label.Text = "a much longer text";
                break;
            case "number grown a digit":
                label.SetNumber(10);
                break;
            case "font size":
                label.FontSize = 64f;
                break;
            case "line spacing":
                label.LineSpacing = 2f;
                break;
            case "box narrowed while wrapping":
            case "box narrowed while shrinking":
                label.UiRect.SizeDelta = new Vector2(150, 300);
                break;
            case "text changed while clear, then shown":
                label.Text = "a much longer text";
                // Frames run between the hidden change and the showing, so the change must still
                // count when it is no longer new.
                ui.Step(2);
                label.Color = Color.White;
                break;
            case "group faded in":
                label.Text = "one two three four";
                ui.Step(2);
                group.Alpha = 1f;
                break;
        }

        ui.Step();

        // Read before the new label lays the whole interface out again, which measures every label anew.
        var size = label.TextSize;
        var drawnFontSize = label.DrawnFontSize;
        // The new label copies the set font size, not the drawn one, so shrinking has to arrive at
        // the same result by itself.
        var fresh = UiBuilder.Label(canvas, "Fresh", label.Text, label.FontSize).At(0, 0, label.UiRect.SizeDelta.X, label.UiRect.SizeDelta.Y);
        fresh.Wrap = label.Wrap;
        fresh.AutoShrink = label.AutoShrink;
        fresh.MinFontSize = label.MinFontSize;
        fresh.LineSpacing = label.LineSpacing;
        ui.Step();
        Assert.Equal(fresh.TextSize, size);
        Assert.Equal(fresh.DrawnFontSize, drawnFontSize);
        // Without this, two labels that were never measured would pass as equal.
        Assert.NotEqual(Vector2.Zero, size);
    }

    [Fact]
    public void ATurnedSolidPanelDrawsAsTwoTrianglesWoundTheSameWay()
    {
        using var ui = new UiHost();
        var needle = UiBuilder.Panel(ui.Canvas(), "Needle", Color.Red).At(Anchor.Center, Vector2.Zero, new Vector2(200, 10), new Vector2(0f, 0.5f));
        // The pivot at the left end sits on the screen centre, so the tip swings down by 200 * sin
        // 35°, about 115 units. That is why the bottom edge must pass 540 + 100.
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, -35);
        ui.Step();

        var painter = Draw(ui);

        Assert.Equal(2, painter.TriangleWindings.Count);
        Assert.All(painter.TriangleWindings, w => Assert.True(w < 0f));
        Assert.True(needle.UiRect.ScreenRect.Bottom > 540f + 100f, "a clockwise turn points the needle down and right");
    }
}
