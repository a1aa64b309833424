/*
 * Pins down when the interface is laid out again, and how much of it. Tests let the interface
 * settle, note LayoutStamp, make one change and compare: an equal stamp means that no whole layout
 * ran, though a part may have been laid out alone. Snapshot turns the state of a canvas's elements
 * into text, so a part laid out alone can be compared with a whole layout. Mover serves as a
 * component that shifts a label each frame and, switched off, as a part of a prop outside the
 * interface.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

/// <summary>
/// The interface keeps the rectangles it drew until something the layout reads changes: a still interface is not
/// laid out again, and a change made between two frames is what the next press is routed against.
/// </summary>
public sealed class LayoutReuseTests
{
    /// <summary>
    /// Each change makes the button reachable at the point that is then clicked, either by moving
    /// or growing it out from under the cover or by getting the cover out of the way.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "button moved",
        "button scaled",
        "button re-anchored",
        "cover hidden",
        "cover faded",
        "cover resized",
        "cover destroyed",
        "cover taken off the canvas",
        "cover's group added and faded",
        "canvas rescaled",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeBetweenFramesIsSeenByTheNextPress(string change)
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var clicks = 0;
        // The button spans x 100 to 300 and y 100 to 200. The cover is a later sibling spanning
        // 400 by 300 from the corner, so it lies on top and takes presses there.
        var button = UiBuilder.Button(canvas, "Play", "PLAY", () => clicks++).At(100, 100, 200, 100);
        var cover = UiBuilder.Panel(canvas, "Cover", Color.DarkGray).At(0, 0, 400, 300);
        var group = UiBuilder.Group(cover, 1f);
        ui.Step(3);

        // Nothing moved: the frames reuse the first layout.
        var stamp = ui.Engine.Ui.LayoutStamp;
        ui.Step(3);
        Assert.Equal(stamp, ui.Engine.Ui.LayoutStamp);

        // The blocked click proves that the cover works, and it routes a press against the old
        // layout before anything changes.
        ui.Click(200, 150);
        Assert.Equal(0, clicks);

        var at = new Vector2(200, 150);
        switch (change)
        {
            case "button moved":
                // The button now spans x 900 to 1100, clear of the cover, which ends at 400.
                button.UiRect.AnchoredPosition += new Vector2(800, 0);
                at = new Vector2(1000, 150);
                break;
            case "button scaled":
                // The height grows from 100 to 400, so the button reaches below the cover's bottom
                // edge at 300, where the click goes.
                button.Transform.LocalScale = new Vector3(4f, 4f, 1f);
                at = new Vector2(200, 320);
                break;
            case "button re-anchored":
                // Both anchors move to the middle of the canvas's width, so the button starts at
                // 960 + 100 = 1060 and its centre is at 1160.
                button.UiRect.AnchorMin = button.UiRect.AnchorMax = new Vector2(0.5f, 0f);
                at = new Vector2(1160, 150);
                break;
            case "cover hidden":
                cover.SceneObject.SetActive(false);
                break;
            case "cover faded":
                // A cover at opacity 0 no longer takes presses, although its object stays active.
                group.Alpha = 0f;
                break;
            case "cover resized":
                cover.UiRect.SizeDelta = new Vector2(50, 50);
                break;
            case "cover destroyed":
                ui.Engine.Destroy(cover.SceneObject);
                break;
            case "cover taken off the canvas":
                // The cover stays alive and active, but without a canvas above it, it is no longer
                // part of the interface.
                cover.Transform.SetParent(null);
                break;
            case "cover's group added and faded":
                // The old group is switched off, so the opacity of the newly added component has
                // to be the one that counts.
                group.Enabled = false;
                cover.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "canvas rescaled":
                // Half the reference size on the same screen doubles each unit, so the button
                // spans 200 to 600 by 200 to 400 pixels. The cover is cut to 40 units, 80 pixels,
                // to keep it off the button.
                canvas.ReferenceSize = new Vector2(960, 540);
                cover.UiRect.SizeDelta = new Vector2(40, 40);
                at = new Vector2(400, 300);
                break;
        }

        // The test runs no Step of its own between the change and this click, so routing the press
        // must bring the layout up to date.
        ui.Click(at.X, at.Y);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WhatAComponentChangesInItsFrameIsDrawnInThatFrame()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var label = UiBuilder.Label(canvas, "Score", "0").At(100, 100, 200, 50);
        var mover = ui.Engine.CreateObject("Mover").AddComponent<Mover>();
        // Mover uses its target without a null check, so it has to be set before the first Step.
        mover.Target = label.UiRect;
        ui.Step(2);

        for (var i = 0; i < 3; i++)
        {
            ui.Step();
            // Moves already includes the move made in this frame, so a layout one frame behind
            // would be off by 1.
            Assert.Equal(100f + mover.Moves, label.UiRect.ScreenRect.X, 3);
        }
    }

    [Fact]
    public void ANewWindowSizeLaysTheInterfaceOutAgain()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        // Filling with zero margins ties the panel to the canvas edges, so its width follows the
        // window.
        var panel = UiBuilder.Panel(canvas, "Panel", Color.DarkGray).Fill(0, 0, 0, 0);
        ui.Step(2);
        Assert.Equal(1920f, panel.UiRect.ScreenRect.Width, 3);

        ui.Engine.ScreenSize = new Vector2(960, 540);
        ui.Step();

        Assert.Equal(960f, panel.UiRect.ScreenRect.Width, 3);
    }

    /// <summary>
    /// The flag says whether the stamp must stay the same, meaning that the part was laid out
    /// alone. Fading to 0 takes elements out of the layout, and a stacked child is placed by its
    /// row together with its siblings, so both need a whole layout.
    /// </summary>
    public static TheoryData<string, bool> PartChanges => new()
    {
        { "needle turned", true },
        { "panel moved", true },
        { "panel scaled and turned", true },
        { "panel's pivot moved", true },
        { "child resized", true },
        { "group faded", true },
        { "group made unusable", true },
        { "needle turned and panel moved", true },
        { "group faded out", false },
        { "stacked child moved", false },
    };

    /// <summary>
    /// A change that reaches only one element and what lies below it lays out that part alone; the rectangles, fades,
    /// clips and draw order come out as a whole layout gives them.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartChanges))]
    public void APartLaidOutAloneComesOutAsTheWholeLayoutWouldHaveIt(string change, bool alone)
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var panel = UiBuilder.Panel(canvas, "Panel", Color.DarkGray).At(300, 200, 600, 400);
        // The clip and the 0.8 group give the part an inherited clip and opacity, which a layout
        // of that part alone must carry on correctly.
        panel.UiRect.ClipsChildren = true;
        var group = UiBuilder.Group(panel, 0.8f);
        var gauge = UiBuilder.Element(panel, "Gauge").At(20, 20, 200, 200);
        // With the pivot at its bottom edge, the needle turns about the centre of the gauge and
        // carries its label along.
        var needle = UiBuilder.Panel(gauge, "Needle", Color.White).At(Anchor.Center, Vector2.Zero, new Vector2(10, 90), new Vector2(0.5f, 1f));
        UiBuilder.Label(needle, "Tip", "0").At(Anchor.Top, Vector2.Zero, new Vector2(30, 30));
        var child = UiBuilder.Label(panel, "Speed", "120").Fill(250, 20, 20, 300);
        UiBuilder.Button(panel, "Go", "GO", () => { }).At(250, 200, 200, 100);
        var row = UiBuilder.Element(canvas, "Row").At(1000, 100, 600, 100);
        UiBuilder.Stack(row, LayoutAxis.Horizontal, 10f);
        var stacked = UiBuilder.Panel(row, "First", Color.Red).At(0, 0, 100, 80);
        UiBuilder.Panel(row, "Second", Color.Blue).At(0, 0, 120, 80);
        // This label comes after the changed parts in draw order, so its DrawIndex shows whether a
        // partial layout disturbed the numbering.
        UiBuilder.Label(canvas, "After", "x").At(10, 900, 200, 50);
        ui.Step(2);
        var stamp = ui.Engine.Ui.LayoutStamp;

        switch (change)
        {
            case "needle turned":
                needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
                break;
            case "panel moved":
                panel.UiRect.AnchoredPosition += new Vector2(-250, 130);
                break;
            case "panel scaled and turned":
                panel.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1f);
                panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f);
                break;
            case "panel's pivot moved":
                panel.UiRect.Pivot = new Vector2(0.2f, 0.9f);
                break;
            case "child resized":
                child.UiRect.SizeDelta += new Vector2(40, -25);
                break;
            case "group faded":
                group.Alpha = 0.3f;
                break;
            case "group made unusable":
                // Neither flag moves anything; the result shows only in the GroupInteractable and
                // BlocksRaycasts values that Snapshot records.
                group.Interactable = false;
                group.BlocksRaycasts = false;
                break;
            case "needle turned and panel moved":
                // The needle lies inside the panel, so one changed part contains the other and
                // both changes must end up in the same result.
                needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f);
                panel.UiRect.AnchoredPosition += new Vector2(40, 40);
                break;
            case "group faded out":
                group.Alpha = 0f;
                break;
            case "stacked child moved":
                // The stack decides where its children go, so a position set by hand has to come
                // out as the row's layout gives it.
                stacked.UiRect.AnchoredPosition = new Vector2(500, 500);
                break;
        }

        ui.Step();
        Assert.Equal(alone, stamp == ui.Engine.Ui.LayoutStamp);
        // The snapshot is text, so the whole layout forced next cannot alter it.
        var part = Snapshot(canvas);

        ui.Engine.Ui.Invalidate();
        ui.Engine.Ui.RefreshLayout();

        // A new stamp proves that the whole layout really ran; otherwise the partial result would
        // be compared with itself.
        Assert.NotEqual(stamp, ui.Engine.Ui.LayoutStamp);
        Assert.Equal(Snapshot(canvas), part);
    }

    /// <summary>
    /// Elements below a scaled and turned one share its matrix; what follows from the matrix (inverse, pixel scale,
    /// bounds) is what their own matrix gives, after a whole layout and each time that part alone is turned again.
    /// </summary>
    [Fact]
    public void ElementsBelowATurnedOneMeasureAsTheirOwnMatrixGives()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var gauge = UiBuilder.Element(canvas, "Gauge").At(400, 300, 300, 300);
        var needle = UiBuilder.Panel(gauge, "Needle", Color.White).At(Anchor.Center, Vector2.Zero, new Vector2(10, 120), new Vector2(0.5f, 1f));
        var bead = UiBuilder.Panel(needle, "Bead", Color.Red).At(Anchor.Top, new Vector2(0, 20), new Vector2(16, 16));
        var tip = UiBuilder.Label(bead, "Tip", "0").At(Anchor.Center, Vector2.Zero, new Vector2(8, 8));
        needle.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        ui.Step();
        var stamp = ui.Engine.Ui.LayoutStamp;

        // The angle starts and ends at 0, so the values are also checked when the part comes back
        // from a turn and Rotated has to be false again.
        foreach (var angle in new[] { 0f, 0.4f, -1.2f, 0f })
        {
            needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            ui.Step();
            foreach (var r in new[] { needle.UiRect, bead.UiRect, tip.UiRect })
            {
                Assert.True(Matrix3x2.Invert(r.World, out var inverse));
                // The comparison has no tolerance: sharing a matrix with the element above must
                // give the same floats as working from the element's own.
                Assert.Equal(inverse, r.Inverse);
                var w = r.World;
                // The scale is the square root of the area factor, the determinant. A scale of 1.5
                // on both axes gives a factor of 2.25 and so about 1.5, whatever the angle.
                Assert.Equal(MathF.Sqrt(MathF.Abs((w.M11 * w.M22) - (w.M12 * w.M21))), r.PixelScale);
                Assert.Equal(MathF.Abs(w.M12) > 1e-5f || MathF.Abs(w.M21) > 1e-5f, r.Rotated);
                var l = r.LocalRect;
                // A turned rectangle's bounds need all four corners, since any of them can be the
                // outermost; the smallest and largest coordinates then give ScreenRect.
                Vector2[] corners = [l.Position, new(l.Right, l.Y), new(l.Right, l.Bottom), new(l.X, l.Bottom)];
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var c in corners)
                {
                    var p = Vector2.Transform(c, w);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }

                Assert.Equal(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), r.ScreenRect);
                Assert.True(r.ContainsScreenPoint(Vector2.Transform(l.Center, w)));
            }
        }

        // The stamp is the same after all four angles, so the values above came from layouts of
        // the part alone.
        Assert.Equal(stamp, ui.Engine.Ui.LayoutStamp);
    }

    /// <summary>What a turning part's components say of the layout and the pointer is looked up again as soon as
    /// one of them is added, switched or destroyed, even while that part is laid out alone every frame.</summary>
    [Fact]
    public void AComponentChangedOnATurningPartCountsAtOnce()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var dial = UiBuilder.Panel(canvas, "Dial", Color.DarkGray).At(400, 300, 300, 300);
        var needle = UiBuilder.Panel(dial, "Needle", Color.White).At(Anchor.Center, Vector2.Zero, new Vector2(60, 120), new Vector2(0.5f, 1f));
        // The needle stands on the dial's centre at (550, 450) and spans x 520 to 580 and y 330 to
        // 450, so the pointer is over it. Nine turns of 0.01 shift it there by less than 3 pixels,
        // so only the component changes can alter what is hovered.
        ui.MoveTo(550, 420);
        var turn = 0f;
        // Turning before each Step makes the needle's part change in that frame, so each component
        // change is tested while the part is being laid out alone.
        void Turn()
        {
            turn += 0.01f;
            needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
            ui.Step();
        }

        Turn();
        Assert.Equal(needle.UiRect, ui.Engine.Ui.Hovered);

        // Only the panel component is switched off. The object and its UiRect stay, so the pointer
        // falls through to the dial behind.
        needle.Enabled = false;
        Turn();
        Assert.Equal(dial.UiRect, ui.Engine.Ui.Hovered);
        needle.Enabled = true;
        Turn();
        Assert.Equal(needle.UiRect, ui.Engine.Ui.Hovered);

        var group = UiBuilder.Group(needle, 0.5f);
        Turn();
        Assert.Equal(0.5f, needle.UiRect.Alpha);
        group.Alpha = 0f;
        Turn();
        Assert.False(needle.UiRect.IsLaidOut);
        Assert.Equal(dial.UiRect, ui.Engine.Ui.Hovered);
        // The group still holds opacity 0, but while switched off it does not count, so the needle
        // returns to full opacity.
        group.Enabled = false;
        Turn();
        Assert.Equal(1f, needle.UiRect.Alpha);
        Assert.Equal(needle.UiRect, ui.Engine.Ui.Hovered);

        // Switching the group on hides the needle again, so what follows must come from destroying
        // the group.
        group.Enabled = true;
        Turn();
        Assert.False(needle.UiRect.IsLaidOut);
        ui.Engine.Destroy(group);
        // Two frames follow the Destroy, so the needle is required to be back by the second one.
        Turn();
        Turn();
        Assert.Equal(1f, needle.UiRect.Alpha);
        Assert.Equal(needle.UiRect, ui.Engine.Ui.Hovered);
    }

    /// <summary>
    /// Walks the canvas depth first, parents before children, and writes one line for each object
    /// with a UiRect. Objects without one are skipped, but their children are still visited.
    /// DrawIndex is included, so a change in draw order shows up as well as one in geometry.
    /// </summary>
    private static List<string> Snapshot(Canvas canvas)
    {
        var all = new List<string>();
        Add(canvas.Transform);
        return all;

        void Add(Transform t)
        {
            if (t.SceneObject.GetComponent<UiRect>() is { } r)
            {
                all.Add($"{t.SceneObject.Name} {r.IsLaidOut} {r.DrawIndex} {r.LocalRect} {r.ScreenRect} {r.PixelScale} {r.Alpha} {r.GroupInteractable} {r.BlocksRaycasts} {r.Clip} {r.World} {r.Inverse}");
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                Add(t.GetChild(i));
            }
        }
    }

    /// <summary>A prop on the road that blinks leaves the interface alone; one that carries a canvas takes its
    /// buttons with it, and a hidden part of the interface is never pressed.</summary>
    [Theory]
    [InlineData("prop hidden", false)]
    [InlineData("prop's part switched off", false)]
    [InlineData("holder of the canvas hidden", true)]
    [InlineData("button's holder hidden", true)]
    public void Showing_or_hiding_an_object_lays_out_again_only_when_it_reaches_the_interface(string change, bool reaches)
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var holder = ui.Engine.CreateObject("Holder");
        var overlay = UiBuilder.Canvas(ui.Engine, "Overlay", 1);
        // The overlay canvas hangs under an object that is not itself part of the interface, so
        // hiding that object must still be noticed.
        overlay.Transform.SetParent(holder.Transform);
        var clicks = 0;
        var button = UiBuilder.Button(overlay, "Play", "PLAY", () => clicks++).At(100, 100, 200, 100);
        var prop = ui.Engine.CreateObject("Prop");
        var part = prop.AddComponent<Mover>();
        // This Mover has no target, and OnFrame would fail on it, so it stays off whenever a frame
        // runs.
        part.Enabled = false;
        _ = UiBuilder.Panel(canvas, "Back", Color.DarkGray).At(0, 0, 50, 50);
        ui.Step(3);
        var stamp = ui.Engine.Ui.LayoutStamp;

        switch (change)
        {
            case "prop hidden":
                prop.SetActive(false);
                break;
            case "prop's part switched off":
                // The part is switched on and off again before the next frame, so both switches
                // are made without OnFrame running.
                prop.GetComponent<Mover>()!.Enabled = true;
                prop.GetComponent<Mover>()!.Enabled = false;
                break;
            case "holder of the canvas hidden":
                holder.SetActive(false);
                break;
            case "button's holder hidden":
                // This hides the button's own object, while the canvas above it stays active.
                button.SceneObject.SetActive(false);
                break;
        }

        ui.Step();
        ui.Click(200, 150);
        // Only the two changes that reach the overlay may give a new stamp. The click checks the
        // same from outside: it lands when just the prop changed and hits nothing when the button
        // is hidden.
        Assert.Equal(reaches, ui.Engine.Ui.LayoutStamp != stamp);
        Assert.Equal(reaches ? 0 : 1, clicks);
    }

    private sealed class Mover : Component
    {
        public UiRect? Target { get; set; }

        public int Moves { get; private set; }

        protected internal override void OnFrame()
        {
            Moves++;
            Target!.AnchoredPosition += new Vector2(1, 0);
        }
    }
}
