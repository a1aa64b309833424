/*
 * Checks buttons that components declare anew in OnGui, where the return value of the Button call
 * reports a press. TwoButtons places its buttons by fractions of the screen and records each press
 * by name, while Column lets an area place them. The tests drive the pointer or keys through the
 * host and then read the recorded presses, or the boxes drawn by a recording painter.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class ImmediateGuiTests
{
    private sealed class TwoButtons : Component
    {
        public List<string> Presses { get; } = [];

        protected internal override void OnGui()
        {
            var gui = Engine.Ui.Immediate;
            var w = gui.ScreenSize.X;
            var h = gui.ScreenSize.Y;
            gui.ButtonStyle.FontSize = (int)(w * 0.035f);
            if (gui.Button(new Rect(0.1f * w, 0.05f * h, 0.35f * w, 0.15f * h), "Request\nBanner"))
            {
                Presses.Add("banner");
            }

            // On the 1080 by 1920 test screen this button spans y 432 to 720, leaving a gap of 48
            // below the first.
            if (gui.Button(new Rect(0.1f * w, 0.225f * h, 0.35f * w, 0.15f * h), "Hide\nBanner"))
            {
                Presses.Add("hide");
            }
        }
    }

    [Fact]
    public void AButtonReportsOnePressWhenThePointerIsReleasedOverIt()
    {
        using var ui = new UiHost(1080, 1920);
        var screen = ui.Engine.CreateObject("Demo").AddComponent<TwoButtons>();
        ui.Step();

        // The first button spans x 108..486, y 96..384.
        ui.Press(300, 200);
        Assert.Empty(screen.Presses);
        // Frames before and after the release run OnGui again, so a press reported in more than
        // one pass would show up as extra entries.
        ui.Step(3);
        ui.Release();
        ui.Step(3);
        Assert.Equal(["banner"], screen.Presses);

        // Down on one, up on the other, or dragged off: no press.
        ui.Press(300, 200);
        // This point is in the second button and y 1500 is outside both. A press counts only if it
        // starts and ends on the same button.
        ui.MoveTo(300, 500);
        ui.Release();
        ui.Press(300, 1500);
        ui.MoveTo(300, 200);
        ui.Release();
        Assert.Equal(["banner"], screen.Presses);
    }

    [Fact]
    public void KeysFocusAndPressAnImmediateButtonWhenNothingElseTakesFocus()
    {
        using var ui = new UiHost(1080, 1920);
        var screen = ui.Engine.CreateObject("Demo").AddComponent<TwoButtons>();
        ui.Step();

        // The first Down focuses the upper button and the second moves on to the lower one, which
        // Enter then presses.
        ui.Tap(Key.Down);
        ui.Tap(Key.Down);
        ui.Tap(Key.Enter);
        ui.Step(2);

        Assert.Equal(["hide"], screen.Presses);
    }

    [Fact]
    public void APressOnARetainedPanelIsNotAnImmediatePressAndCallsOutsideThePassDoNothing()
    {
        using var ui = new UiHost(1080, 1920);
        var screen = ui.Engine.CreateObject("Demo").AddComponent<TwoButtons>();
        var canvas = ui.Canvas();
        var panel = UiBuilder.Panel(canvas, "Popup", Color.Black).At(0, 0, 1920, 400);
        ui.Step();

        // The retained panel takes this click although an immediate button is declared at the same
        // point.
        ui.Click(300, 200);
        Assert.Empty(screen.Presses);
        // Outside an OnGui pass the call reports no press, and the painter is null.
        Assert.False(ui.Engine.Ui.Immediate.Button(new Rect(0, 0, 100, 100), "x"));
        Assert.Null(ui.Engine.Ui.Painter);

        panel.SceneObject.SetActive(false);
        ui.Click(300, 200);
        Assert.Equal(["banner"], screen.Presses);
    }

    [Fact]
    public void TheAreaLayoutStacksButtonsDownTheArea()
    {
        using var ui = new UiHost();
        var painter = new RecordingPainter(new Vector2(1920, 1080));
        var presses = 0;
        var c = ui.Engine.CreateObject("Column").AddComponent<Column>();
        c.Pressed = () => presses++;
        ui.Step();
        ui.Engine.DrawInterface(painter);

        var boxes = painter.Calls.FindAll(x => x.What == "rounded");
        Assert.Equal(2, boxes.Count);
        Assert.Equal(new Rect(100, 100, 300, 50), boxes[0].Rect);
        // Column asks for a space of 20 and the area adds another 8 between entries, which puts
        // the second box at y 178 to 228. The click at y 200 below therefore hits "Two", the only
        // button that invokes Pressed.
        Assert.Equal(new Rect(100, 100 + 50 + 8 + 20, 300, 50), boxes[1].Rect);

        ui.Click(200, 200);
        Assert.Equal(1, presses);
    }

    private sealed class Column : Component
    {
        public Action? Pressed { get; set; }

        protected internal override void OnGui()
        {
            var gui = Engine.Ui.Immediate;
            // Buttons given only a text take their height from this style and their width from the
            // area, so it is set before they are declared.
            gui.ButtonStyle.Height = 50;
            gui.BeginArea(new Rect(100, 100, 300, 500));
            gui.Button("One");
            gui.Space(20);
            if (gui.Button("Two"))
            {
                Pressed?.Invoke();
            }

            gui.EndArea();
        }
    }
}
