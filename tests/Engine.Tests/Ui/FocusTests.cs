/*
 * Checks how focus moves between buttons by keyboard, pad and pointer, and how a back press is
 * raised. Menu builds two rows of two buttons that log their names when clicked; tests then send
 * input through the host and read Focused, FocusVisible and the click log. Menu hands over the
 * host undisposed, so each caller takes it into a using variable.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class FocusTests
{
    /// <summary>
    /// The grid is filled row by row: 0 is Play at top left, 1 Shop at top right, 2 Options below
    /// Play and 3 Quit below Shop. Each is 400 by 200, with left edges at 200 and 700 and top edges
    /// at 200 and 500.
    /// </summary>
    private static (UiHost Ui, Button[] Grid, List<string> Clicks) Menu()
    {
        var ui = new UiHost();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        var names = new[] { "Play", "Shop", "Options", "Quit" };
        var grid = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            // The click handler captures this local, which is new in each round. Capturing i
            // instead would make the handlers read its final value, 4, past the end of names.
            var name = names[i];
            grid[i] = UiBuilder.Button(canvas, name, name, () => clicks.Add(name)).At(200 + (i % 2 * 500), 200 + (i / 2 * 300), 400, 200);
        }

        // One frame lays the buttons out, so the first key has positions to search.
        ui.Step();
        return (ui, grid, clicks);
    }

    [Fact]
    public void ArrowsMoveFocusSpatiallyAndEnterClicksTheFocusedButton()
    {
        var (ui, grid, clicks) = Menu();
        using var host = ui;
        var focus = ui.Engine.Ui;

        ui.Tap(Key.Down); // nothing focused yet: the top-left button takes focus
        Assert.Same(grid[0], focus.Focused);
        ui.Tap(Key.Right);
        Assert.Same(grid[1], focus.Focused);
        ui.Tap(Key.Down);
        Assert.Same(grid[3], focus.Focused);
        ui.Tap(Key.Down); // nothing further down: focus stays
        Assert.Same(grid[3], focus.Focused);
        ui.Input.Hold(PadButton.DpadLeft);
        ui.Step();
        ui.Input.Release(PadButton.DpadLeft);
        Assert.Same(grid[2], focus.Focused);

        ui.Tap(Key.Enter);
        ui.Step();
        ui.Input.Hold(PadButton.South);
        ui.Step();
        ui.Input.Release(PadButton.South);
        Assert.Equal(["Options", "Options"], clicks);
        Assert.True(focus.FocusVisible);
    }

    [Fact]
    public void AChosenNeighbourWinsOverPositionWhileItCanTakeTheFocus()
    {
        var (ui, grid, _) = Menu();
        using var host = ui;
        var focus = ui.Engine.Ui;
        // By position, Down from Play leads to Options, as the end of this test shows, so reaching
        // Quit proves that the link was used.
        grid[0].SelectOnDown = grid[3];
        grid[3].SelectOnUp = grid[1];

        focus.SetFocus(grid[0]);
        ui.Tap(Key.Down);
        Assert.Same(grid[3], focus.Focused);
        ui.Tap(Key.Up);
        Assert.Same(grid[1], focus.Focused);

        grid[3].Interactable = false; // a locked choice falls back to the nearest by position
        focus.SetFocus(grid[0]);
        ui.Tap(Key.Down);
        Assert.Same(grid[2], focus.Focused);
    }

    [Fact]
    public void FocusSkipsButtonsThatAreCoveredDisabledOrHiddenAndAClickHidesTheRing()
    {
        var (ui, grid, clicks) = Menu();
        using var host = ui;
        var focus = ui.Engine.Ui;
        grid[1].Interactable = false;

        // A modal over the lower row: its own button is the only other way down.
        var modal = UiBuilder.Panel(ui.Engine.Ui.Canvases[0], "Modal", Color.DarkGray).At(100, 450, 1300, 400);
        // The position counts from the modal's corner, so on screen the button spans x 500 to 800
        // and y 550 to 750, below Play.
        var ok = UiBuilder.Button(modal, "Ok", "OK", () => clicks.Add("Ok")).At(400, 100, 300, 200);
        ui.Step();

        focus.SetFocus(grid[0]);
        // Shop, the only button beside Play, cannot be used, so focus stays where it is.
        ui.Tap(Key.Right);
        Assert.Same(grid[0], focus.Focused);
        ui.Tap(Key.Down);
        Assert.Same(ok, focus.Focused);

        modal.SceneObject.SetActive(false);
        ui.Tap(Key.Down); // the focused button went away: the first usable one takes focus again
        Assert.Same(grid[0], focus.Focused);

        // The point lies inside Quit, which is uncovered now that the modal is hidden.
        ui.Click(900, 600);
        Assert.Same(grid[3], focus.Focused);
        Assert.False(focus.FocusVisible);
        ui.Tap(Key.Space); // the ring was hidden: this only shows it
        Assert.Equal(["Quit"], clicks);
    }

    [Fact]
    public void EscapeAndThePadsEastButtonRaiseBack()
    {
        using var ui = new UiHost();
        var backs = 0;
        ui.Engine.Ui.BackPressed += () => backs++;
        // The faulty listener stands between two good ones, so the count shows that its exception
        // does not keep the later one from being called.
        ui.Engine.Ui.BackPressed += () => throw new InvalidOperationException("a faulty listener");
        ui.Engine.Ui.BackPressed += () => backs++;

        ui.Tap(Key.Escape);
        ui.Input.Hold(PadButton.East);
        // East is held over three frames but raises back once: two presses times two good
        // listeners make 4, and the faulty one is logged twice.
        ui.Step(3);

        Assert.Equal(4, backs);
        Assert.Equal(2, ui.Engine.Log.ExceptionCount);
    }
}
