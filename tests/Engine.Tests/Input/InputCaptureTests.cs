/*
 * Checks that capturing the input hides it from everything but its owner, from the plain
 * InputState up to buttons on a canvas and immediate ones. The first two tests feed an InputState
 * directly; the others use a UiHost and send presses, clicks and key taps through it. The last
 * test leaves capture aside and checks what is drawn after the interface. Where a capture is
 * released again, the same input is tried once more, to show that the capture alone had blocked
 * it.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Tests.Ui;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Input;

public sealed class InputCaptureTests
{
    [Fact]
    public void WhileCapturedEverythingReadsReleasedAndTheOwnerStillSeesTheRawState()
    {
        var input = new InputState();
        var owner = new object();
        // Bound to a key and to the right half of the stick, so Value shows whether an action goes
        // silent along with the direct reads.
        var right = new ActionMap().Add("Right", 0, InputBinding.Of(Key.D), InputBinding.Of(PadAxis.LeftX, 1));
        input.BeginFrame();
        input.SetKey(Key.Space, true);
        input.SetPadButton(PadButton.South, true);
        input.SetPadAxis(PadAxis.LeftX, 1f);
        input.SetPointer(true);
        input.ScrollDelta = 2f;

        input.Capture(owner);

        Assert.Same(owner, input.CapturedBy);
        Assert.False(input.IsDown(Key.Space) || input.WasPressed(Key.Space) || input.IsDown(PadButton.South));
        Assert.False(input.PointerHeld || input.PointerPressed);
        Assert.Equal(0f, right.Value(input));
        Assert.Equal(0f, input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal(0f, input.ScrollDelta);
        // Raw goes around the capture, so the owner still sees held keys, fresh presses and the
        // scroll of this frame.
        Assert.True(input.Raw.IsDown(Key.Space) && input.Raw.WasPressed(Key.Space) && input.Raw.PointerPressed);
        Assert.Equal(2f, input.Raw.ScrollDelta);
        Assert.False(input.Raw.AllReleased);

        // Only the holder can give it back.
        input.ReleaseCapture(new object());
        Assert.True(input.IsCaptured);
        input.ReleaseCapture(owner);
        // The key was never let go, so it reads as down again as soon as the capture ends, with no
        // new press.
        Assert.True(input.IsDown(Key.Space));
        Assert.Equal(1f, right.Value(input));
    }

    [Fact]
    public void AllReleasedWaitsForAFrameWithNothingDownAfterTheLastRelease()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetPointer(true);
        input.BeginFrame();
        input.SetPointer(false);
        // Nothing is down any more, but the release happened in this very frame, so it does not
        // count as quiet yet. Someone who waits for AllReleased thus never acts on the frame of
        // the release itself.
        Assert.False(input.Raw.AllReleased);

        input.BeginFrame();
        Assert.True(input.Raw.AllReleased);
    }

    [Fact]
    public void ACaptureEndsAPressOnAButtonWithoutAClickAndKeepsClicksAndKeysAway()
    {
        using var ui = new UiHost();
        var clicks = 0;
        var backs = 0;
        var canvas = ui.Canvas();
        UiBuilder.Button(canvas, "B", "PLAY", () => clicks++).At(100, 100, 400, 200);
        ui.Engine.Ui.BackPressed += () => backs++;
        ui.Step();
        var owner = new object();

        // Down on the button, captured, then let go over it: no click.
        ui.Press(200, 200);
        ui.Engine.Input.Capture(owner);
        // The release lands on the same button as the press, which would be a click without the
        // capture.
        ui.Release();
        Assert.Equal(0, clicks);

        ui.Click(200, 200);
        ui.Tap(Key.Enter);
        // Enter and Escape are tried too, since a button or the back event could be set off
        // without the pointer.
        ui.Tap(Key.Escape);
        Assert.Equal(0, clicks);
        Assert.Equal(0, backs);
        Assert.Null(ui.Engine.Ui.Hovered);

        ui.Engine.Input.ReleaseCapture(owner);
        // The click goes through at once, so the press cut off earlier has left the button in no
        // stuck state.
        ui.Click(200, 200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ImmediateButtonsIgnoreTheCapturedPointer()
    {
        using var ui = new UiHost();
        var pressed = 0;
        ui.Engine.CreateObject("Gui").AddComponent<OneButton>().Pressed = () => pressed++;
        ui.Step();
        // The test object itself serves as owner; any object will do, as long as the same one
        // releases the capture.
        ui.Engine.Input.Capture(this);

        // The point lies inside the 200 by 100 button that starts at (100, 100), so only the
        // capture can stop the press.
        ui.Click(150, 150);
        Assert.Equal(0, pressed);

        ui.Engine.Input.ReleaseCapture(this);
        ui.Click(150, 150);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void WhatSubscribesAfterTheInterfaceDrawsLastWithThePainterSet()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        UiBuilder.Panel(canvas, "Panel", new Color(1, 2, 3)).At(0, 0, 100, 100);
        ui.Engine.CreateObject("Gui").AddComponent<OneButton>();
        ui.Step();
        var painter = new RecordingPainter(ui.Engine.ScreenSize);
        var order = new List<string>();
        ui.Engine.Ui.AfterInterface += p =>
        {
            Assert.Same(p, ui.Engine.Ui.Painter);
            order.Add("first");
            p.FillRect(new Rect(0, 0, 10, 10), new Color(9, 9, 9));
            // Thrown after the fill, so the drawing is kept while the exception ends up in the log
            // and the second subscriber still runs.
            throw new InvalidOperationException("a faulty drawer does not stop the next one");
        };
        ui.Engine.Ui.AfterInterface += _ => order.Add("second");

        ui.Engine.DrawInterface(painter);

        Assert.Equal(["first", "second"], order);
        // The second subscriber draws nothing, so the last call on the painter has to be the first
        // one's fill, after the panel and the immediate button.
        Assert.Equal(new Color(9, 9, 9), painter.Calls[^1].Color);
        Assert.Contains(painter.Calls, c => c.Color == new Color(1, 2, 3));
        // The painter is set only while the interface is drawn and must be cleared even though a
        // subscriber threw.
        Assert.Null(ui.Engine.Ui.Painter);
        Assert.Equal(1, ui.Engine.Log.ExceptionCount);
    }

    private sealed class OneButton : Lanesplit.Engine.Core.Component
    {
        public Action? Pressed { get; set; }

        protected internal override void OnGui()
        {
            // An immediate button is drawn and tested in the same call, so the press is known only
            // inside OnGui and is handed on from here.
            if (Engine.Ui.Immediate.Button(new Rect(100, 100, 200, 100), "Go"))
            {
                Pressed?.Invoke();
            }
        }
    }
}
